using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;

namespace Homemerge.Desktop.Rendering;

/// <summary>
/// A 128-bit hash that stays the same from run to run and machine to machine, for keys kept on
/// disk (.NET's own string hashes change every run). Two 64-bit multiply-rotate lanes over the
/// data, eight bytes at a time, mixed well at the end. Not a cryptographic one: that would load
/// a crypto library into every start for a cache key.
/// </summary>
internal sealed class StableHash
{
    private ulong a = 0x9E3779B97F4A7C15, b = 0xC2B2AE3D27D4EB4F;

    public void Add(ReadOnlySpan<byte> data)
    {
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var word in words) Mix(word);
        var tail = data[(words.Length * 8)..];
        ulong last = (ulong)tail.Length << 56;
        for (var i = 0; i < tail.Length; i++) last |= (ulong)tail[i] << (8 * i);
        Mix(last);
    }

    private void Mix(ulong word)
    {
        a = BitOperations.RotateLeft((a ^ word) * 0x9E3779B97F4A7C15, 31);
        b = BitOperations.RotateLeft((b + word) * 0xBF58476D1CE4E5B9, 27) ^ a;
    }

    private static ulong Final(ulong x)
    {
        x ^= x >> 30;
        x *= 0xBF58476D1CE4E5B9;
        x ^= x >> 27;
        x *= 0x94D049BB133111EB;
        return x ^ (x >> 31);
    }

    /// <summary>The hash of one text, as 32 hex digits: a file name that stands for it.</summary>
    public static string Hex(string text)
    {
        var hash = new StableHash();
        hash.Add(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(hash.Finish());
    }

    public byte[] Finish()
    {
        var key = new byte[16];
        BitConverter.TryWriteBytes(key.AsSpan(0, 8), Final(a ^ (b << 1)));
        BitConverter.TryWriteBytes(key.AsSpan(8, 8), Final(b + a));
        return key;
    }
}
