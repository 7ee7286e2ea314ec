namespace Homemerge.Testing;

/// <summary>
/// The app closed and opened again on the same save, as the random players do it: the clock
/// goes on from where it stood, and every saved chip must come back as it was.
/// </summary>
public static class SessionRestart
{
    /// <summary>Ends the game in <paramref name="host"/> and starts it again on its store, the developer aids on.</summary>
    public static HeadlessHost again(HeadlessHost host, int seed, bool tutorial = false, bool openRoom = false)
    {
        var store = host.Store;
        var now = host.Clock.UtcNow;
        host.Dispose();
        return HeadlessHost.Start(store, seed, now, openRoom: openRoom, tutorial: tutorial, dev: true);
    }

    /// <summary>The first chip of <paramref name="before"/> (a <see cref="SaveAudit.snapshot"/>) that the restart did not bring back as it was, or null.</summary>
    public static string? chipsChanged(SortedDictionary<int, string> before, SortedDictionary<int, string> after)
    {
        foreach (var (id, state) in before)
        {
            // A bubble may have run out while the app was closed; everything else comes back as it was.
            if (!after.TryGetValue(id, out var restored) && state.Contains("bubble True", StringComparison.Ordinal)) continue;
            if (restored != state) return $"chip {id} was '{state}' before the restart and is '{restored ?? "gone"}' after it";
        }
        return null;
    }
}
