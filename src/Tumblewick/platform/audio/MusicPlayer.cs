namespace Tumblewick.Platform.Audio;

/// <summary>
/// A player holding one piece of music: play starts it from its beginning, stop silences it.
/// It knows whether it plays, so code that silences it for a while can tell what to hand back.
/// </summary>
public sealed class MusicPlayer(IAudioOutput output, string clip, bool loop = true)
{
    public string Clip => clip;
    public bool IsPlaying { get; private set; }

    public void Play()
    {
        output.PlayMusic(clip, loop);
        IsPlaying = true;
    }

    public void Stop()
    {
        output.StopMusic();
        IsPlaying = false;
    }
}
