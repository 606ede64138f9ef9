using Microsoft.Xna.Framework.Audio;
using Tumblewick.Platform.Audio;

namespace Tumblewick.Platform.Desktop;

/// <summary>
/// Sound through MonoGame: each clip is a WAV file of the sounds folder, loaded the first time
/// it is asked for. Every effect clip has one voice of its own, so different effects overlap and
/// the same effect starts again; the music is a voice of its own that loops.
/// Silent until the window has started the sound system, and for good on a machine that has
/// none (the window says so once). A clip that cannot be loaded is logged once and stays quiet;
/// a sound system that fails later is logged once and the game plays on in silence.
/// </summary>
public sealed class MonoGameAudio(string folder, Action<string> report) : IAudioOutput, IDisposable
{
    readonly Dictionary<string, SoundEffect?> _clips = new();
    readonly Dictionary<string, SoundEffectInstance> _voices = new();
    SoundEffectInstance? _music;
    bool _failed;

    /// <summary>Effects play many times a minute (each launch, each hit): once a clip is loaded this makes nothing.</summary>
    public void Play(string clip, float volume = 1f)
    {
        if (!On) return;
        try
        {
            if (Voice(clip) is not { } voice) return;
            voice.Stop();
            voice.Volume = Math.Clamp(volume, 0f, 1f);
            voice.Play();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
    }

    public void PlayMusic(string clip, bool loop) => Guard(() =>
    {
        StopMusicNow();
        if (Load(clip) is not { } sound) return;
        _music = sound.CreateInstance();
        _music.IsLooped = loop;
        _music.Play();
    });

    public void StopMusic() => Guard(StopMusicNow);

    void StopMusicNow()
    {
        if (_music is null) return;
        _music.Stop();
        _music.Dispose();
        _music = null;
    }

    SoundEffectInstance? Voice(string clip)
    {
        if (_voices.TryGetValue(clip, out var voice)) return voice;
        if (Load(clip) is not { } sound) return null;
        return _voices[clip] = sound.CreateInstance();
    }

    SoundEffect? Load(string clip)
    {
        if (_clips.TryGetValue(clip, out var known)) return known;
        var path = Path.Combine(folder, clip + ".wav");
        SoundEffect? sound = null;
        try
        {
            using var stream = File.OpenRead(path);
            sound = SoundEffect.FromStream(stream);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidDataException)
        {
            string why = e is FileNotFoundException or DirectoryNotFoundException ? "no such file" : e.Message;
            report($"sound: clip \"{clip}\" not loaded from {path}: {why}; it stays quiet");
        }
        _clips[clip] = sound;
        return sound;
    }

    /// <summary>Runs a sound call unless sound is off for good; the first failure turns it off with one line.</summary>
    void Guard(Action call)
    {
        if (!On) return;
        try { call(); }
        catch (Exception e) when (e is not OutOfMemoryException) { Fail(e); }
    }

    bool On => !_failed && DesktopHost.SoundAvailable;

    void Fail(Exception e)
    {
        _failed = true;
        report($"sound: stopped after an error, running silent ({e.GetType().Name}: {e.Message})");
    }

    public void Dispose()
    {
        try
        {
            _music?.Dispose();
            foreach (var v in _voices.Values) v.Dispose();
            foreach (var c in _clips.Values) c?.Dispose();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the sound system may already be shut down with the window
        }
        _voices.Clear();
        _clips.Clear();
        _music = null;
    }
}
