/*
 * Checks that audio clips survive a trip through WavFile and that malformed files are refused with
 * a precise report. Round trips write a generated clip into a temporary directory with Save, read
 * it with Load and compare within a tolerance that depends on the sample format. For layouts that
 * Save is not asked to produce, Wav builds the bytes by hand and Parse reads them directly.
 * BadFiles damages one good file in several ways and pairs each result with the byte offset and
 * message the exception must carry, so those offsets depend on the layout Wav writes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Breachline.Engine.Tests.Audio;

public sealed class WavFileTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the random name gives each case its own
    /// directory, which Dispose removes with its contents. Cases can therefore reuse a file name
    /// such as shot.wav.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "breachline-wav-tests", Guid.NewGuid().ToString("N"));

    public WavFileTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Builds an interleaved signal with sharp sign flips at every seventh value. The first two
    /// values are forced to full scale, 1 and -1, where integer formats are most likely to clip or
    /// wrap. In mono they are two successive frames; in stereo they are the two channels of the
    /// first frame.
    /// </summary>
    static AudioClip Ramp(int channels, int frames = 300)
    {
        var s = new float[frames * channels];
        for (int i = 0; i < s.Length; i++) s[i] = MathF.Sin(i * 0.37f) * 0.9f * (i % 7 == 0 ? -1f : 1f);
        s[0] = 1f;
        s[1] = -1f;
        return AudioClip.Create("ramp", s, channels, 22050);
    }

    [Theory]
    [InlineData(WavSampleFormat.Pcm8, 1, 1f / 120f)]
    [InlineData(WavSampleFormat.Pcm16, 1, 1f / 30000f)]
    [InlineData(WavSampleFormat.Pcm24, 2, 1f / 8000000f)]
    [InlineData(WavSampleFormat.Pcm32, 2, 1e-6f)]
    [InlineData(WavSampleFormat.Float32, 2, 0f)]
    public void A_saved_clip_loads_back_with_its_samples_channels_and_rate(WavSampleFormat format, int channels, float tolerance)
    {
        var clip = Ramp(channels);
        string path = Path.Combine(_dir, "shot.wav");
        WavFile.Save(path, clip, format);
        var back = WavFile.Load(path);

        Assert.Equal("shot", back.name);
        Assert.Equal(channels, back.channels);
        Assert.Equal(22050, back.frequency);
        Assert.Equal(clip.samples, back.samples);
        var a = clip.Data;
        var b = back.Data;
        // A tolerance of 0 for Float32 demands exact equality, while the integer formats may be
        // off by roughly one quantisation step: 1/120 is just above the 1/128 step of 8-bit
        // samples.
        for (int i = 0; i < a.Length; i++)
            Assert.True(MathF.Abs(a[i] - b[i]) <= tolerance, $"sample {i}: {a[i]} came back as {b[i]}");
    }

    /// <summary>
    /// Without extra chunks the offsets are fixed: RIFF header at 0, format chunk at 12 with its
    /// fields from 20 (encoding 20, channels 22, block size 32, bits 34), data chunk at 36, its
    /// length at 40 and samples from 44. BadFiles patches these positions, so a change of layout
    /// here breaks its cases.
    /// </summary>
    static byte[] Wav(ushort tag, ushort channels, int rate, ushort bits, byte[] data, params (string id, byte[] body)[] extraChunksBeforeData)
    {
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8); w.Write(0); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write(tag); w.Write(channels); w.Write(rate);
        w.Write(rate * channels * bits / 8); w.Write((ushort)(channels * bits / 8)); w.Write(bits);
        foreach (var (id, body) in extraChunksBeforeData)
        {
            w.Write(Encoding.ASCII.GetBytes(id)); w.Write(body.Length); w.Write(body);
            // RIFF chunks start on even offsets, and the padding byte is not counted in the length
            // written above.
            if (body.Length % 2 == 1) w.Write((byte)0);
        }
        w.Write("data"u8); w.Write(data.Length); w.Write(data);
        var bytes = ms.ToArray();
        // The size field leaves out the eight bytes of the RIFF tag and of the field itself, so it
        // can only be filled in once the total is known.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), bytes.Length - 8);
        return bytes;
    }

    [Fact]
    public void Chunks_of_odd_size_before_the_data_are_skipped_with_their_padding()
    {
        var data = new byte[] { 0, 0x40, 0, 0xC0 }; // 16-bit 0.5, -0.5
        // The three-byte body is followed by one padding byte; a reader that skipped only three
        // would look for the data chunk one byte too early.
        var bytes = Wav(1, 1, 44100, 16, data, ("LIST", new byte[] { 1, 2, 3 }));
        var clip = WavFile.Parse(bytes, "tagged.wav");
        Assert.Equal(new[] { 0.5f, -0.5f }, clip.Data.ToArray());
    }

    [Fact]
    public void Double_precision_float_samples_are_read()
    {
        var data = new byte[16];
        BinaryPrimitives.WriteDoubleLittleEndian(data, 0.25);
        BinaryPrimitives.WriteDoubleLittleEndian(data.AsSpan(8), -1.0);
        var clip = WavFile.Parse(Wav(3, 1, 48000, 64, data), "double.wav");
        Assert.Equal(new[] { 0.25f, -1f }, clip.Data.ToArray());
        Assert.Equal(48000, clip.frequency);
    }

    public static TheoryData<string, byte[], long, string> BadFiles()
    {
        // 52 bytes in all: 44 of headers, then 8 of samples. Cutting the last 4 thus leaves 4 of
        // the 8 declared, and a declared length of 7 cannot be divided into 2-byte frames.
        var good = Wav(1, 1, 44100, 16, new byte[8]);
        // Edits a clone, so that the damage of one case does not leak into the next.
        byte[] Edit(Action<byte[]> edit) { var b = (byte[])good.Clone(); edit(b); return b; }
        return new()
        {
            { "tiny", new byte[] { 1, 2, 3 }, 3, "too short for a RIFF header" },
            { "not riff", Edit(b => "RIFX"u8.CopyTo(b)), 0, "not a RIFF file" },
            { "not wave", Edit(b => "AVI "u8.CopyTo(b.AsSpan(8))), 8, "not of form WAVE" },
            { "mp3 inside", Edit(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(20), 0x55)), 20, "sample encoding 85 is not supported" },
            { "surround", Edit(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(22), 6)), 22, "6 channels" },
            { "12-bit", Edit(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(34), 12)), 34, "12-bit PCM samples are not supported" },
            { "wrong block", Edit(b => BinaryPrimitives.WriteUInt16LittleEndian(b.AsSpan(32), 4)), 32, "block size 4 does not match" },
            { "truncated data", good[..^4], 40, "chunk \"data\" declares 8 bytes but only 4 remain" },
            { "half frame", Edit(b => BinaryPrimitives.WriteUInt32LittleEndian(b.AsSpan(40), 7)), 40, "not a whole number" },
            { "no data", good[..36], 36, "no data chunk" },
            { "data first", Edit(b => { "data"u8.CopyTo(b.AsSpan(12)); }), 12, "data chunk comes before the format chunk" },
        };
    }

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_parse_is_reported_with_its_name_and_byte_offset(string name, byte[] bytes, long offset, string problem)
    {
        string path = Path.Combine(_dir, name + ".wav");
        File.WriteAllBytes(path, bytes);
        // Goes through Load, not Parse, so that the reported name is the full path.
        var e = Assert.Throws<WavFormatException>(() => WavFile.Load(path));
        Assert.Equal(path, e.FileName);
        Assert.Equal(offset, e.Offset);
        Assert.StartsWith($"{path}: byte {offset}: ", e.Message);
        Assert.Contains(problem, e.Message);
    }

    [Fact]
    public void A_missing_file_is_reported_with_its_name()
    {
        string path = Path.Combine(_dir, "nowhere.wav");
        // The failure to open the file must surface as the same exception type as a parse error,
        // with offset 0.
        var e = Assert.Throws<WavFormatException>(() => WavFile.Load(path));
        Assert.StartsWith(path + ": byte 0: cannot be read", e.Message);
    }
}
