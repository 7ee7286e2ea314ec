using System.IO.Compression;
using System.Text;
using Homemerge.Desktop.Rendering.Fonts;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Atlases;

/// <summary>
/// The baked atlas kept on disk between runs, so a start-up reads one file instead of
/// decoding every picture and rasterising two fonts at six sizes. A file is used only when
/// its key (a hash of every input) matches; a damaged one is baked again with a warning, and
/// a cache that cannot be written only costs the next start its time.
/// </summary>
internal static class AtlasCache
{
    private static readonly byte[] Magic = "HMATLAS2"u8.ToArray();
    private const int KeyLength = 16;
    private const int LargestSide = 8192;
    private const int LargestCount = 1 << 20;
    // A handful of content folders (a build, the tests' copy) each keep their own file.
    private const int FilesKept = 4;

    /// <summary>$XDG_CACHE_HOME/homemerge or ~/.cache/homemerge (the local application data folder elsewhere); null when there is no home.</summary>
    public static string? DefaultFolder()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CACHE_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "homemerge");
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS())
        {
            var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
            return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "homemerge", "cache");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, ".cache", "homemerge");
    }

    /// <summary>Where a release keeps its baked atlas, inside Content/ (the atlas's key covers only the pictures and fonts).</summary>
    public const string ShippedFolder = "Baked";

    public static string FileFor(string folder, byte[] key) => Path.Combine(folder, "atlas-" + Convert.ToHexString(key, 0, 8).ToLowerInvariant() + ".bin");

    /// <summary>The atlas stored for this key, or null when there is none (or it was damaged: then said so).</summary>
    public static BakedAtlas? TryRead(string folder, byte[] key, Action<string> warn)
    {
        var path = FileFor(folder, key);
        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 16);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // None yet (or not ours to read): bake it.
            return null;
        }
        BakedAtlas? baked = null;
        try
        {
            using (file)
            {
                Span<byte> head = stackalloc byte[Magic.Length + KeyLength];
                file.ReadExactly(head);
                // Another layout or another set of inputs under the same short name: not damage, just not this atlas.
                if (!head[..Magic.Length].SequenceEqual(Magic) || !head[Magic.Length..].SequenceEqual(key)) return null;
                using var body = new ZLibStream(file, CompressionMode.Decompress);
                using var reader = new BinaryReader(body, Encoding.UTF8);
                var width = Count(reader, LargestSide);
                var height = Count(reader, LargestSide);
                if (width == 0 || height == 0) throw new InvalidDataException("an empty atlas");
                baked = new BakedAtlas(width, height) { FromCache = true };
                baked.White = ReadRect(reader);
                var pictures = Count(reader, LargestCount);
                for (var i = 0; i < pictures; i++) baked.Pictures.Add((reader.ReadString(), ReadRect(reader), ReadRect(reader)));
                ReadFaces(reader, baked.Bold);
                ReadFaces(reader, baked.Regular);
                var warnings = Count(reader, LargestCount);
                for (var i = 0; i < warnings; i++) baked.Warnings.Add(reader.ReadString());
                body.ReadExactly(baked.TexelSpan);
                // Reading past the end makes the stream check its checksum, and finds any bytes too many.
                if (body.ReadByte() != -1) throw new InvalidDataException("bytes after the texels");
            }
            return baked;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or EndOfStreamException or ArgumentException or OverflowException or DecoderFallbackException)
        {
            baked?.Dispose();
            warn($"the picture cache {path} is damaged ({ex.Message.ReplaceLineEndings(" ")}); baking it again");
            return null;
        }
    }

    /// <summary>Stores the atlas for this key; a failure is reported and otherwise ignored.</summary>
    public static void Write(string folder, byte[] key, BakedAtlas baked, Action<string> warn)
    {
        var path = FileFor(folder, key);
        var temporary = $"{path}.{Environment.ProcessId}.tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            {
                file.Write(Magic);
                file.Write(key);
                using var body = new ZLibStream(file, CompressionLevel.Fastest);
                using var writer = new BinaryWriter(body, Encoding.UTF8);
                writer.Write(baked.Width);
                writer.Write(baked.Height);
                WriteRect(writer, baked.White);
                writer.Write(baked.Pictures.Count);
                foreach (var (name, normal, greyed) in baked.Pictures)
                {
                    writer.Write(name);
                    WriteRect(writer, normal);
                    WriteRect(writer, greyed);
                }
                WriteFaces(writer, baked.Bold);
                WriteFaces(writer, baked.Regular);
                writer.Write(baked.Warnings.Count);
                foreach (var message in baked.Warnings) writer.Write(message);
                writer.Flush();
                body.Write(baked.TexelSpan);
            }
            // Readers see the old file or the whole new one, never half of it.
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            warn($"cannot keep the picture cache in {folder} ({ex.Message.ReplaceLineEndings(" ")}); the next start bakes it again");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
            }
            return;
        }
        Prune(folder, path);
    }

    /// <summary>Removes all but the newest few atlas files, so changed content does not fill the disk.</summary>
    private static void Prune(string folder, string keep)
    {
        try
        {
            var old = new DirectoryInfo(folder).GetFiles("atlas-*.bin")
                .Where(f => f.FullName != Path.GetFullPath(keep))
                .OrderByDescending(f => f.LastWriteTimeUtc)
                .Skip(FilesKept - 1);
            foreach (var file in old) file.Delete();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another start may be pruning too; what is left goes next time.
        }
    }

    private static int Count(BinaryReader reader, int largest)
    {
        var n = reader.ReadInt32();
        if (n < 0 || n > largest) throw new InvalidDataException($"a count of {n}");
        return n;
    }

    private static Rectangle ReadRect(BinaryReader reader) => new(reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle(), reader.ReadSingle());

    private static void WriteRect(BinaryWriter writer, Rectangle r)
    {
        writer.Write(r.X);
        writer.Write(r.Y);
        writer.Write(r.Width);
        writer.Write(r.Height);
    }

    private static void ReadFaces(BinaryReader reader, List<BakedAtlas.FaceData> faces)
    {
        var count = Count(reader, 64);
        for (var f = 0; f < count; f++)
        {
            var baseSize = Count(reader, 4096);
            var n = Count(reader, LargestCount);
            var face = new BakedAtlas.FaceData(baseSize, new int[n], new float[n], new float[n], new float[n], new Rectangle[n]);
            for (var i = 0; i < n; i++)
            {
                face.Codepoints[i] = reader.ReadInt32();
                face.OffsetX[i] = reader.ReadSingle();
                face.OffsetY[i] = reader.ReadSingle();
                face.Advance[i] = reader.ReadSingle();
                face.Source[i] = ReadRect(reader);
            }
            faces.Add(face);
        }
        if (count == 0) throw new InvalidDataException("a font with no sizes");
    }

    private static void WriteFaces(BinaryWriter writer, List<BakedAtlas.FaceData> faces)
    {
        writer.Write(faces.Count);
        foreach (var face in faces)
        {
            writer.Write(face.BaseSize);
            writer.Write(face.Codepoints.Length);
            for (var i = 0; i < face.Codepoints.Length; i++)
            {
                writer.Write(face.Codepoints[i]);
                writer.Write(face.OffsetX[i]);
                writer.Write(face.OffsetY[i]);
                writer.Write(face.Advance[i]);
                WriteRect(writer, face.Source[i]);
            }
        }
    }
}
