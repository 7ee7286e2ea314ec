using Raylib_cs;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// The game's icon on the window and in the task bar, read from <c>Content/Icon</c>. An icon
/// that cannot be read is said once and the game goes on with the system's default.
/// </summary>
internal static class WindowIcon
{
    // The desktop picks the size it shows from these: small ones drawn to read at 16 px, a large one for docks and switchers.
    internal static readonly int[] Sizes = [16, 32, 48, 64, 128, 256];

    internal static string PathFor(string contentFolder, int size) => Path.Combine(contentFolder, "Icon", $"icon_{size}.png");

    /// <summary>Sets the icons found; false (and one warning) when none could be set.</summary>
    public static bool Apply(string contentFolder, Action<string> warn)
    {
        // macOS shows the app bundle's icon; GLFW cannot set one on a window there.
        if (OperatingSystem.IsMacOS()) return false;
        var images = Load(contentFolder, warn);
        if (images.Count == 0) return false;
        unsafe
        {
            var array = images.ToArray();
            fixed (Image* first = array) Raylib.SetWindowIcons(first, array.Length);
        }
        foreach (var image in images) Raylib.UnloadImage(image);
        return true;
    }

    /// <summary>
    /// The icon images that could be read, as RGBA; the first file missing or damaged is said
    /// once, whatever else is wrong. Needs no window.
    /// </summary>
    internal static List<Image> Load(string contentFolder, Action<string> warn)
    {
        var images = new List<Image>();
        string? problem = null;
        foreach (var size in Sizes)
        {
            var path = PathFor(contentFolder, size);
            if (!File.Exists(path))
            {
                problem ??= $"the window icon {path} is missing";
                continue;
            }
            var image = Raylib.LoadImage(path);
            if (!Raylib.IsImageValid(image) || image.Width != size || image.Height != size)
            {
                if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
                problem ??= $"the window icon {path} could not be read as a {size} x {size} picture";
                continue;
            }
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images.Add(image);
        }
        if (problem != null) warn(images.Count == 0 ? $"{problem}; the window keeps the system's icon" : problem);
        return images;
    }
}
