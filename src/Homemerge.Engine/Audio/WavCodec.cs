/*
 * Converts between RIFF WAVE bytes and audio clips of 16-bit samples. Decode walks the chunk list
 * from byte 12, keeps the channels, rate and sample width of the format chunk in locals, skips
 * chunks it does not know and returns at the first data chunk, so the format has to come before
 * the samples. Encode goes the other way and writes one fixed layout with 16-bit PCM.
 */
using System.Buffers.Binary;
using System.Text;

namespace Homemerge.Engine.Audio;

/// <summary>
/// RIFF WAVE files of 8- or 16-bit PCM, the only kind the game ships. Decoding a file of any
/// other kind, or a cut-off one, throws <see cref="InvalidDataException"/> saying what is wrong.
/// </summary>
public static class WavCodec
{
    public static AudioClip Decode(string name, ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !tagIs(data, 0, "RIFF") || !tagIs(data, 8, "WAVE"))
            throw new InvalidDataException("is not a RIFF WAVE file");
        int channels = 0, rate = 0, bits = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            // Compared unsigned and before the cast to int below, so a size of 0x80000000 or more
            // is rejected here instead of turning negative. The loop condition keeps the right
            // side at 0 or above.
            if (size > (uint)(data.Length - body))
                throw new InvalidDataException("is cut off inside its '" + tag(data, pos) + "' chunk");
            var chunk = data.Slice(body, (int)size);
            if (tagIs(data, pos, "fmt "))
            {
                if (chunk.Length < 16) throw new InvalidDataException("has a format chunk that is too short");
                var format = BinaryPrimitives.ReadUInt16LittleEndian(chunk);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(chunk[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(chunk[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(chunk[14..]);
                if (format != 1) throw new InvalidDataException($"is not plain PCM (format {format})");
                if (bits is not (8 or 16)) throw new InvalidDataException($"has {bits}-bit samples; 8 or 16 are read");
                if (channels is < 1 or > 2 || rate is < 1000 or > 192000)
                    throw new InvalidDataException($"has {channels} channels at {rate} Hz");
            }
            else if (tagIs(data, pos, "data"))
            {
                // Channels stays 0 until a format chunk has passed its checks, so 0 also means
                // that no format was seen.
                if (channels == 0) throw new InvalidDataException("has its samples before its format");
                return new AudioClip(name, samples(chunk, bits, channels), rate, channels);
            }
            // Chunks are padded to an even length that their size leaves out: a 5-byte body at 20
            // puts the next header at 26.
            pos = body + (int)size + (int)(size & 1);
        }
        throw new InvalidDataException(channels == 0 ? "has no format chunk" : "has no samples");
    }

    /// <summary>A 44-byte header and the samples: what the synthesiser writes and the backends read.</summary>
    public static byte[] Encode(ReadOnlySpan<short> samples, int sampleRate, int channels = 1)
    {
        var bytes = new byte[44 + samples.Length * 2];
        var s = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", s);
        // The RIFF size leaves out its own tag and size field: 100 samples make 244 bytes, stored
        // as 236.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], bytes.Length - 8);
        Encoding.ASCII.GetBytes("WAVEfmt ", s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        // Bytes per second, then bytes per frame of all channels: 44100 Hz stereo gives 176400 and
        // 4.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        Encoding.ASCII.GetBytes("data", s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], samples.Length * 2);
        for (var i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], samples[i]);
        return bytes;
    }

    public static byte[] Encode(AudioClip clip) => Encode(clip.Samples, clip.SampleRate, clip.Channels);

    private static short[] samples(ReadOnlySpan<byte> chunk, int bits, int channels)
    {
        var width = bits / 8;
        // Integer division drops an incomplete last frame: 7 bytes of 16-bit stereo give 3
        // samples, then 1 frame, so 2 samples.
        var count = chunk.Length / width / channels * channels;
        if (bits == 16 && BitConverter.IsLittleEndian)
            return System.Runtime.InteropServices.MemoryMarshal.Cast<byte, short>(chunk[..(count * 2)]).ToArray();
        var result = new short[count];
        // 8-bit samples are unsigned around 128, so 128 becomes 0, 0 becomes -32768 and 255
        // becomes 32512.
        for (var i = 0; i < count; i++)
            result[i] = bits == 16
                ? BinaryPrimitives.ReadInt16LittleEndian(chunk[(i * 2)..])
                : (short)((chunk[i] - 128) << 8);
        return result;
    }

    private static bool tagIs(ReadOnlySpan<byte> data, int at, string name) => tag(data, at) == name;

    private static string tag(ReadOnlySpan<byte> data, int at) => Encoding.ASCII.GetString(data.Slice(at, 4));
}
