namespace Tumblewick.Platform.Audio;

/// <summary>Plays the game's sounds by name. A machine with no sound card gets the silent one.</summary>
public interface IAudioOutput
{
    void Play(string clip, float volume = 1f);
    void PlayMusic(string clip, bool loop);
    void StopMusic();
}

public sealed class SilentAudio : IAudioOutput
{
    public void Play(string clip, float volume = 1f) { }
    public void PlayMusic(string clip, bool loop) { }
    public void StopMusic() { }
}
