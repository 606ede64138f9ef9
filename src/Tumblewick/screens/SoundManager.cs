using Tumblewick.Platform.Scene;

namespace Tumblewick.Screens;

/// <summary>Plays the game's sound effects by name through the host's audio.</summary>
public sealed class SoundManager : Singleton<SoundManager>
{
    public int se_ison = 1;

    void Play(string clip)
    {
        if (se_ison == 1) Scene.Services.Audio.Play(clip);
    }

    public void playSound_minus() => Play("minus");
    public void playSound_plus() => Play("plus");
    public void playSound_success() => Play("success");
    public void playSound_button() => Play("button");
    public void playSound_key() => Play("key");
}
