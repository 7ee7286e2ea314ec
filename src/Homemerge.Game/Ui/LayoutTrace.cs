using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// Tells a window test where named interface objects are (HOMEMERGE_TRACE=layout), so it taps
/// what the game shows instead of a point it was told: "layout LevelUpButton 350,1285 730,1375"
/// once an object shows and has stood still a few frames, "layout LevelUpButton hidden" once it
/// goes. The board's cells are told as "cell 0" to "cell 62", row by row from the top left.
/// Only in a traced game: nothing adds it otherwise.
/// </summary>
public sealed class LayoutTrace : Component
{
    public const string Topic = "layout";

    /// <summary>
    /// The objects told by their own name: the level star, the item panel's Sell and Undo
    /// buttons, the bag, the toast's pill, the buttons of the popups a test opens.
    /// </summary>
    public static readonly string[] Named =
        { "Star", "LevelUpButton", "QuitButton", "NextButton", "SellButton", "UndoButton", "InventoryButton", "Pill" };

    public const string CellPrefix = "cell ";

    // A popup grows into place: its rectangle is told once it stops changing.
    private const int SettleFrames = 8;
    private static readonly (int, int, int, int) Hidden = (int.MinValue, 0, 0, 0);

    /// <summary>What was last seen and told of one object; compared as numbers, so a still frame builds no string.</summary>
    private sealed class Watched(string name)
    {
        public readonly string Name = name;
        public RectTransform? Target;
        public (int, int, int, int) Seen = Hidden;
        public int Still;
        public (int, int, int, int)? Told;
    }

    private readonly List<Watched> watched = Named.Select(name => new Watched(name)).ToList();
    private readonly List<RectTransform> candidates = new();
    private readonly List<string> cellNames = new();
    private long candidatesVersion = -1;

    protected override void OnLateUpdate()
    {
        if (!Trace.IsOn(Topic)) return;
        if (candidatesVersion != UiTree.Version) findCandidates();
        foreach (var w in watched)
        {
            var target = w.Target ?? shown(w.Name);
            var rect = target != null && isShown(target.GameObject) ? Trace.PixelRectOf(target) : Hidden;
            w.Still = rect == w.Seen ? w.Still + 1 : 0;
            w.Seen = rect;
            var hidden = rect == Hidden;
            if (w.Told == rect || (w.Still < SettleFrames && !(hidden && w.Told != null))) continue;
            Trace.Emit(Topic, w.Name + " " + (hidden ? "hidden" : Trace.Format(rect)));
            w.Told = rect;
        }
    }

    private void findCandidates()
    {
        candidatesVersion = UiTree.Version;
        candidates.Clear();
        // A named object may draw nothing itself (a button's face is a child): found through what it holds.
        var found = new HashSet<RectTransform>();
        RectTransform? cells = null;
        foreach (var graphic in SceneManager.FindAll<Graphic>(includeInactive: true))
            for (var t = graphic.Transform; t != null; t = t.Parent)
            {
                if (t is not RectTransform rt) continue;
                if (Array.IndexOf(Named, t.GameObject.Name) >= 0 && found.Add(rt)) candidates.Add(rt);
                if (t.GameObject.Name == "Cells" && t.Parent?.GameObject.Name == "BoardFrame") cells = rt;
            }
        if (cells != null) watchCells(cells);
    }

    private void watchCells(RectTransform cells)
    {
        for (var i = 0; i < cells.ChildCount; i++)
        {
            if (i == cellNames.Count)
            {
                cellNames.Add(CellPrefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
                watched.Add(new Watched(cellNames[i]));
            }
            watched[Named.Length + i].Target = cells.GetChild(i) as RectTransform;
        }
    }

    /// <summary>The object of that name a player sees now: active, in no switched-off canvas.</summary>
    private RectTransform? shown(string name)
    {
        foreach (var rt in candidates)
        {
            var go = rt.GameObject;
            if (go.Name != name || !isShown(go)) continue;
            return rt;
        }
        return null;
    }

    private static bool isShown(GameObject go) => go.IsAlive && go.ActiveInHierarchy && !inHiddenCanvas(go);

    private static bool inHiddenCanvas(GameObject go)
    {
        for (var t = go.Transform; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { Enabled: false }) return true;
        return false;
    }
}
