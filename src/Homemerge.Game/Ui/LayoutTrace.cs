using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// Tells a window test where named interface objects are (HOMEMERGE_TRACE=layout), so it taps
/// what the game shows instead of a point it was told: "layout LevelUpButton 350,1285 730,1375"
/// once an object shows and has stood still a few frames, "layout LevelUpButton hidden" once it
/// goes. Only in a traced game: nothing adds it otherwise.
/// </summary>
public sealed class LayoutTrace : Component
{
    public const string Topic = "layout";

    /// <summary>The objects told, by name: the level star, the buttons of the popups a test opens.</summary>
    public static readonly string[] Named = { "Star", "LevelUpButton", "QuitButton", "NextButton" };

    // A popup grows into place: its rectangle is told once it stops changing.
    private const int SettleFrames = 8;

    private readonly Dictionary<string, (string Rect, int Still, string Told)> seen = new();
    private readonly List<RectTransform> candidates = new();
    private long candidatesVersion = -1;

    protected override void OnLateUpdate()
    {
        if (!Trace.IsOn(Topic)) return;
        if (candidatesVersion != UiTree.Version) findCandidates();
        foreach (var name in Named)
        {
            var rect = shown(name) is { } rt ? Trace.RectOf(rt) : "hidden";
            seen.TryGetValue(name, out var was);
            var still = rect == was.Rect ? was.Still + 1 : 0;
            var told = was.Told;
            if (rect != told && (still >= SettleFrames || (rect == "hidden" && told != null)))
            {
                Trace.Emit(Topic, name + " " + rect);
                told = rect;
            }
            seen[name] = (rect, still, told!);
        }
    }

    private void findCandidates()
    {
        candidatesVersion = UiTree.Version;
        candidates.Clear();
        // A named object may draw nothing itself (a button's face is a child): found through what it holds.
        var found = new HashSet<RectTransform>();
        foreach (var graphic in SceneManager.FindAll<Graphic>(includeInactive: true))
            for (var t = graphic.Transform; t != null; t = t.Parent)
                if (t is RectTransform rt && Array.IndexOf(Named, t.GameObject.Name) >= 0 && found.Add(rt)) candidates.Add(rt);
    }

    /// <summary>The object of that name a player sees now: active, in no switched-off canvas.</summary>
    private RectTransform? shown(string name)
    {
        foreach (var rt in candidates)
        {
            var go = rt.GameObject;
            if (!go.IsAlive || go.Name != name || !go.ActiveInHierarchy || inHiddenCanvas(go)) continue;
            return rt;
        }
        return null;
    }

    private static bool inHiddenCanvas(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return true;
        return false;
    }
}
