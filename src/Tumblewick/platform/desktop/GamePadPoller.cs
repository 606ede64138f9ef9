using Microsoft.Xna.Framework.Input;
using Tumblewick.Platform.Input;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Reads the game pads once a frame and tells the input collector what changed: A, B and Start,
/// the d-pad, and the left stick pushed past half way in one of four directions (the way it is
/// pushed most; it lets go under a third, so a stick resting near the mark does not chatter).
/// Every connected pad plays; a pad unplugged lets go of everything it held.
/// </summary>
sealed class GamePadPoller
{
    const float StickPress = 0.5f, StickRelease = 0.3f;
    const int MaxPads = 4;

    /// <summary>Each control of a pad, by its bit in the pad's state: buttons, d-pad, then the stick's four directions.</summary>
    static readonly PadButton[] Controls =
    {
        PadButton.A, PadButton.B, PadButton.Start,
        PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right,
        PadButton.Up, PadButton.Down, PadButton.Left, PadButton.Right,
        PadButton.Y, PadButton.X,
    };
    const int FirstStickBit = 7;

    readonly int[] was = new int[Math.Min(MaxPads, GamePad.MaximumGamePadCount)];
    bool resync = true;

    public void Poll(InputCollector collector)
    {
        for (int pad = 0; pad < was.Length; pad++)
        {
            var state = GamePad.GetState(pad);
            int now = state.IsConnected ? Read(state, was[pad]) : 0;
            int changed = resync ? 0 : now ^ was[pad];
            for (int i = 0; i < Controls.Length; i++)
                if ((changed & (1 << i)) != 0) collector.Pad(Controls[i], pad * Controls.Length + i, down: (now & (1 << i)) != 0);
            was[pad] = now;
        }
        resync = false;
    }

    /// <summary>
    /// The collector has let go of everything (the window lost the focus): what is held now is
    /// taken as it is, and counts again only once let go and pressed anew.
    /// </summary>
    public void Resync() => resync = true;

    static int Read(GamePadState s, int before)
    {
        int bits = 0;
        if (s.Buttons.A == ButtonState.Pressed) bits |= 1 << 0;
        if (s.Buttons.B == ButtonState.Pressed) bits |= 1 << 1;
        if (s.Buttons.Start == ButtonState.Pressed) bits |= 1 << 2;
        if (s.Buttons.Y == ButtonState.Pressed) bits |= 1 << 11;
        if (s.Buttons.X == ButtonState.Pressed) bits |= 1 << 12;
        if (s.DPad.Up == ButtonState.Pressed) bits |= 1 << 3;
        if (s.DPad.Down == ButtonState.Pressed) bits |= 1 << 4;
        if (s.DPad.Left == ButtonState.Pressed) bits |= 1 << 5;
        if (s.DPad.Right == ButtonState.Pressed) bits |= 1 << 6;
        if (StickDirection(s.ThumbSticks.Left, (before >> FirstStickBit) & 15) is int way) bits |= 1 << (FirstStickBit + way);
        return bits;
    }

    /// <summary>The stick's direction now (0 up, 1 down, 2 left, 3 right) given the bits of the one it held before.</summary>
    static int? StickDirection(Microsoft.Xna.Framework.Vector2 stick, int heldBits)
    {
        // the stick's y grows upwards
        float Push(int way) => way switch { 0 => stick.Y, 1 => -stick.Y, 2 => -stick.X, _ => stick.X };
        for (int way = 0; way < 4; way++)
            if ((heldBits & (1 << way)) != 0 && Push(way) >= StickRelease) return way;
        int most = 0;
        for (int way = 1; way < 4; way++)
            if (Push(way) > Push(most)) most = way;
        return Push(most) >= StickPress ? most : null;
    }
}
