using System.Text;
using Homemerge.Desktop.Rendering.Fonts;

namespace Homemerge.Desktop.Rendering.Atlases;

/// <summary>
/// Every file the atlas is baked from, read once: the pictures and the font candidates, with
/// a key that changes whenever any of them, the font sizes, the characters or the way of
/// baking changes.
/// </summary>
internal sealed class AtlasInputs
{
    private AtlasInputs(string contentFolder, string picturesFolder, bool picturesMissing, List<PictureFile> pictures, FontFile[] bold, FontFile[] regular)
    {
        ContentFolder = contentFolder;
        PicturesFolder = picturesFolder;
        PicturesMissing = picturesMissing;
        Pictures = pictures;
        Bold = bold;
        Regular = regular;
    }

    /// <summary>A picture by sprite name ("Items/Tool_1"); no bytes when it could not be read.</summary>
    public sealed record PictureFile(string Name, string Path, byte[]? Bytes);

    /// <summary>A font file to try; no bytes when it is missing.</summary>
    public sealed record FontFile(string Path, byte[]? Bytes);

    public string ContentFolder { get; }

    public string PicturesFolder { get; }

    public bool PicturesMissing { get; }

    public List<PictureFile> Pictures { get; }

    public FontFile[] Bold { get; }

    public FontFile[] Regular { get; }

    public static AtlasInputs Gather(string contentFolder)
    {
        var full = Path.GetFullPath(contentFolder);
        var picturesFolder = Path.Combine(contentFolder, "Pictures");
        var pictures = new List<PictureFile>();
        var missing = !Directory.Exists(picturesFolder);
        if (!missing)
        {
            var options = new EnumerationOptions { RecurseSubdirectories = true, MatchCasing = MatchCasing.CaseInsensitive };
            var found = Directory.EnumerateFiles(picturesFolder, "*.png", options)
                .Select(path => (Name: Path.ChangeExtension(Path.GetRelativePath(picturesFolder, path), null).Replace('\\', '/'), Path: path))
                .OrderBy(p => p.Name, StringComparer.Ordinal);
            foreach (var (name, path) in found) pictures.Add(new PictureFile(name, path, TryRead(path)));
        }
        var fonts = Path.Combine(contentFolder, "Fonts");
        return new AtlasInputs(full, picturesFolder, missing, pictures,
            Fonts(Path.Combine(fonts, "Nunito_800ExtraBold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
            Fonts(Path.Combine(fonts, "Nunito_600SemiBold.ttf"), "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
    }

    private static FontFile[] Fonts(params string[] paths) => paths.Select(p => new FontFile(p, TryRead(p))).ToArray();

    private static byte[]? TryRead(string path)
    {
        try
        {
            return File.Exists(path) ? File.ReadAllBytes(path) : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>
    /// A 128-bit hash of everything that decides the baked atlas, paths included (warnings name
    /// them). Without paths it is the key of an atlas baked clean where the release was built
    /// and read wherever the game was unpacked: then only the font in use counts.
    /// </summary>
    public byte[] Key(bool withPaths = true)
    {
        var hash = new StableHash();
        void Int(int value) => hash.Add(BitConverter.GetBytes(value));
        void Text(string value)
        {
            var bytes = Encoding.UTF8.GetBytes(value);
            Int(bytes.Length);
            hash.Add(bytes);
        }
        void Bytes(byte[]? value)
        {
            Int(value?.Length ?? -1);
            if (value != null) hash.Add(value);
        }

        Int(AtlasBuilder.Version);
        Int(AtlasBuilder.FontSizes.Length);
        foreach (var size in AtlasBuilder.FontSizes) Int(size);
        Int(Codepoints.All.Length);
        foreach (var cp in Codepoints.All) Int(cp);
        if (withPaths) Text(ContentFolder);
        Int(PicturesMissing ? 1 : 0);
        Int(Pictures.Count);
        foreach (var picture in Pictures)
        {
            Text(picture.Name);
            if (withPaths) Text(picture.Path);
            Bytes(picture.Bytes);
        }
        foreach (var set in new[] { Bold, Regular })
        {
            if (!withPaths)
            {
                Bytes(set.FirstOrDefault(f => f.Bytes != null)?.Bytes);
                continue;
            }
            Int(set.Length);
            foreach (var font in set)
            {
                Text(font.Path);
                Bytes(font.Bytes);
            }
        }
        return hash.Finish();
    }
}
