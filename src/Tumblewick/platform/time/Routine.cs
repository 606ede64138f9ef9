using System.Collections;
using Tumblewick.Platform.Scene;

namespace Tumblewick.Platform.Time;

/// <summary>A running timed routine; a handle that can only stop the routine it came from.</summary>
public sealed class Routine
{
    internal readonly IEnumerator Body;
    internal readonly Component Owner;
    internal WaitKind Kind;
    internal double ResumeAt;
    internal long ResumeStep;

    public bool Finished { get; internal set; }

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        Body = body;
    }
}
