/*
 * Turns WAV bytes into clips of float samples and clips back into WAV bytes, with no state kept
 * between calls. Load reads the file and hands the bytes to Parse, which walks the chunks until it
 * meets the sample data, checks the format on the way and has Decode scale the samples to floats.
 * Encode does the reverse into a fixed 44-byte header followed by the samples, and Save writes
 * that array to disk. Content that Parse rejects ends in a WavFormatException carrying the byte
 * offset of the problem.
 */
using System.Buffers.Binary;
using System.Globalization;

namespace Breachline.Engine;

/// <summary>How samples are stored in a written WAV file.</summary>
public enum WavSampleFormat { Pcm8, Pcm16, Pcm24, Pcm32, Float32 }

/// <summary>A WAV file that cannot be read: names the file and the byte where reading stopped.</summary>
public sealed class WavFormatException : IOException
{
    /// <summary>
    /// Holds whatever name the caller passed: Load gives the full path, Parse its fileName
    /// argument.
    /// </summary>
    public string FileName { get; }
    public long Offset { get; }

    public WavFormatException(string fileName, long offset, string problem)
        : base(string.Create(CultureInfo.InvariantCulture, $"{fileName}: byte {offset}: {problem}"))
    {
        FileName = fileName;
        Offset = offset;
    }
}

/// <summary>Reads and writes RIFF WAVE files: integer PCM of 8, 16, 24 and 32 bits and IEEE float of 32 and 64 bits, mono or stereo.</summary>
public static class WavFile
{
    const ushort TagPcm = 1, TagFloat = 3, TagExtensible = 0xFFFE;

    /// <summary>Reads a file into a clip named after the file (without extension).</summary>
    public static AudioClip Load(string path)
    {
        // Only the read sits inside the try, so errors thrown by Parse keep their own offsets,
        // while read failures are reported at byte 0.
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new WavFormatException(path, 0, "cannot be read: " + e.Message);
        }
        return Parse(bytes, path, Path.GetFileNameWithoutExtension(path));
    }

    /// <summary>Decodes WAV bytes; <paramref name="fileName"/> is only used in error messages.</summary>
    public static AudioClip Parse(ReadOnlySpan<byte> b, string fileName, string clipName = null)
    {
        clipName ??= Path.GetFileNameWithoutExtension(fileName);
        // Twelve bytes cover "RIFF", a size field and "WAVE". That size field is not read: the
        // chunk walk is bounded by the real length of the data.
        if (b.Length < 12) throw new WavFormatException(fileName, b.Length, $"file is {b.Length} bytes long, too short for a RIFF header");
        if (!b[..4].SequenceEqual("RIFF"u8)) throw new WavFormatException(fileName, 0, "not a RIFF file (expected \"RIFF\")");
        if (!b.Slice(8, 4).SequenceEqual("WAVE"u8)) throw new WavFormatException(fileName, 8, "RIFF file is not of form WAVE");

        int pos = 12;
        bool haveFmt = false;
        ushort tag = 0, channels = 0, bits = 0, blockAlign = 0;
        int rate = 0;
        // Each pass needs the 8 bytes of a chunk header, so a shorter tail ends the walk. Chunks
        // other than "fmt " and "data" are skipped by their size.
        while (pos + 8 <= b.Length)
        {
            var id = b.Slice(pos, 4);
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(b.Slice(pos + 4, 4));
            int body = pos + 8;
            // The comparison is unsigned, so a size above int.MaxValue is rejected here too. After
            // it, size fits in an int, which the casts and slices below rely on.
            if (size > (uint)(b.Length - body))
                throw new WavFormatException(fileName, pos + 4, $"chunk \"{Ascii(id)}\" declares {size} bytes but only {b.Length - body} remain");

            if (id.SequenceEqual("fmt "u8))
            {
                if (size < 16) throw new WavFormatException(fileName, body, $"format chunk is {size} bytes, needs at least 16");
                tag = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.Slice(body + 4, 4));
                blockAlign = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 12, 2));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 14, 2));
                if (tag == TagExtensible)
                {
                    // The sub-format GUID takes bytes 24 to 39 of the chunk, hence at least 40.
                    // Its first two bytes replace the tag, so the checks below treat both kinds of
                    // format chunk alike.
                    if (size < 40) throw new WavFormatException(fileName, body, "extensible format chunk is shorter than 40 bytes");
                    tag = BinaryPrimitives.ReadUInt16LittleEndian(b.Slice(body + 24, 2)); // first bytes of the sub-format GUID
                }
                if (tag is not (TagPcm or TagFloat)) throw new WavFormatException(fileName, body, $"sample encoding {tag} is not supported (only PCM and IEEE float)");
                if (channels is not (1 or 2)) throw new WavFormatException(fileName, body + 2, $"{channels} channels; only mono and stereo are supported");
                if (rate is < 1000 or > 384000) throw new WavFormatException(fileName, body + 4, $"sample rate {rate} is out of range");
                bool okBits = tag == TagPcm ? bits is 8 or 16 or 24 or 32 : bits is 32 or 64;
                if (!okBits) throw new WavFormatException(fileName, body + 14, $"{bits}-bit {(tag == TagPcm ? "PCM" : "float")} samples are not supported");
                // Stereo 24-bit gives 2 * 24 / 8 = 6 bytes per frame. With channels and bits
                // already checked, passing this also means blockAlign is not zero, so the
                // remainder taken for the data chunk cannot divide by zero.
                if (blockAlign != channels * bits / 8) throw new WavFormatException(fileName, body + 12, $"block size {blockAlign} does not match {channels} channels of {bits} bits");
                haveFmt = true;
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Without the format the bytes have no sample width or channel count, so the order
                // of the two chunks matters.
                if (!haveFmt) throw new WavFormatException(fileName, pos, "data chunk comes before the format chunk");
                if (size % blockAlign != 0) throw new WavFormatException(fileName, pos + 4, $"data size {size} is not a whole number of {blockAlign}-byte frames");
                var samples = Decode(b.Slice(body, (int)size), tag, bits);
                // The first data chunk ends the walk; whatever follows it is not looked at.
                // Samples stay interleaved, as they lie in the file.
                return AudioClip.Adopt(clipName, samples, channels, rate);
            }
            // A 5-byte chunk at 12 has its body at 20, and the next header is at 20 + 5 + 1 = 26.
            pos = body + (int)size + (int)(size & 1); // chunks are padded to even sizes
        }
        // When the pad byte of a last odd-sized chunk is missing, pos lands one past the end, so
        // the reported offset is capped at the length.
        throw new WavFormatException(fileName, Math.Min(pos, b.Length), haveFmt ? "no data chunk" : "no format chunk");
    }

    /// <summary>
    /// Bytes outside printable ASCII become '?', which keeps a damaged chunk id readable in the
    /// error message.
    /// </summary>
    static string Ascii(ReadOnlySpan<byte> id)
    {
        Span<char> c = stackalloc char[4];
        for (int i = 0; i < 4; i++) c[i] = id[i] is >= 32 and < 127 ? (char)id[i] : '?';
        return new string(c);
    }

    /// <summary>
    /// Relies on Parse having checked the tag, the width and that the length is a whole number of
    /// frames. Integer samples land in -1 up to just below 1; float samples pass through unclamped.
    /// </summary>
    static float[] Decode(ReadOnlySpan<byte> d, ushort tag, int bits)
    {
        int n = d.Length / (bits / 8);
        var s = new float[n];
        switch (tag, bits)
        {
            case (TagPcm, 8):
                // 8-bit samples are unsigned with silence at 128: 0 becomes -1, 128 becomes 0 and
                // 255 becomes about 0.992.
                for (int i = 0; i < n; i++) s[i] = (d[i] - 128) / 128f;
                break;
            case (TagPcm, 16):
                for (int i = 0; i < n; i++) s[i] = BinaryPrimitives.ReadInt16LittleEndian(d.Slice(i * 2)) / 32768f;
                break;
            case (TagPcm, 24):
                for (int i = 0; i < n; i++)
                {
                    // The cast to sbyte makes the top byte carry the sign through the shift. Bytes
                    // 00 00 80 give -8388608, thus -1; without the cast they would give +1.
                    int v = d[i * 3] | d[i * 3 + 1] << 8 | (sbyte)d[i * 3 + 2] << 16;
                    s[i] = v / 8388608f;
                }
                break;
            case (TagPcm, 32):
                for (int i = 0; i < n; i++) s[i] = (float)(BinaryPrimitives.ReadInt32LittleEndian(d.Slice(i * 4)) / 2147483648.0);
                break;
            case (TagFloat, 32):
                for (int i = 0; i < n; i++) s[i] = BinaryPrimitives.ReadSingleLittleEndian(d.Slice(i * 4));
                break;
            // Only 64-bit float is left here, since Parse admits no other pair.
            default:
                for (int i = 0; i < n; i++) s[i] = (float)BinaryPrimitives.ReadDoubleLittleEndian(d.Slice(i * 8));
                break;
        }
        return s;
    }

    /// <summary>Writes a clip to <paramref name="path"/>.</summary>
    public static void Save(string path, AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16) =>
        File.WriteAllBytes(path, Encode(clip, format));

    /// <summary>The bytes of a WAV file holding <paramref name="clip"/>.</summary>
    public static byte[] Encode(AudioClip clip, WavSampleFormat format = WavSampleFormat.Pcm16)
    {
        ArgumentNullException.ThrowIfNull(clip);
        // Pcm32 and Float32 share the 32-bit width; the format tag written below tells them apart.
        int bits = format switch { WavSampleFormat.Pcm8 => 8, WavSampleFormat.Pcm16 => 16, WavSampleFormat.Pcm24 => 24, _ => 32 };
        int bps = bits / 8;
        var src = clip.Data;
        int dataBytes = src.Length * bps;
        // Three mono 8-bit samples give 44 + 3 + 1 = 48 bytes. The pad byte stays zero and counts
        // in the RIFF size (40) but not in the data size (3).
        var o = new byte[44 + dataBytes + (dataBytes & 1)];
        var w = o.AsSpan();
        "RIFF"u8.CopyTo(w);
        BinaryPrimitives.WriteUInt32LittleEndian(w[4..], (uint)(o.Length - 8));
        "WAVE"u8.CopyTo(w[8..]);
        "fmt "u8.CopyTo(w[12..]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(w[20..], format == WavSampleFormat.Float32 ? TagFloat : TagPcm);
        BinaryPrimitives.WriteUInt16LittleEndian(w[22..], (ushort)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(w[24..], clip.frequency);
        // Bytes per second: 44100 Hz stereo at 16 bits is 44100 * 2 * 2 = 176400.
        BinaryPrimitives.WriteInt32LittleEndian(w[28..], clip.frequency * clip.channels * bps);
        BinaryPrimitives.WriteUInt16LittleEndian(w[32..], (ushort)(clip.channels * bps));
        BinaryPrimitives.WriteUInt16LittleEndian(w[34..], (ushort)bits);
        "data"u8.CopyTo(w[36..]);
        BinaryPrimitives.WriteUInt32LittleEndian(w[40..], (uint)dataBytes);
        var d = w[44..];
        // Same scale both ways (full scale is 2^(bits-1)), so a sample survives a round trip to within half a step.
        for (int i = 0; i < src.Length; i++)
        {
            // Applies to Float32 as well, so louder samples are cut to full scale in each format.
            float x = Math.Clamp(src[i], -1f, 1f);
            switch (format)
            {
                case WavSampleFormat.Pcm8:
                    // +1 rounds to 256, one more than a byte holds. The clamp makes it 255 instead
                    // of letting the cast wrap to 0, and the other integer formats clamp for the
                    // same reason.
                    d[i] = (byte)Math.Clamp((int)MathF.Round(x * 128f) + 128, 0, 255);
                    break;
                case WavSampleFormat.Pcm16:
                    BinaryPrimitives.WriteInt16LittleEndian(d[(i * 2)..], (short)Math.Clamp((int)MathF.Round(x * 32768f), short.MinValue, short.MaxValue));
                    break;
                case WavSampleFormat.Pcm24:
                    int v = Math.Clamp((int)MathF.Round(x * 8388608f), -8388608, 8388607);
                    d[i * 3] = (byte)v; d[i * 3 + 1] = (byte)(v >> 8); d[i * 3 + 2] = (byte)(v >> 16);
                    break;
                case WavSampleFormat.Pcm32:
                    // Computed in double because a float cannot represent int.MaxValue exactly; +1
                    // scales to 2147483648 and is clamped to 2147483647.
                    BinaryPrimitives.WriteInt32LittleEndian(d[(i * 4)..], (int)Math.Clamp(Math.Round(x * 2147483648.0), int.MinValue, int.MaxValue));
                    break;
                default:
                    BinaryPrimitives.WriteSingleLittleEndian(d[(i * 4)..], x);
                    break;
            }
        }
        return o;
    }
}
