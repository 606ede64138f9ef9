using System.Buffers.Binary;
using System.Text;
using Tumblewick.Screens;
using Tumblewick.Setup;

namespace Tumblewick.Tests;

/// <summary>The shipped sound files: one for every clip the game asks for, clean, and a music loop with no seam.</summary>
public class SoundFileTests
{
    /// <summary>A sound file's format and its samples, channels interleaved.</summary>
    sealed record Wave(int Format, int Channels, int Rate, int Bits, short[] Samples)
    {
        public double Seconds => (double)Samples.Length / Channels / Rate;
        public short[] Channel(int c) => Samples.Where((_, i) => i % Channels == c).ToArray();
    }

    const int Pcm = 1, ImaAdpcm = 0x11;

    /// <summary>Reads a PCM or IMA ADPCM WAV file: the format chunk and the data chunk, other chunks skipped.</summary>
    static Wave Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", Encoding.ASCII.GetString(bytes, 8, 4));
        int channels = 0, rate = 0, bits = 0, format = 0, blockAlign = 0, perBlock = 0;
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
                blockAlign = BinaryPrimitives.ReadInt16LittleEndian(body[12..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(body[14..]);
                if (format == ImaAdpcm) perBlock = BinaryPrimitives.ReadInt16LittleEndian(body[18..]);
            }
            else if (id == "data" && format == ImaAdpcm)
            {
                Assert.Equal(0, size % blockAlign); // whole blocks: the loop ends where a block does
                samples = ImaAdpcmDecode(body, channels, blockAlign, perBlock);
            }
            else if (id == "data")
            {
                samples = new short[size / 2];
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]);
            }
            at += 8 + size + (size & 1);
        }
        // plain PCM, or IMA ADPCM: both load into the window's sound library as they are
        Assert.True(format is Pcm or ImaAdpcm, $"{path}: format {format}");
        return new Wave(format, channels, rate, bits, samples ?? throw new InvalidDataException($"{path} has no data"));
    }

    static readonly int[] ImaSteps =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97, 107, 118,
        130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796, 876, 963, 1060,
        1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871, 5358, 5894, 6484,
        7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623, 27086, 29794, 32767,
    ];
    static readonly int[] ImaIndex = [-1, -1, -1, -1, 2, 4, 6, 8];

    /// <summary>The standard IMA ADPCM decoder, as the WAV format lays its blocks out (channels in 4-byte runs).</summary>
    static short[] ImaAdpcmDecode(ReadOnlySpan<byte> data, int channels, int blockAlign, int perBlock)
    {
        int blocks = data.Length / blockAlign;
        var outSamples = new short[blocks * perBlock * channels];
        var value = new int[channels];
        var index = new int[channels];
        var written = new int[channels];
        for (int b = 0; b < blocks; b++)
        {
            var block = data.Slice(b * blockAlign, blockAlign);
            int baseAt = b * perBlock;
            for (int c = 0; c < channels; c++)
            {
                value[c] = BinaryPrimitives.ReadInt16LittleEndian(block[(4 * c)..]);
                index[c] = block[4 * c + 2];
                written[c] = 0;
                outSamples[(baseAt + written[c]++) * channels + c] = (short)value[c];
            }
            for (int at = 4 * channels; at < blockAlign; at += 4 * channels)
                for (int c = 0; c < channels; c++)
                    for (int k = 0; k < 4; k++)
                    {
                        byte by = block[at + 4 * c + k];
                        foreach (int nibble in new[] { by & 15, by >> 4 })
                        {
                            int step = ImaSteps[index[c]];
                            int delta = step >> 3;
                            if ((nibble & 4) != 0) delta += step;
                            if ((nibble & 2) != 0) delta += step >> 1;
                            if ((nibble & 1) != 0) delta += step >> 2;
                            value[c] = Math.Clamp((nibble & 8) != 0 ? value[c] - delta : value[c] + delta, -32768, 32767);
                            index[c] = Math.Clamp(index[c] + ImaIndex[nibble & 7], 0, 88);
                            outSamples[(baseAt + written[c]++) * channels + c] = (short)value[c];
                        }
                    }
        }
        return outSamples;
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
        Assert.Equal((Pcm, 1, 22050, 16), (wave.Format, wave.Channels, wave.Rate, wave.Bits));
        Assert.InRange(wave.Seconds, 0.05, 2.0);
        // loud enough to hear over the music, with headroom left: nothing reaches full scale
        Assert.InRange(Peak(wave.Samples), 32767 / 3, 32767 * 9 / 10);
        // no click as it starts or as it is cut off
        Assert.InRange(Math.Abs((int)wave.Samples[0]), 0, 100);
        Assert.InRange(Math.Abs((int)wave.Samples[^1]), 0, 100);
    }

    [Fact]
    public void The_music_is_full_band_stereo_compressed_calm_unclipped_and_loops_with_no_step_on_either_side()
    {
        var wave = Read(PathOf(SoundManager.MusicClip));
        Assert.Equal((ImaAdpcm, 2, 44100, 4), (wave.Format, wave.Channels, wave.Rate, wave.Bits));
        Assert.InRange(wave.Seconds, 20, 40);
        // a quarter of the size of the same music as 16-bit samples
        Assert.InRange(new FileInfo(PathOf(SoundManager.MusicClip)).Length, 0, (long)(wave.Seconds * 44100 * 2 * 2 / 3.5));
        var left = wave.Channel(0);
        var right = wave.Channel(1);
        Assert.InRange(Math.Max(Peak(left), Peak(right)), 32767 / 5, 32767 * 7 / 10); // quieter than the effects, never near clipping
        // the two sides differ: the stereo adds width, it is not one channel twice
        double lr = 0, ll = 0, rr = 0;
        for (int i = 0; i < left.Length; i++) { lr += left[i] * (double)right[i]; ll += left[i] * (double)left[i]; rr += right[i] * (double)right[i]; }
        Assert.InRange(lr / Math.Sqrt(ll * rr), 0.3, 0.97);
        foreach (var s in new[] { left, right }) AssertSeamless(s);
    }

    /// <summary>
    /// The step from the last sample back to the first is no bigger than an ordinary step inside
    /// the loop, and so is the bend (a change of slope shows as a click too).
    /// </summary>
    static void AssertSeamless(short[] s)
    {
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
