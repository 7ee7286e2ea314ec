using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Content;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Image = Homemerge.Engine.Ui.Image;

namespace Homemerge.Game.Tests.Ui;

/// <summary>
/// Every text the built scenes hold, portrait and landscape, read as a player reads it at the
/// default window: how high its capitals stand and how it stands out from what is under it.
/// </summary>
[Collection("Game")]
public sealed class ReadabilityTests
{
    // The default window's height (540 x 960 portrait, 960 x 540 landscape).
    private const float PortraitWindowHeight = 960f;
    private const float LandscapeWindowHeight = 540f;

    // Nunito's capitals over the size a text is asked at (raylib's size is the line's height).
    private const float CapOverSize = 0.705f / 1.364f;
    private const float MinCapPixels = 12f;

    // The scale a popup is shown at in the landscape group.
    private const float LandscapePopupScale = 0.8f;

    // Developer aids are not for players.
    private static readonly string[] Exempt = { "DebugPanel", "DevKeys", "FrameCounter" };


    public sealed record Reading(string Path, string Value, float CapPixels, float Contrast, float Needed, string Background);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void every_text_stands_12_px_high_at_the_default_window(bool landscape)
    {
        using var host = HeadlessHost.Start(landscape: landscape);
        var small = Read(landscape).Where(r => r.CapPixels < MinCapPixels - 0.01f)
            .Select(r => $"{r.Path} \"{r.Value}\" {r.CapPixels:0.0} px").ToList();
        Assert.True(small.Count == 0, "texts under 12 px:\n" + string.Join("\n", small));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void every_text_stands_out_from_what_is_under_it(bool landscape)
    {
        using var host = HeadlessHost.Start(landscape: landscape);
        var faint = Read(landscape).Where(r => r.Contrast < r.Needed - 0.005f)
            .Select(r => $"{r.Path} \"{r.Value}\" {r.Contrast:0.00}:1 on {r.Background} (needs {r.Needed})").ToList();
        Assert.True(faint.Count == 0, "texts too faint:\n" + string.Join("\n", faint));
    }

    [Fact]
    public void the_readings_see_what_the_rules_are_about()
    {
        // The figures come out of the scene as a player meets it: the ribbon title is white on
        // the title colour, the chip digit white on the level badge, the panel's help ink on the panel.
        using var host = HeadlessHost.Start();
        var readings = Read(false);
        Reading one(string end) => readings.First(r => r.Path.EndsWith(end, StringComparison.Ordinal));

        var ribbon = one("LevelPopup/Body/Title/TitleText");
        Assert.Equal(Readability.Contrast(Color.White, Theme.Title), ribbon.Contrast, 2);
        var digit = one("Templates/Chip/Icon/LevelBadge/LevelText");
        Assert.Equal(Readability.Contrast(Color.White, Theme.LevelBadge), digit.Contrast, 2);
        Assert.Equal(ChipTemplateBuilderSize() * 0.5f * CapOverSize, digit.CapPixels, 1);
        Assert.True(readings.Count > 60, $"only {readings.Count} texts found");
    }

    private static float ChipTemplateBuilderSize() => Homemerge.Game.Content.Scenes.ChipTemplateBuilder.LevelDigitSize;

    [Fact]
    public void the_star_chain_is_called_stars_wherever_the_player_sees_it_and_keeps_its_saved_type()
    {
        using var host = HeadlessHost.Start();
        var stars = ContentLibrary.current.items.Where(i => i.type.ToString() == "Exp").OrderBy(i => i.level).ToList();
        Assert.NotEmpty(stars);
        Assert.All(stars, s => Assert.StartsWith("Exp_", s.id));
        Assert.All(stars, s => Assert.Contains("Star", s.title));
        Assert.Equal("Stars", Homemerge.Game.Tasks.InfoPopup.chainTitle("Exp"));
        Assert.DoesNotContain(ContentLibrary.current.items, i => i.title.Contains("Exp", StringComparison.OrdinalIgnoreCase));
        // Other chains keep their type name, spaced.
        Assert.Equal(" Brown Chest", Homemerge.Game.Tasks.InfoPopup.chainTitle("BrownChest"));
    }

    /// <summary>Every text in the interface, with its capitals' height in window pixels and its contrast.</summary>
    public static List<Reading> Read(bool landscape)
    {
        var canvas = UIController.instance!.canvasUI!;
        var canvasRt = (RectTransform)canvas.Transform;
        var pixelsPerUnit = (landscape ? LandscapeWindowHeight : PortraitWindowHeight) / canvasRt.Size.Y;
        var readings = new List<Reading>();
        foreach (var text in canvas.GameObject.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var path = PathOf(text.Transform);
            if (Exempt.Any(e => path.Contains(e, StringComparison.Ordinal))) continue;
            if (text.Color.A <= 0.01f || HiddenChipPart(text.Transform)) continue;
            var scale = text.Transform.LossyScale.Y / canvasRt.LossyScale.Y;
            if (landscape && InPopup(text.Transform)) scale *= LandscapePopupScale;
            var cap = text.FontSize * scale * pixelsPerUnit * CapOverSize;
            var (under, what) = Under(text);
            var fill = Readability.Over(text.Color, under);
            var needed = Readability.NeededContrast(text.FontSize * scale, text.Bold);
            // Over the room, of any colour, only the text's own outline parts it from what is behind.
            var contrast = what == OverTheRoom
                ? text.Outline.A > 0.5f ? Readability.Contrast(text.Color with { A = 1 }, text.Outline with { A = 1 }) : 1f
                : Readability.Contrast(fill, under);
            readings.Add(new Reading(path, text.Value, cap, contrast, needed, what));
        }
        return readings;
    }

    // A part a chip keeps hidden where it is drawn too small (a display chip's level badge).
    private static bool HiddenChipPart(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
        {
            if (p.GameObject.GetComponent<Chip>() != null) return false;
            if (!p.GameObject.ActiveSelf && p.Parent?.Parent?.GameObject.GetComponent<Chip>() != null) return true;
        }
        return false;
    }

    private const string OverTheRoom = "the room";

    private static bool InPopup(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.GameObject.GetComponent<Popup>() is { tween: not null } && p.Find("Backdrop") != null) return true;
        return false;
    }

    /// <summary>
    /// The opaque colour under a text's middle: the graphics drawn before it, last first (earlier
    /// siblings' trees, then the parent, up to the canvas), each translucent one laid over the next.
    /// A picture under a text has no one colour: the text is read against the picture's name.
    /// </summary>
    private static (Color Colour, string What) Under(Text text)
    {
        var (min, max) = ((RectTransform)text.Transform).WorldRect();
        var centre = (min + max) / 2;
        var layers = new List<Image>();
        for (var node = text.Transform; node.Parent != null; node = node.Parent)
        {
            // The room screen's interface lies over the room itself.
            if (node.GameObject.Name == UIController.RoomScreen) return (Theme.Background, OverTheRoom);
            var parent = node.Parent;
            for (var i = node.SiblingIndex - 1; i >= 0; i--)
                if (Behind(parent.GetChild(i), centre, layers)) return Blend(layers);
            if (Covers(parent.GameObject.GetComponent<Image>(), centre, layers)) return Blend(layers);
        }
        layers.Add(null!);
        return Blend(layers);
    }

    // Walks a drawn tree last child first; true once an opaque layer is found.
    private static bool Behind(Transform t, Vector2 centre, List<Image> layers)
    {
        if (!t.GameObject.ActiveSelf) return false;
        for (var i = t.ChildCount - 1; i >= 0; i--)
            if (Behind(t.GetChild(i), centre, layers)) return true;
        return Covers(t.GameObject.GetComponent<Image>(), centre, layers);
    }

    private static bool Covers(Image? image, Vector2 centre, List<Image> layers)
    {
        if (image == null || !image.Enabled || image.Color.A <= 0.01f) return false;
        if (image.Sprite is { Shape: SpriteShape.RoundedOutline or SpriteShape.Ring }) return false;
        if (image.Fill != ImageFill.None) return false;
        if (!((RectTransform)image.Transform).ContainsWorldPoint(centre)) return false;
        layers.Add(image);
        return image.Color.A >= 0.99f || image.Sprite is { Shape: SpriteShape.Picture };
    }

    private static (Color, string) Blend(List<Image> layers)
    {
        var bottom = layers[^1];
        if (bottom != null && bottom.Sprite is { Shape: SpriteShape.Picture } picture && bottom.Color.A >= 0.99f)
            return (PictureColour, "picture " + picture.Name);
        var colour = bottom?.Color is { A: >= 0.99f } c ? c : Theme.Background;
        for (var i = layers.Count - 2; i >= 0; i--) colour = Readability.Over(layers[i].Color, colour);
        return (colour with { A = 1 }, bottom == null ? "the screen" : PathOf(bottom.Transform));
    }

    // A picture's colours are many; text over one must carry its own outline or pill (none does).
    private static readonly Color PictureColour = new(0.5f, 0.5f, 0.5f);

    private static string PathOf(Transform t)
    {
        var names = new List<string>();
        for (var p = t; p != null; p = p.Parent) names.Add(p.GameObject.Name);
        names.Reverse();
        return string.Join('/', names);
    }
}
