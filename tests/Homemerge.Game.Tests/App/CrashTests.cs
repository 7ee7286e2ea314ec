using Homemerge.Engine.Storage;
using Homemerge.Game.Content;
using Homemerge.Testing;
using Homemerge.Testing.Saves;
using Homemerge.Testing.Soak;

namespace Homemerge.Game.Tests.App;

/// <summary>
/// What a killed game leaves behind: copies of the save's files taken between commits and in
/// the middle of one (as the operating system holds them when the process dies) must each open
/// cleanly, keep every rule of a save, and play on. The bench's "crash" mode does the same with
/// real kills of a running process.
/// </summary>
[Collection("Game")]
public sealed class CrashTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "hm-crash-" + Guid.NewGuid().ToString("N"));

    public CrashTests() => Directory.CreateDirectory(root);

    public void Dispose()
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private string snapshot(string folder, string name)
    {
        var copy = Path.Combine(root, name);
        Directory.CreateDirectory(copy);
        foreach (var suffix in new[] { "", "-wal" })
        {
            var file = Path.Combine(folder, PreferenceStoreOpener.FileName + suffix);
            if (File.Exists(file)) File.Copy(file, Path.Combine(copy, PreferenceStoreOpener.FileName + suffix));
        }
        return copy;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    public void a_game_stopped_between_commits_or_half_way_through_one_leaves_a_whole_save(int seed)
    {
        var folder = Path.Combine(root, "live");
        var random = new Random(seed);
        var copies = new List<string>();
        var opened = PreferenceStoreOpener.Open(folder);
        var sqlite = opened.Store;
        var store = new ObservedStore(sqlite);
        // The first commits lay out the new game; later ones are single actions.
        var atCommits = new HashSet<int> { 1, 2 };
        while (atCommits.Count < 10) atCommits.Add(random.Next(3, 400));
        var midCommit = -1;
        store.BeforeCommit = n =>
        {
            if (atCommits.Contains(n)) copies.Add(snapshot(folder, $"before-{n}"));
            midCommit = atCommits.Contains(n) ? n : -1;
        };
        sqlite.RowWritten = row =>
        {
            if (midCommit > 0 && row == 1) copies.Add(snapshot(folder, $"during-{midCommit}"));
        };
        using (var session = new RandomSession(seed, store))
        {
            var fault = session.play(120);
            Assert.True(fault == null, fault);
        }
        sqlite.Dispose();
        Assert.True(copies.Count >= 10, $"only {copies.Count} copies were taken");

        var content = ContentLibrary.load(HeadlessHost.DefaultContentFolder);
        foreach (var copy in copies)
        {
            var result = PreferenceStoreOpener.Open(copy);
            using var saved = result.Store;
            Assert.True(result.RecoveredMessage == null, $"{copy}: {result.RecoveredMessage}");
            var faults = SaveInvariants.check(saved, content);
            Assert.True(faults.Count == 0, $"{Path.GetFileName(copy)}: {string.Join("; ", faults)}");
            using var host = HeadlessHost.Start(saved);
            host.Frames(2);
            var audit = new SaveAudit().check();
            Assert.True(audit == null, $"{Path.GetFileName(copy)} after a restart: {audit}");
        }
    }
}
