namespace Tumblewick.Play.Replays;

/// <summary>One press of the button in a replay: physics steps since the last release (or since the stage was built), then steps held.</summary>
public readonly record struct ReplayLaunch(int Wait, int Hold)
{
    public override string ToString() => $"{Wait}+{Hold}";
}

/// <summary>
/// A clear as it was played: the stage, the fingerprint of the stage file it was played on, the
/// draw the stage was dealt (each swing's start angle, the switches' phase when it was built) and
/// every press from the build to the clear. The simulation is fixed-step and the presses are
/// counted in its steps, so feeding them to a new build of the stage plays the same clear.
/// </summary>
public sealed record Replay(int Stage, string Source, int[] Swing, int Phase, ReplayLaunch[] Launches)
{
    /// <summary>The most presses a replay keeps; a longer struggle keeps no replay.</summary>
    public const int MaxLaunches = 120;

    public bool Equals(Replay? other) =>
        other is not null && Stage == other.Stage && Source == other.Source && Phase == other.Phase
        && Swing.SequenceEqual(other.Swing) && Launches.SequenceEqual(other.Launches);

    public override int GetHashCode() => HashCode.Combine(Stage, Source, Phase, Launches.Length);
}
