using System.Runtime;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// The runtime's multicore JIT: each start records which methods it compiled, in the cache
/// folder, and the next start compiles those on other cores before the start-up code reaches
/// them. A cold start spends much of its time compiling the game's code.
/// </summary>
internal static class JitProfile
{
    public static void Start(string? cacheFolder)
    {
        if (cacheFolder == null) return;
        try
        {
            var folder = Path.Combine(cacheFolder, "jit");
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            // One profile per installed copy of the game: another copy's methods are other methods.
            ProfileOptimization.StartProfile($"start-{Rendering.StableHash.Hex(AppContext.BaseDirectory)}.profile");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Only the next start's speed is lost.
        }
    }
}
