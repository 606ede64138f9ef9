namespace Tumblewick.Platform.Audio;

/// <summary>
/// Plays the game's sounds by clip name. Each effect clip has its own voice: different clips
/// overlap, and asking for a clip that is still sounding starts it again from its beginning.
/// One piece of music plays at a time. A machine with no sound card gets the silent one.
/// </summary>
public interface IAudioOutput
{
    void Play(string clip, float volume = 1f);
    /// <summary>Starts the music from its beginning, in place of any music that plays.</summary>
    void PlayMusic(string clip, bool loop);
    void StopMusic();
}

public sealed class SilentAudio : IAudioOutput
{
    public void Play(string clip, float volume = 1f) { }
    public void PlayMusic(string clip, bool loop) { }
    public void StopMusic() { }
}
