/*
 * Checks WavCodec by encoding samples and decoding them again, and by decoding byte arrays built
 * or damaged by hand. The chunk and riff helpers assemble files that Encode does not produce here,
 * while patched changes one field in a copy of a good file. Each broken case must raise
 * InvalidDataException with a message that names the problem.
 */
using System.Buffers.Binary;
using Homemerge.Engine.Audio;

namespace Homemerge.Engine.Tests.Audio;

public sealed class WavCodecTests
{
    [Fact]
    public void a_written_clip_reads_back_sample_for_sample()
    {
        short[] samples = { 0, 1, -1, short.MaxValue, short.MinValue, 1234, -4321 };
        var bytes = WavCodec.Encode(samples, 22050);
        // The header takes 44 bytes and each sample two, so these seven samples make 58 bytes.
        Assert.Equal(44 + samples.Length * 2, bytes.Length);
        var clip = WavCodec.Decode("tone", bytes);
        Assert.Equal(samples, clip.Samples);
        Assert.Equal(22050, clip.SampleRate);
        Assert.Equal(1, clip.Channels);
        Assert.Equal("tone", clip.Name);
    }

    [Fact]
    public void eight_bit_stereo_with_extra_chunks_is_read()
    {
        var fmt = new byte[16];
        // The fields set are format 1 (PCM), two channels, 8000 frames a second and 8 bits a
        // sample; the rest stay zero.
        BinaryPrimitives.WriteInt16LittleEndian(fmt, 1);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(2), 2);
        BinaryPrimitives.WriteInt32LittleEndian(fmt.AsSpan(4), 8000);
        BinaryPrimitives.WriteInt16LittleEndian(fmt.AsSpan(14), 8);
        // The three-byte LIST body has an odd length, so the reader must skip its padding byte to
        // find the next chunk.
        var bytes = riff(chunk("LIST", new byte[3]), chunk("fmt ", fmt), chunk("data", new byte[] { 128, 255, 0, 128 }));
        var clip = WavCodec.Decode("old", bytes);
        // Eight-bit samples are unsigned with silence at 128: 255 becomes 127 << 8 and 0 becomes
        // -128 << 8.
        Assert.Equal(new short[] { 0, 127 << 8, -128 << 8, 0 }, clip.Samples);
        Assert.Equal(2, clip.FrameCount);
        Assert.Equal(2, clip.Channels);
    }

    public static TheoryData<string, string> broken => new()
    {
        { "text", "not a RIFF WAVE" },
        { "cut", "cut off" },
        { "float", "not plain PCM" },
        { "24-bit", "24-bit" },
        { "no format", "samples before its format" },
        { "no data", "no samples" },
    };

    [Theory]
    [MemberData(nameof(broken))]
    public void a_file_that_is_no_usable_wave_says_what_is_wrong(string kind, string said)
    {
        var good = WavCodec.Encode(new short[] { 1, 2, 3 }, 22050);
        // Offset 20 holds the format code and 34 the bits per sample. Cutting at 46 leaves one of
        // three samples, and cutting at 36 ends before the data chunk.
        byte[] bytes = kind switch
        {
            "text" => "hello, this is no sound"u8.ToArray(),
            "cut" => good[..46],
            "float" => patched(good, 20, 3),
            "24-bit" => patched(good, 34, 24),
            "no format" => riff(chunk("data", new byte[4])),
            _ => good[..36],
        };
        var e = Assert.Throws<InvalidDataException>(() => WavCodec.Decode("x", bytes));
        Assert.Contains(said, e.Message, StringComparison.Ordinal);
    }

    private static byte[] patched(byte[] bytes, int at, short value)
    {
        var copy = bytes.ToArray();
        BinaryPrimitives.WriteInt16LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    private static byte[] chunk(string tag, byte[] body)
    {
        // Chunks are padded to an even size, but the length field holds the unpadded size.
        var padded = body.Length + (body.Length & 1);
        var b = new byte[8 + padded];
        System.Text.Encoding.ASCII.GetBytes(tag, b);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), body.Length);
        body.CopyTo(b, 8);
        return b;
    }

    private static byte[] riff(params byte[][] chunks)
    {
        var body = chunks.SelectMany(c => c).ToArray();
        var b = new byte[12 + body.Length];
        System.Text.Encoding.ASCII.GetBytes("RIFF", b);
        // The RIFF size counts the WAVE tag and the chunks, not the first eight bytes.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), 4 + body.Length);
        System.Text.Encoding.ASCII.GetBytes("WAVE", b.AsSpan(8));
        body.CopyTo(b, 12);
        return b;
    }
}
