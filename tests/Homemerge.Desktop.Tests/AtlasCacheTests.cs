/*
 * These tests compare three ways to get the same atlas: baked with no cache, read from a cache
 * folder, and read from one baked ahead for a release. The constructor builds a private content
 * folder from shipped pictures and fonts, and the tests bake from it or from a copy of it. Most
 * then call the builder again and check FromCache, which tells a read from a bake, and Messages,
 * which carries the warnings. A bake without a cache is the yardstick: AssertSame holds the other
 * result against it, so a stale or half-read cache shows up as a difference.
 */
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Desktop.Rendering.Fonts;

namespace Homemerge.Desktop.Tests;

/// <summary>
/// The baked atlas kept in the cache folder: read back only for the same inputs, baked again
/// (with a warning) when the file is damaged, and never a reason to fail when it cannot be kept.
/// Needs no window: baking and reading are done on the CPU.
/// </summary>
public sealed class AtlasCacheTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for every test case, so the random name gives each
    /// case a folder and cache of its own and no test finds another's atlas.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "hm-atlas-cache-" + Guid.NewGuid().ToString("N"));
    private readonly string content;
    private readonly string cache;

    public AtlasCacheTests()
    {
        // The cache folder is not created here. The release test relies on that, since it accepts
        // a missing folder as proof that nothing was written.
        content = Path.Combine(folder, "Content");
        cache = Path.Combine(folder, "cache");
        var shipped = Path.Combine(AppContext.BaseDirectory, "Content");
        var pictures = Path.Combine(content, "Pictures", "Items");
        Directory.CreateDirectory(pictures);
        // Two real pictures, and one that is not a picture at all.
        foreach (var picture in Directory.EnumerateFiles(Path.Combine(shipped, "Pictures"), "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Take(2))
            File.Copy(picture, Path.Combine(pictures, Path.GetFileName(picture)));
        // The extension gets the file picked up as a picture, while its text cannot be decoded. A
        // bake of this folder therefore yields two pictures and one warning.
        File.WriteAllText(Path.Combine(pictures, "Broken.png"), "not a picture");
        Directory.CreateDirectory(Path.Combine(content, "Fonts"));
        foreach (var font in Directory.EnumerateFiles(Path.Combine(shipped, "Fonts"), "*.ttf"))
            File.Copy(font, Path.Combine(content, "Fonts", Path.GetFileName(font)));
    }

    public void Dispose()
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Null here means the fixture's own cache, not "no cache". A test that wants an uncached bake
    /// has to call AtlasBuilder.Load itself with a null folder.
    /// </summary>
    private BakedAtlas Load(string? cacheFolder = null) => AtlasBuilder.Load(content, cacheFolder ?? cache, windowOpen: false)
        ?? throw new InvalidOperationException("the fixture's fonts were not found");

    private static void AssertSame(BakedAtlas expected, BakedAtlas actual)
    {
        // FromCache and Messages are left out on purpose: they tell how the atlas was obtained,
        // which may differ between two equal atlases. Warnings is compared, so a damage or write
        // message must appear in Messages without entering Warnings.
        Assert.Equal((expected.Width, expected.Height), (actual.Width, actual.Height));
        Assert.True(expected.TexelSpan.SequenceEqual(actual.TexelSpan), "the texels differ");
        Assert.Equal(expected.Pictures, actual.Pictures);
        Assert.Equal(expected.White, actual.White);
        Assert.Equal(expected.Warnings, actual.Warnings);
        foreach (var (a, b) in new[] { (expected.Bold, actual.Bold), (expected.Regular, actual.Regular) })
        {
            // Comparing the size lists first also proves that both hold the same number of fonts,
            // so b[i] below cannot run past the end.
            Assert.Equal(a.Select(f => f.BaseSize), b.Select(f => f.BaseSize));
            for (var i = 0; i < a.Count; i++)
            {
                Assert.Equal(a[i].Codepoints, b[i].Codepoints);
                Assert.Equal(a[i].OffsetX, b[i].OffsetX);
                Assert.Equal(a[i].OffsetY, b[i].OffsetY);
                Assert.Equal(a[i].Advance, b[i].Advance);
                Assert.Equal(a[i].Source, b[i].Source);
            }
        }
    }

    [Fact]
    public void the_second_start_reads_what_the_first_baked_and_repeats_its_warnings()
    {
        // Null turns the cache off, so this bake neither fills the folder nor reads from it, and
        // the next call still finds the cache cold.
        using var uncached = AtlasBuilder.Load(content, null, windowOpen: false)!;
        using var first = Load();
        using var second = Load();

        Assert.False(first.FromCache);
        Assert.True(second.FromCache);
        Assert.Single(Directory.GetFiles(cache, "atlas-*.bin"));
        AssertSame(uncached, second);
        var broken = Assert.Single(second.Messages);
        Assert.Contains("Broken.png cannot be read", broken);
        Assert.Equal(first.Messages, second.Messages);
        // The unreadable picture is left out of the atlas, so two of the three files remain.
        Assert.Equal(2, second.Pictures.Count);
    }

    [Fact]
    public void a_changed_picture_is_baked_again()
    {
        // Loaded just to fill the cache, and disposed before the content changes.
        using (Load())
        {
        }
        var picture = Directory.GetFiles(Path.Combine(content, "Pictures", "Items"), "*.png").Order(StringComparer.Ordinal).First(p => !p.EndsWith("Broken.png"));
        // The constructor took the first two pictures in this same order, so skipping five gives
        // one the fixture does not hold. It replaces a picture under the old name, so the name
        // alone cannot reveal the change. At least six shipped pictures are needed.
        var other = Directory.EnumerateFiles(Path.Combine(AppContext.BaseDirectory, "Content", "Pictures"), "*.png", SearchOption.AllDirectories).Order(StringComparer.Ordinal).Skip(5).First();
        File.Copy(other, picture, overwrite: true);

        using var changed = Load();
        using var uncached = AtlasBuilder.Load(content, null, windowOpen: false)!;

        Assert.False(changed.FromCache);
        AssertSame(uncached, changed);
    }

    public static TheoryData<string> Damage() => new() { "truncated", "flipped", "empty", "garbage after the key" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void a_damaged_cache_file_is_baked_again_with_a_warning(string damage)
    {
        using (Load())
        {
        }
        var file = Assert.Single(Directory.GetFiles(cache, "atlas-*.bin"));
        var bytes = File.ReadAllBytes(file);
        switch (damage)
        {
            case "truncated":
                // Half the file is gone, as after a write that was cut short.
                bytes = bytes[..(bytes.Length / 2)];
                break;
            case "flipped":
                // XOR with a non-zero value is certain to change the byte. The length and the rest
                // of the file stay as they were, so a check of the size alone would miss it.
                bytes[bytes.Length - 100] ^= 0x5A;
                break;
            case "empty":
                bytes = Array.Empty<byte>();
                break;
            default:
                // The first 40 bytes stay intact and the rest is overwritten. The cast keeps the
                // low eight bits: at i = 40 the product 1240 is stored as 216.
                for (var i = 40; i < bytes.Length; i++) bytes[i] = (byte)(i * 31);
                break;
        }
        File.WriteAllBytes(file, bytes);

        // The order matters: this load meets the damaged file and replaces it, and the following
        // one shows that the replacement can be read.
        using var rebuilt = Load();
        using var again = Load();
        using var uncached = AtlasBuilder.Load(content, null, windowOpen: false)!;

        Assert.False(rebuilt.FromCache);
        Assert.Contains(rebuilt.Messages, m => m.Contains("is damaged") && m.Contains(file));
        AssertSame(uncached, rebuilt);
        // Written again whole: the next start reads it without a word about damage.
        Assert.True(again.FromCache);
        Assert.DoesNotContain(again.Messages, m => m.Contains("is damaged"));
    }

    [Fact]
    public void a_cache_that_cannot_be_written_costs_a_warning_not_the_atlas()
    {
        Directory.CreateDirectory(folder);
        // A file stands where the cache folder should be, so nothing can be created beneath that
        // path.
        var blocked = Path.Combine(folder, "a file, not a folder");
        File.WriteAllText(blocked, "");

        using var atlas = Load(blocked);
        using var uncached = AtlasBuilder.Load(content, null, windowOpen: false)!;

        Assert.False(atlas.FromCache);
        Assert.Contains(atlas.Messages, m => m.Contains("cannot keep the picture cache"));
        AssertSame(uncached, atlas);
    }

    /// <summary>A copy of the fixture's pictures and fonts, without the broken picture, in a folder of its own.</summary>
    private string cleanCopy(string name)
    {
        var to = Path.Combine(folder, name, "Content");
        foreach (var file in Directory.EnumerateFiles(content, "*", SearchOption.AllDirectories))
        {
            // Skipped because BakeForRelease reports a problem when a picture cannot be read, and
            // the release test needs a bake that succeeds.
            if (Path.GetFileName(file) == "Broken.png") continue;
            var target = Path.Combine(to, Path.GetRelativePath(content, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return to;
    }

    [Fact]
    public void an_atlas_baked_for_a_release_is_read_where_the_game_is_unpacked_and_a_changed_picture_bakes_again()
    {
        // Two copies with equal contents under different paths: the atlas baked from one must be
        // accepted beside the other, so it cannot depend on where the content lies.
        var built = cleanCopy("built");
        var unpacked = cleanCopy("unpacked");
        // Null means the bake succeeded; otherwise the returned text names the problem.
        Assert.Null(AtlasBuilder.BakeForRelease(built, Path.Combine(unpacked, AtlasCache.ShippedFolder)));

        using (var first = AtlasBuilder.Load(unpacked, cache, windowOpen: false)!)
            Assert.True(first.FromCache, "the shipped atlas was not read: " + string.Join("; ", first.Messages));
        // Nothing is written to the player's cache: the shipped one serves every start.
        Assert.False(Directory.Exists(cache) && Directory.EnumerateFiles(cache, "atlas-*").Any());

        // A picture that is not the one baked: the shipped atlas no longer fits, so it is baked.
        var picture = Directory.EnumerateFiles(Path.Combine(unpacked, "Pictures"), "*.png", SearchOption.AllDirectories).First();
        // The fixture has two good pictures, so first and last are different files. The copy
        // leaves both names in place with the same picture behind them.
        File.Copy(Directory.EnumerateFiles(Path.Combine(unpacked, "Pictures"), "*.png", SearchOption.AllDirectories).Last(), picture, overwrite: true);
        using var again = AtlasBuilder.Load(unpacked, cache, windowOpen: false)!;
        Assert.False(again.FromCache);
    }

    [Fact]
    public void a_release_ships_only_a_clean_bake()
    {
        // The fixture's content still holds the unreadable picture here. A normal load gets by
        // with a warning, but a release bake must refuse, name the picture and leave no file in
        // the output folder.
        var problem = AtlasBuilder.BakeForRelease(content, Path.Combine(folder, "out"));
        Assert.NotNull(problem);
        Assert.Contains("Broken", problem);
        Assert.False(Directory.Exists(Path.Combine(folder, "out")) && Directory.EnumerateFiles(Path.Combine(folder, "out")).Any());
    }
}
