/*
 * Checks how UIController registers and switches windows, fades its splash and lays the game out
 * for portrait or landscape. WindowFixture.Start takes a callback that builds the scene under a
 * canvas; the tests keep what it builds in captured variables and read them once Start has
 * returned. The layout tests share Shell, which builds the parts that the layout switch moves.
 * That switch runs in the first frame, within Start, so its result is read without further steps,
 * while the splash tests step time closely around the moment of full cover.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tests.Ui;

/// <summary>
/// Classes in one xUnit collection don't run side by side. The tests need that, as they share
/// static registries and the static board size.
/// </summary>
[Collection("Game")]
public sealed class UIControllerTests
{
    [Fact]
    public void a_window_registered_twice_under_one_name_is_the_later_one_also_after_a_reload()
    {
        // The callback writes to these each time it runs, so after a reload they name the new
        // windows.
        Popup? first = null, second = null;
        using var f = WindowFixture.Start(canvas =>
        {
            first = WindowFixture.window(canvas, "InfoPopup");
            second = WindowFixture.window(canvas, "InfoPopup");
            // Popups and screens are separate registries, so one name can stand for a different
            // window in each. Among the popups the second comes last and takes the name.
            WindowFixture.controller(canvas, popups: [first, second], screens: [first], panels: [second]);
        });
        Assert.Same(second, UIController.popups["InfoPopup"]);
        Assert.Same(first, UIController.screens["InfoPopup"]);
        UIController.showPopup("InfoPopup");
        Assert.True(second!.GameObject.ActiveSelf);
        Assert.False(first!.GameObject.ActiveSelf);

        // The registries outlive the scene: the reloaded windows take over the names.
        var old = second;
        // Loading runs the callback again and overwrites second, which is why the old window was
        // put aside first.
        SceneManager.Load(0);
        Assert.Single(UIController.popups);
        Assert.NotSame(old, UIController.popups["InfoPopup"]);
        Assert.Same(second, UIController.popups["InfoPopup"]);
        // The name must lead to a window of the new scene and not to one that went with the old.
        Assert.True(UIController.popups["InfoPopup"].IsAlive);
    }

    /// <summary>
    /// The splash takes 0.3 s to cover and 0.3 s to clear. The steps add up to 0.28, 0.32, 0.52 and
    /// 0.60 s: just before full cover, just after it, while clearing, and at the end.
    /// </summary>
    [Fact]
    public void the_splash_runs_the_action_once_when_opaque_and_is_gone_0_6_s_after_the_call()
    {
        UIController? ui = null;
        Image? splash = null;
        using var f = WindowFixture.Start(canvas =>
        {
            ui = WindowFixture.controller(canvas);
            var go = new GameObject("Splash", canvas);
            go.RectTransform!.Stretch();
            splash = go.AddComponent<Image>();
            splash.Color = Color.White.WithAlpha(0);
            go.SetActive(false);
            ui.splash = splash;
        });
        var runs = new List<float>();
        // Notes the splash's alpha at each run, so the list tells both how often the action ran
        // and whether the screen was covered then.
        ui!.showHideSplash(() => runs.Add(splash!.Color.A));
        Assert.True(splash!.GameObject.ActiveSelf);

        f.Step(0.28);
        Assert.Empty(runs);
        Assert.InRange(splash.Color.A, 0.8f, 0.99f);
        f.Step(0.04);
        Assert.Equal(new[] { 1f }, runs);
        f.Step(0.2);
        Assert.True(splash.GameObject.ActiveSelf);
        f.Step(0.08);
        Assert.False(splash.GameObject.ActiveSelf);
        Assert.Equal(0, splash.Color.A);
        // A further second shows that the action doesn't come a second time.
        f.Step(1);
        Assert.Single(runs);
    }

    [Fact]
    public void showing_a_screen_switches_it_in_under_the_splash()
    {
        Popup? game = null, room = null;
        using var f = WindowFixture.Start(canvas =>
        {
            game = WindowFixture.window(canvas, "GameUI", withCanvas: true, active: true);
            room = WindowFixture.window(canvas, "RoomUI", withCanvas: true);
            // Both the object and its Canvas start switched off, so showing the screen has to turn
            // on both.
            room.GetComponent<Canvas>()!.Enabled = false;
            var ui = WindowFixture.controller(canvas, screens: [game, room]);
            var splash = new GameObject("Splash", canvas);
            splash.RectTransform!.Stretch();
            ui.splash = splash.AddComponent<Image>();
            splash.SetActive(false);
        });
        room!.showScreen();
        // At 0.25 s the splash isn't opaque yet, so the old screen must still stand; at 0.35 s the
        // exchange has been made under it.
        f.Step(0.25);
        Assert.True(game!.GameObject.ActiveSelf);
        Assert.False(room.GameObject.ActiveSelf);
        f.Step(0.1);
        Assert.False(game.GameObject.ActiveSelf);
        Assert.True(room.GameObject.ActiveSelf);
        Assert.True(room.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>The shell's parts in their portrait places, as the layout switch finds them.</summary>
    private sealed class Shell
    {
        public UIController ui = null!;
        public GridLayout grid = null!;
        public RectTransform frame = null!, gridBg = null!, info = null!, tutorialInfo = null!, header = null!, storage = null!;
        public GameObject bgPortrait = null!, bgLandscape = null!;
        public FieldController field = null!;
        /// <summary>
        /// Two separate objects, so that Assert.Same can tell which one the switch handed to the
        /// field.
        /// </summary>
        public FieldConfig portrait = new(), landscape = new();

        /// <summary>
        /// Must run inside the fixture's callback: the switch in the first frame needs the
        /// references that are set on ui at the end.
        /// </summary>
        public void build(Transform canvas)
        {
            var controllers = new GameObject("Controllers");
            ui = controllers.AddComponent<UIController>();
            field = controllers.AddComponent<FieldController>();
            field.fieldConfig = portrait;
            field.fieldHorizConfig = landscape;
            // Only its start board is looked at here; it lays out nothing.
            field.Enabled = false;
            // Neither 7 by 9 nor 9 by 7, so a switch that leaves the size alone is noticed, and so
            // is a size left over from another test.
            FieldController.widthField = 3;
            FieldController.heightField = 3;
            var game = rect("GameUI", canvas, Vector2.Zero);
            game.Stretch();
            bgPortrait = rect("BgPortrait", game, Vector2.Zero).GameObject;
            bgLandscape = rect("BgLandscape", game, Vector2.Zero).GameObject;
            bgLandscape.SetActive(false);
            frame = rect("BoardFrame", game, new Vector2(1060, 1352));
            gridBg = rect("GridBg", frame, new Vector2(1060, 1352));
            gridBg.LocalPosition = new Vector3(0, 5, 0);
            var cells = rect("Cells", frame, Vector2.Zero);
            // The margins leave exactly the room the cells need: 1060 - 44 = 1016 = 7 * 140 + 6 *
            // 6 across, and 1352 - 44 = 1308 = 9 * 140 + 8 * 6 down.
            cells.Stretch(22, 22, 22, 22);
            grid = cells.GameObject.AddComponent<GridLayout>();
            grid.CellSize = new Vector2(140, 140);
            grid.Spacing = new Vector2(6, 6);
            grid.ColumnCount = 7;
            for (var i = 0; i < 63; i++) rect("Cell", cells, new Vector2(140, 140));
            info = panel("ItemPanel", game);
            tutorialInfo = panel("TutorialInfoPanel", game);
            header = rect("Header", game, new Vector2(1040, 170));
            header.AnchoredPosition = new Vector2(12, -10);
            storage = rect("Storage", game, new Vector2(150, 150));
            ui.canvasUI = canvas.GameObject.GetComponent<Canvas>();
            ui.grid = grid;
            ui.infoPanel = info;
            ui.tutorialInfoPanel = tutorialInfo;
            ui.headerCurrencies = header;
            ui.storageTr = storage;
        }

        /// <summary>
        /// Puts every part at the same starting place; those that need another, such as gridBg and
        /// header, are moved by build afterwards.
        /// </summary>
        private static RectTransform rect(string name, Transform parent, Vector2 size)
        {
            var rt = new GameObject(name, parent).RectTransform!;
            rt.Place(new Vector2(0.5f, 0.5f), size, new Vector2(0, -100));
            return rt;
        }

        /// <summary>
        /// Starts with the portrait background on and the landscape one off, so the switch has to
        /// exchange them.
        /// </summary>
        private static RectTransform panel(string name, Transform parent)
        {
            var p = rect(name, parent, new Vector2(700, 240));
            rect("RedBg", p, Vector2.Zero);
            rect("RedHorizBg", p, Vector2.Zero).GameObject.SetActive(false);
            return p;
        }

        /// <summary>Everything the switch may move, in a form that compares as a whole.</summary>
        public string snapshot()
        {
            var scaler = ui.canvasUI!.GetComponent<CanvasScaler>()!;
            string place(RectTransform r) => $"{r.GameObject.Name} {r.LocalPosition} {r.Size} {r.LocalScale} {r.LocalEulerAngles} {r.GameObject.ActiveSelf}";
            // One line for each part, so that a failed comparison shows which of them moved.
            var parts = new[] { frame, gridBg, info, tutorialInfo, header, storage }.Select(place)
                .Concat(new[] { info, tutorialInfo }.SelectMany(p => new[] { p.Find("RedBg")!, p.Find("RedHorizBg")! }).Select(t => $"{t.GameObject.ActiveSelf}"))
                .Append($"{grid.ColumnCount} {bgPortrait.ActiveSelf} {bgLandscape.ActiveSelf} {scaler.MatchWidthOrHeight} {scaler.ReferenceResolution}");
            return string.Join("\n", parts);
        }
    }

    /// <summary>
    /// Portrait is the layout the scene is built in, so the switch may change the board size but
    /// nothing that the snapshot holds.
    /// </summary>
    [Fact]
    public void the_portrait_group_keeps_the_scene_layout_and_gets_the_7_by_9_board()
    {
        var shell = new Shell();
        string? before = null;
        using var f = WindowFixture.Start(canvas =>
        {
            shell.build(canvas);
            // Taken before the first frame, which runs the switch.
            before = shell.snapshot();
        });
        Assert.Equal(before, shell.snapshot());
        Assert.Equal((7, 9), (FieldController.widthField, FieldController.heightField));
        Assert.Same(shell.portrait, shell.field.fieldConfig);
    }

    [Fact]
    public void the_landscape_group_gets_the_landscape_layout_and_the_9_by_7_board()
    {
        var shell = new Shell();
        using var f = WindowFixture.Start(shell.build, orientation: 1, screen: new Vector2(1920, 1080));

        Assert.Equal(9, shell.grid.ColumnCount);
        foreach (var panel in new[] { shell.info, shell.tutorialInfo })
        {
            Assert.Equal(new Vector3(-802, 135, 0), panel.LocalPosition);
            Assert.Equal(Homemerge.Game.Content.Scenes.ItemPanelBuilder.LandscapeSize, panel.Size);
            Assert.False(panel.Find("RedBg")!.GameObject.ActiveSelf);
            Assert.True(panel.Find("RedHorizBg")!.GameObject.ActiveSelf);
        }
        Assert.Equal(new Vector3(0, -53, 0), shell.frame.LocalPosition);
        Assert.Equal(new Vector2(1352, 1060), shell.frame.Size);
        Assert.Equal(Vector3.Zero, shell.gridBg.LocalPosition);
        // The background keeps its upright shape and is turned a quarter to fill the frame, which
        // now lies on its side.
        Assert.Equal(90, shell.gridBg.LocalEulerAngles.Z, 3);
        // Only the height changes; the 12 across is what build gave it.
        Assert.Equal(new Vector2(12, 34), shell.header.AnchoredPosition);
        Assert.Equal(new Vector3(709, -425, 0), shell.storage.LocalPosition);
        Assert.False(shell.bgPortrait.ActiveSelf);
        Assert.True(shell.bgLandscape.ActiveSelf);
        Assert.Equal((9, 7), (FieldController.widthField, FieldController.heightField));
        Assert.Same(shell.landscape, shell.field.fieldConfig);

        // The 63 cells stand in 7 rows of 9, the grid centred in the frame.
        var cells = shell.grid.Transform.Children;
        // With nine to a row, cell 8 ends the first row and cell 9 begins the second.
        Assert.Equal(cells[0].LocalPosition.Y, cells[8].LocalPosition.Y, 3);
        Assert.Equal(cells[0].LocalPosition.X, cells[9].LocalPosition.X, 3);
        Assert.Equal(146, cells[0].LocalPosition.Y - cells[9].LocalPosition.Y, 2);
        // A step from cell to cell is 140 + 6 = 146. Cell 62 is in the seventh row, six steps
        // below the first.
        Assert.Equal(146 * 6, cells[0].LocalPosition.Y - cells[62].LocalPosition.Y, 2);
        Assert.Equal(146 * 8, cells[8].LocalPosition.X - cells[0].LocalPosition.X, 2);
        // The first and last columns lie equally far from the middle, at -584 and 584, so their
        // sum is 0.
        Assert.Equal(0, cells[0].LocalPosition.X + cells[62].LocalPosition.X, 2);
    }

    /// <summary>
    /// Width, height and the reference height expected. An aspect of 2.2 gives 1090, both 1.78 and
    /// 2.1 give 1150, and 1.33 gives 1520.
    /// </summary>
    public static TheoryData<float, float, float> aspects => new()
    {
        { 2200, 1000, 1090 },
        { 1920, 1080, 1150 },
        { 2100, 1000, 1150 },
        { 1600, 1200, 1520 },
    };

    [Theory]
    [MemberData(nameof(aspects))]
    public void the_landscape_canvas_scales_by_height_with_a_reference_height_by_aspect(float width, float height, float expected)
    {
        var shell = new Shell();
        using var f = WindowFixture.Start(shell.build, orientation: 1, screen: new Vector2(width, height));
        var scaler = shell.ui.canvasUI!.GetComponent<CanvasScaler>()!;
        Assert.Equal(1, scaler.MatchWidthOrHeight);
        Assert.Equal(1080, scaler.ReferenceResolution.X);
        Assert.Equal(expected, scaler.ReferenceResolution.Y, 0.5f);
        // The canvas is as high as the reference and as wide as the screen's shape asks.
        var canvas = (RectTransform)shell.ui.canvasUI.Transform;
        // For 1600 by 1200 the canvas is 1520 high and 1520 * 1600 / 1200, about 2027, wide.
        Assert.Equal(expected, canvas.Size.Y, 0.5f);
        Assert.Equal(expected * width / height, canvas.Size.X, 0.5f);
    }

    /// <summary>
    /// The edge case beside the table above: 1.7 itself doesn't get the fixed 1150 but a height
    /// worked out from the screen size.
    /// </summary>
    [Fact]
    public void an_aspect_of_exactly_1_7_falls_to_the_interpolated_height()
    {
        var shell = new Shell();
        using var f = WindowFixture.Start(shell.build, orientation: 1, screen: new Vector2(1700, 1000));
        var y = shell.ui.canvasUI!.GetComponent<CanvasScaler>()!.ReferenceResolution.Y;
        Assert.Equal(Tools.getNumberDependingOnScreenSize(1090, 1520), y);
        // Keeps clear of both 1150 and 1520, so that neither fixed height could pass for an
        // interpolated one.
        Assert.InRange(y, 1151, 1519);
    }
}
