using System.Collections;
using Tumblewick.Platform.Draw;
using Tumblewick.Platform.Scene;
using Tumblewick.Platform.Time;
using Tumblewick.Platform.Ui;
using Tumblewick.Play;

namespace Tumblewick.Screens;

/// <summary>The ball counter at the top: "X" and the balls in hand, flashing cyan when balls arrive and fading back to white.</summary>
public sealed class BallCounter : Component
{
    public static readonly Rgba CoinFlash = new(5, 205, 205, 255);

    public UiLabel? count_coin;

    protected internal override void Start() => StartRoutine(RecoverCoinColour());

    public void refresh_coin_txt()
    {
        if (count_coin is not null && GameManager.Instance is { } gm) count_coin.Text = "X " + gm.life;
    }

    public void clolorChage_coin_txt()
    {
        if (count_coin is not null) count_coin.Color = CoinFlash;
    }

    /// <summary>Brings the flashed counter back to white, a step every 0.1 s of game time.</summary>
    IEnumerator RecoverCoinColour()
    {
        while (true)
        {
            yield return Wait.Seconds(0.1);
            if (count_coin is { } label && label.Color != Rgba.White)
            {
                var c = label.Color;
                label.Color = new Rgba((byte)Math.Min(255, c.R + 40), (byte)Math.Min(255, c.G + 10), (byte)Math.Min(255, c.B + 10), c.A);
            }
        }
    }
}
