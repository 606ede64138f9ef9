using Tumblewick.Platform.Scene;

namespace Tumblewick.Services.Retention;

/// <summary>
/// The installation's identifier as the other services see it. Its short form marks the
/// sign-in and the privacy consent; empty until the identifier is made.
/// </summary>
public sealed class UUIDManager : Singleton<UUIDManager>
{
    public static string uuid_short => "";
}
