using System.Buffers.Binary;
using System.Text;
using Tumblewick.Screens;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The shipped sound files: one for every clip the game asks for, clean, and a music loop with no seam.</summary>
public class SoundFileTests
{
    sealed record Wave(int Channels, int Rate, int Bits, short[] Samples)
    {
        public double Seconds => (double)Samples.Length / Rate;
    }

    /// <summary>Reads a PCM WAV file: the format chunk and the data chunk, other chunks skipped.</summary>
    static Wave Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        int channels = 0, rate = 0, bits = 0, format = 0;
        short[]? samples = null;
        for (int at = 12; at + 8 <= bytes.Length;)
        {
            string id = Encoding.ASCII.GetString(bytes, at, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = bytes.AsSpan(at + 8, size);
            if (id == "fmt ")
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            at += 8 + size + (size & 1);
        }
        Assert.Equal(1, format); // plain PCM, which the window loads without a content pipeline
        return new Wave(channels, rate, bits, samples ?? throw new InvalidDataException($"{path} has no data"));
    }

    static string PathOf(string clip) => Path.Combine(GameHost.ContentRoot, "sounds", clip + ".wav");

    static int Peak(short[] s) => s.Max(v => Math.Abs((int)v));

    public static TheoryData<string> Effects
    {
        get
        {
            var sound = new SoundManager();
            return new() { sound.snd_click, sound.snd_plus, sound.snd_minus, sound.snd_success, sound.snd_key };
        }
    }

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_short_mono_loud_enough_unclipped_and_starts_and_ends_in_silence(string clip)
    {
        var wave = Read(PathOf(clip));
        Assert.Equal((1, 22050, 16), (wave.Channels, wave.Rate, wave.Bits));
        Assert.InRange(wave.Seconds, 0.05, 2.0);
        // loud enough to hear over the music, with headroom left: nothing reaches full scale
        Assert.InRange(Peak(wave.Samples), 32767 / 3, 32767 * 9 / 10);
        // no click as it starts or as it is cut off
        Assert.InRange(Math.Abs((int)wave.Samples[0]), 0, 100);
        Assert.InRange(Math.Abs((int)wave.Samples[^1]), 0, 100);
    }

    [Fact]
    public void The_music_is_a_calm_unclipped_loop_whose_end_joins_its_start_with_no_step()
    {
        var wave = Read(PathOf(SoundManager.MusicClip));
        var s = wave.Samples;
        Assert.Equal((1, 16), (wave.Channels, wave.Bits));
        Assert.InRange(wave.Seconds, 20, 40);
        Assert.InRange(Peak(s), 32767 / 5, 32767 * 7 / 10); // quieter than the effects
        Assert.InRange(new FileInfo(PathOf(SoundManager.MusicClip)).Length, 0, 800_000);

        // The step from the last sample back to the first is no bigger than an ordinary step
        // inside the loop, and so is the bend (a change of slope shows as a click too).
        double meanStep = 0;
        for (int i = 1; i < s.Length; i++) meanStep += Math.Abs(s[i] - s[i - 1]);
        meanStep /= s.Length - 1;
        int Step(int a, int b) => Math.Abs(s[b] - s[a]);
        int Bend(int a, int b, int c) => Math.Abs(s[c] - 2 * s[b] + s[a]);
        int n = s.Length;
        Assert.True(Step(n - 1, 0) <= 3 * meanStep, $"seam step {Step(n - 1, 0)} against a mean step of {meanStep:F0}");
        int maxBend = 0;
        for (int i = 1; i < n - 1; i++) maxBend = Math.Max(maxBend, Bend(i - 1, i, i + 1));
        Assert.True(Bend(n - 2, n - 1, 0) <= maxBend && Bend(n - 1, 0, 1) <= maxBend, "the seam bends more than anything inside the loop");
    }
}
