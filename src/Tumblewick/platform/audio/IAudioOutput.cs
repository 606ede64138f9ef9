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
    public readonly List<string> Played = new();
    public void Play(string clip, float volume = 1f) => Played.Add(clip);
    public void PlayMusic(string clip, bool loop) { }
    public void StopMusic() { }
}
