using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;
using Homemerge.Game.Content.Scenes;

namespace Homemerge.Game.Ui;

/// <summary>
/// The interface size on the two screens: each group of controls (the header, the gear, the
/// item panel, the strip's buttons, the room's top row and bottom buttons, the toast) is scaled
/// about the edge or corner it hangs from, as far as the chosen size and its space allow, and the
/// board gives way, shrinking if it must, so it stays whole between them. Applied at start and
/// on every change of the setting, always from the layout as built.
/// </summary>
public sealed class InterfaceSizing : Component
{
    /// <summary>Canvas units kept between a grown group and the screen's edge or its neighbour.</summary>
    public const float Gap = 16f;

    private sealed record Piece(RectTransform rt, Vector3 position, Vector3 scale);

    private readonly Dictionary<RectTransform, Piece> built = new();
    private RectTransform? board;
    private RectTransform? boardScreen;
    private RectTransform? roomScreen;
    private RectTransform? toast;
    private int appliedScale = -1;

    /// <summary>Starts sizing the screens under <paramref name="controller"/>'s canvas.</summary>
    public static InterfaceSizing attach(UIController controller)
    {
        var sizing = controller.GameObject.GetComponent<InterfaceSizing>() ?? controller.GameObject.AddComponent<InterfaceSizing>();
        var canvas = controller.canvasUI?.Transform;
        sizing.boardScreen = canvas?.Find(UIController.BoardScreen) as RectTransform;
        sizing.roomScreen = canvas?.Find(UIController.RoomScreen) as RectTransform;
        sizing.toast = canvas?.Find("Toast/Pill") as RectTransform;
        sizing.board = controller.grid?.Transform.Parent as RectTransform;
        sizing.apply(force: true);
        return sizing;
    }

    protected override void OnEnable() => PlayerSettings.changed += onChanged;

    protected override void OnDisable() => PlayerSettings.changed -= onChanged;

    private void onChanged()
    {
        var was = appliedScale;
        apply(force: false);
        // The room's bands changed with it: the room is framed between them again.
        if (appliedScale != was) Tasks.RoomController.instance?.refit();
    }

    /// <summary>Sizes every group for the current interface size (again only when it changed, unless forced).</summary>
    public void apply(bool force)
    {
        var percent = PlayerSettings.uiScale;
        if (!force && percent == appliedScale) return;
        appliedScale = percent;
        var factor = percent / 100f;
        if (boardScreen != null) sizeBoardScreen(boardScreen, factor);
        if (roomScreen != null) sizeRoomScreen(roomScreen, factor);
        if (toast != null && toast.Parent is RectTransform toastLayer)
        {
            var within = rectIn(toastLayer, toastLayer);
            var r = reset(toast, toastLayer);
            var s = fitted(factor, (within.Size.X - 2 * Gap) / r.Size.X);
            grow(toast, toastLayer, new Vector2(r.Centre.X, r.Max.Y), s);
        }
    }

    private void sizeBoardScreen(RectTransform screen, float factor)
    {
        var area = rectIn(screen, screen);
        var header = find(screen, HeaderBuilder.Header);
        var gear = find(screen, SettingsPopupBuilder.GearButton);
        var panels = new[] { find(screen, "ItemPanel"), find(screen, "TutorialInfoPanel") };
        var home = find(screen, UIController.RoomButton);
        var bag = find(screen, "InventoryButton");
        var rewards = find(screen, StorageBuilder.Name);
        var all = new[] { header, gear, home, bag, rewards, board }.Concat(panels);
        foreach (var rt in all) if (rt != null) reset(rt, screen);
        if (header == null || home == null || bag == null || rewards == null || panels[0] == null) return;
        var panelRects = panels.Where(p => p != null).Select(p => rectIn(p!, screen)).ToList();
        Box free;
        if (GameApp.IsLandscape)
        {
            // The panel's column on the left over Home and the Bag, Rewards in the right corner, the gear in the top one.
            var gearBox = gear != null ? rectIn(gear, screen) : new Box(area.Max, area.Max);
            if (gear != null) grow(gear, screen, gearBox.Max, factor);
            var corner = Box.union(rectIn(home, screen), rectIn(bag, screen));
            grow(home, screen, corner.Min, factor);
            grow(bag, screen, corner.Min, factor);
            var buttonsTop = corner.Min.Y + corner.Size.Y * factor;
            var p = panelRects[0];
            var ps = fitted(factor, (p.Max.Y - buttonsTop - Gap) / p.Size.Y);
            foreach (var panel in panels) if (panel != null) grow(panel, screen, new Vector2(p.Min.X, p.Max.Y), ps);
            var r = rectIn(rewards, screen);
            grow(rewards, screen, new Vector2(r.Max.X, r.Min.Y), factor);
            // Centred, clear of the panel's column and of the gear.
            var h = rectIn(header, screen);
            var gearLeft = gearBox.Max.X - gearBox.Size.X * factor;
            var half = MathF.Min(h.Centre.X - (p.Min.X + p.Size.X * ps), gearLeft - h.Centre.X) - Gap;
            var hs = fitted(factor, 2 * half / h.Size.X);
            grow(header, screen, new Vector2(h.Centre.X, h.Max.Y), hs);
            var left = MathF.Max(p.Min.X + p.Size.X * ps, withBadge(bag, screen).Max.X) + Gap;
            var right = MathF.Min(withBadge(rewards, screen).Min.X, gearLeft) - Gap;
            free = new Box(new Vector2(left, area.Min.Y + Gap), new Vector2(right, h.Max.Y - h.Size.Y * hs - Gap));
        }
        else
        {
            // The header across the top, the strip (Home, Bag, panel, Rewards, the gear over it) across the bottom.
            var h = rectIn(header, screen);
            var hs = fitted(factor, (area.Size.X - 2 * Gap) / h.Size.X);
            grow(header, screen, new Vector2(h.Centre.X, h.Max.Y), hs);
            var stripPieces = new[] { home, bag, rewards, gear }.Concat(panels).Where(x => x != null).Select(x => x!).ToList();
            var strip = stripPieces.Select(x => rectIn(x, screen)).Aggregate(Box.union);
            var ss = fitted(factor, (area.Size.X - 2 * Gap) / strip.Size.X);
            var foot = new Vector2(strip.Centre.X, strip.Min.Y);
            foreach (var piece in stripPieces) grow(piece, screen, foot, ss);
            free = new Box(new Vector2(area.Min.X + Gap, strip.Min.Y + strip.Size.Y * ss + Gap), new Vector2(area.Max.X - Gap, h.Max.Y - h.Size.Y * hs - Gap));
        }
        if (board != null) fitBoard(board, screen, free);
    }

    private void sizeRoomScreen(RectTransform screen, float factor)
    {
        var area = rectIn(screen, screen);
        var landscape = GameApp.IsLandscape;
        var topBand = area.Size.Y * InterfaceSize.topBand(landscape);
        var bottomBand = area.Size.Y * InterfaceSize.bottomBand(landscape);
        var header = find(screen, HeaderBuilder.Header);
        var gear = find(screen, SettingsPopupBuilder.GearButton);
        var row = new[] { find(screen, GiftButtonBuilder.Name), find(screen, RoomScreenBuilder.PlayButton), find(screen, RoomScreenBuilder.TasksButton) }
            .Where(x => x != null).Select(x => x!).ToList();
        foreach (var rt in row.Concat(new[] { header, gear }.Where(x => x != null).Select(x => x!))) reset(rt, screen);

        if (header != null)
        {
            // The counters with the countdown that hangs under them, and the gear, stay in the top band.
            var h = drawn(header, screen);
            var g = gear != null ? drawn(gear, screen) : new Box(area.Max, area.Max);
            var inBand = (topBand - (area.Max.Y - h.Max.Y)) / h.Size.Y;
            var gs = fitted(factor, (topBand - (area.Max.Y - g.Max.Y)) / MathF.Max(1, g.Size.Y));
            float hs;
            Vector2 hangs;
            if (landscape)
            {
                // Centred: it keeps clear of the gear on both sides.
                var half = MathF.Min(h.Centre.X - area.Min.X, g.Max.X - g.Size.X * gs - h.Centre.X) - Gap;
                hs = fitted(factor, MathF.Min(inBand, 2 * half / h.Size.X));
                hangs = new Vector2(h.Centre.X, h.Max.Y);
            }
            else
            {
                // From the left, up to the gear, which grows towards the corner no further than the counters allow.
                gs = fitted(gs, (area.Max.X - Gap - h.Max.X - Gap) / g.Size.X);
                hs = fitted(factor, MathF.Min(inBand, (g.Max.X - g.Size.X * gs - Gap - h.Min.X) / h.Size.X));
                hangs = new Vector2(h.Min.X, h.Max.Y);
            }
            grow(header, screen, hangs, hs);
            if (gear != null)
            {
                grow(gear, screen, g.Max, gs);
                // Its right edge no nearer the counters than the screen's edge allows.
                var right = MathF.Min(area.Max.X - Gap, MathF.Max(g.Max.X, h.Max.X + Gap + g.Size.X * gs));
                if (!landscape) move(gear, screen, new Vector2(right - g.Max.X, 0));
            }
        }

        if (row.Count > 0)
        {
            // Each button about its lowest point (a countdown hangs under the gift); as one, kept apart and in the band.
            var boxes = row.Select(x => (button: x, box: drawn(x, screen))).OrderBy(b => b.box.Centre.X).ToList();
            var s = factor;
            foreach (var (_, b) in boxes)
            {
                s = MathF.Min(s, (bottomBand - (b.Min.Y - area.Min.Y)) / b.Size.Y);
                s = MathF.Min(s, (b.Centre.X - area.Min.X - Gap) / (b.Size.X / 2));
                s = MathF.Min(s, (area.Max.X - Gap - b.Centre.X) / (b.Size.X / 2));
            }
            for (var i = 1; i < boxes.Count; i++)
                s = MathF.Min(s, (boxes[i].box.Centre.X - boxes[i - 1].box.Centre.X - Gap) / ((boxes[i].box.Size.X + boxes[i - 1].box.Size.X) / 2));
            s = fitted(factor, s);
            foreach (var (button, b) in boxes) grow(button, screen, new Vector2(b.Centre.X, b.Min.Y), s);
        }
    }

    /// <summary>The board as built if it fits the space left, else the largest that does, as near its place as it can be.</summary>
    private static void fitBoard(RectTransform board, RectTransform screen, Box free)
    {
        var b = rectIn(board, screen);
        var k = MathF.Min(1f, MathF.Min(free.Size.X / b.Size.X, free.Size.Y / b.Size.Y));
        var size = b.Size * k;
        var centre = new Vector2(
            Math.Clamp(b.Centre.X, free.Min.X + size.X / 2, MathF.Max(free.Min.X + size.X / 2, free.Max.X - size.X / 2)),
            Math.Clamp(b.Centre.Y, free.Min.Y + size.Y / 2, MathF.Max(free.Min.Y + size.Y / 2, free.Max.Y - size.Y / 2)));
        // Scaled about its middle, then moved to the new middle.
        grow(board, screen, b.Centre, k);
        move(board, screen, centre - b.Centre);
    }

    /// <summary>The chosen size where the space allows it, never below the layout as built.</summary>
    private static float fitted(float factor, float fits) => float.IsFinite(fits) ? Math.Clamp(fits, 1f, factor) : factor;

    /// <summary>A strip button with the fill badge over its corner.</summary>
    private static Box withBadge(RectTransform button, RectTransform screen)
    {
        var box = rectIn(button, screen);
        return button.Find("FillBadge") is RectTransform badge ? Box.union(box, rectIn(badge, screen)) : box;
    }

    /// <summary>What hangs out of a group's rectangle and still belongs to it: the countdowns and the fill badges.</summary>
    private static readonly HashSet<string> hangers = new() { "TimerTag", "CountdownTag", "FillBadge", "Shadow" };

    /// <summary>The group's rectangle with whatever hangs out of it, shown or not.</summary>
    private static Box drawn(RectTransform group, RectTransform screen)
    {
        var box = rectIn(group, screen);
        foreach (var t in group.GameObject.GetComponentsInChildren<RectTransform>(includeInactive: true))
            if (hangers.Contains(t.GameObject.Name)) box = Box.union(box, rectIn(t, screen));
        return box;
    }

    private static RectTransform? find(RectTransform screen, string name) => screen.Find(name) as RectTransform;

    private Box reset(RectTransform rt, RectTransform screen)
    {
        if (!built.TryGetValue(rt, out var piece)) built[rt] = piece = new Piece(rt, rt.LocalPosition, rt.LocalScale);
        rt.LocalScale = piece.scale;
        rt.LocalPosition = piece.position;
        return rectIn(rt, screen);
    }

    /// <summary>Scales <paramref name="rt"/> by <paramref name="s"/> about <paramref name="about"/> (screen units).</summary>
    private static void grow(RectTransform rt, RectTransform screen, Vector2 about, float s)
    {
        var r = rectIn(rt, screen);
        var pivot = r.Min + rt.Pivot * r.Size;
        rt.LocalScale *= s;
        move(rt, screen, about + (pivot - about) * s - pivot);
    }

    private static void move(RectTransform rt, RectTransform screen, Vector2 by)
    {
        var unit = relativeScale(rt.Parent, screen);
        rt.LocalPosition += new Vector3(by / unit, 0);
    }

    private static Vector2 relativeScale(Transform? parent, RectTransform screen)
    {
        var p = parent?.LossyScale ?? Vector3.One;
        var s = screen.LossyScale;
        return new Vector2(p.X / s.X, p.Y / s.Y);
    }

    /// <summary>A rectangle in screen units, from the screen's lower left corner.</summary>
    public readonly record struct Box(Vector2 Min, Vector2 Max)
    {
        public Vector2 Size => Max - Min;
        public Vector2 Centre => (Min + Max) / 2;
        public static Box union(Box a, Box b) => new(Vector2.Min(a.Min, b.Min), Vector2.Max(a.Max, b.Max));
        public bool overlaps(Box o) => Min.X < o.Max.X && o.Min.X < Max.X && Min.Y < o.Max.Y && o.Min.Y < Max.Y;
        public bool inside(Box o, float slack = 0.5f) => Min.X >= o.Min.X - slack && Min.Y >= o.Min.Y - slack && Max.X <= o.Max.X + slack && Max.Y <= o.Max.Y + slack;
    }

    /// <summary><paramref name="rt"/>'s rectangle in <paramref name="screen"/>'s units, from its lower left corner.</summary>
    public static Box rectIn(RectTransform rt, RectTransform screen)
    {
        var (min, max) = rt.WorldRect();
        var (origin, _) = screen.WorldRect();
        var s = screen.LossyScale;
        var scale = new Vector2(s.X, s.Y);
        return new Box((min - origin) / scale, (max - origin) / scale);
    }
}
