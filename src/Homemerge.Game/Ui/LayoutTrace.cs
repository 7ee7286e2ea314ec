using System.Globalization;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// Tells a window test where named interface objects are (HOMEMERGE_TRACE=layout), so it taps
/// what the game shows instead of a point it was told: "layout LevelUpButton 350,1285 730,1375"
/// once an object shows and has stood still a few frames, "layout LevelUpButton hidden" once it
/// goes. The board's cells are told as "cell 0" to "cell 62", row by row from the top left, the
/// inventory's slots as "slot 0" on. Only in a traced game: nothing adds it otherwise.
/// </summary>
public sealed class LayoutTrace : Component
{
    public const string Topic = "layout";

    /// <summary>
    /// The objects told: the name told, the object's own name and, where that name is common,
    /// the object it lies in. The level star, the item panel's Sell and Undo buttons, the bag,
    /// the coin counter's value, the toast's pill, the inventory's title and buy cell, the
    /// buttons of the popups a test opens.
    /// </summary>
    public static readonly (string Told, string Object, string? Within)[] Named =
    {
        ("Star", "Star", null),
        ("LevelUpButton", "LevelUpButton", null),
        ("QuitButton", "QuitButton", null),
        ("NextButton", "NextButton", null),
        ("SellButton", "SellButton", null),
        ("UndoButton", "UndoButton", null),
        ("InventoryButton", "InventoryButton", null),
        ("Pill", "Pill", null),
        ("CoinsValue", "ValueText", "CoinsCounter"),
        ("InventoryTitle", "Title", "InventoryPopup"),
        ("InventoryBuyCell", "NewCell", "InventoryPopup"),
    };

    /// <summary>Objects whose children are told by number: the board's cells and the inventory's slots, the buy cell left out.</summary>
    private static readonly (string Prefix, string Group, string Within, string? Skip)[] Groups =
    {
        ("cell ", "Cells", "BoardFrame", null),
        ("slot ", "InventorySlots", "InventoryPopup", "NewCell"),
    };

    // A popup grows into place: its rectangle is told once it stops changing.
    private const int SettleFrames = 8;
    private static readonly (int, int, int, int) Hidden = (int.MinValue, 0, 0, 0);

    /// <summary>What was last seen and told of one object; compared as numbers, so a still frame builds no string.</summary>
    private sealed class Watched(string name, int entry)
    {
        public readonly string Name = name;
        // The entry of Named it tells, or -1 for a numbered child, whose object is Target.
        public readonly int Entry = entry;
        public RectTransform? Target;
        public (int, int, int, int) Seen = Hidden;
        public int Still;
        public (int, int, int, int)? Told;
    }

    private readonly List<Watched> watched = Named.Select((n, e) => new Watched(n.Told, e)).ToList();
    private readonly Dictionary<string, Watched> byName = new();
    // The named objects found, each with the index of its entry in Named.
    private readonly List<(RectTransform Rt, int Entry)> candidates = new();
    private long candidatesVersion = -1;

    protected override void OnLateUpdate()
    {
        if (!Trace.IsOn(Topic)) return;
        if (candidatesVersion != UiTree.Version) findCandidates();
        foreach (var w in watched)
        {
            var target = w.Entry >= 0 ? shown(w.Entry) : w.Target;
            var rect = target != null && isShown(target.GameObject) ? Trace.PixelRectOf(target) : Hidden;
            w.Still = rect == w.Seen ? w.Still + 1 : 0;
            w.Seen = rect;
            var hidden = rect == Hidden;
            if (w.Told == rect || (w.Still < SettleFrames && !(hidden && w.Told != null))) continue;
            Trace.Emit(Topic, w.Name + " " + (hidden ? "hidden" : Trace.Format(rect)));
            w.Told = rect;
        }
    }

    private Watched watch(string name)
    {
        if (byName.TryGetValue(name, out var w)) return w;
        w = new Watched(name, -1);
        byName[name] = w;
        watched.Add(w);
        return w;
    }

    private void findCandidates()
    {
        candidatesVersion = UiTree.Version;
        candidates.Clear();
        foreach (var w in watched) w.Target = null;
        // Each object is looked at once: once one was seen, so were the objects it lies in.
        // A named object may draw nothing itself (a button's face is a child): found through what it holds.
        var found = new HashSet<Transform>();
        foreach (var graphic in SceneManager.FindAll<Graphic>(includeInactive: true))
            for (var t = graphic.Transform; t != null; t = t.Parent)
            {
                if (!found.Add(t)) break;
                if (t is not RectTransform rt) continue;
                for (var e = 0; e < Named.Length; e++)
                    if (t.GameObject.Name == Named[e].Object && within(t, Named[e].Within)) candidates.Add((rt, e));
                foreach (var g in Groups)
                    if (t.GameObject.Name == g.Group && within(t, g.Within)) watchChildren(rt, g.Prefix, g.Skip);
            }
    }

    /// <summary>The object of an entry a player sees now: active, in no switched-off canvas.</summary>
    private RectTransform? shown(int entry)
    {
        foreach (var (rt, e) in candidates)
            if (e == entry && isShown(rt.GameObject)) return rt;
        return null;
    }

    private void watchChildren(RectTransform group, string prefix, string? skip)
    {
        var n = 0;
        for (var i = 0; i < group.ChildCount; i++)
        {
            var child = group.GetChild(i);
            if (child.GameObject.Name == skip || child is not RectTransform rt) continue;
            watch(prefix + n.ToString(CultureInfo.InvariantCulture)).Target = rt;
            n++;
        }
    }

    private static bool within(Transform t, string? name)
    {
        if (name == null) return true;
        for (var p = t.Parent; p != null; p = p.Parent)
            if (p.GameObject.Name == name) return true;
        return false;
    }

    private static bool isShown(GameObject go) => go.IsAlive && go.ActiveInHierarchy && !inHiddenCanvas(go);

    private static bool inHiddenCanvas(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return true;
        return false;
    }
}
