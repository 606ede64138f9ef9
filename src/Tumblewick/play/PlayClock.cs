namespace Tumblewick.Play;

/// <summary>The speed of play: every wait of play and of the screens counts game time, which a pause stops.</summary>
public static class PlayClock
{
    /// <summary>Game seconds per real second while playing; 0 pauses.</summary>
    public const float Speed = 1.2f;
}
