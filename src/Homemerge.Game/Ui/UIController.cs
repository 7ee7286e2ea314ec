using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.DevTools;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;

namespace Homemerge.Game.Ui;

/// <summary>
/// Owns the interface shell: registers every window by name, opens popups by name, runs the
/// splash fade between screens and switches to the landscape layout for that player group.
/// </summary>
[ExecutionOrder(-60)]
public sealed class UIController : Component
{
    public const string RoomScreen = "RoomUI";
    // Windows that game code opens by name.
    public const string EnergyPopup = "EnergyPopup";
    public const string InfoPopup = "InfoPopup";
    public const string InventoryPopup = "InventoryPopup";
    public const string LevelPopup = "LevelPopup";
    public const string TaskPopup = "TaskPopup";
    public const string TasksPopup = "TasksPopup";
    public const string VariantsPopup = "VariantsPopup";
    public const string ConfirmPopup = "ConfirmPopup";
    public const string SettingsPopup = "SettingsPopup";
    public const string RoomFinishedPopup = "RoomFinishedPopup";
    public const string BoardScreen = "GameUI";
    /// <summary>The board screen's way back to the room.</summary>
    public const string RoomButton = "RoomButton";

    /// <summary>Scale of the board frame in the landscape layout.</summary>
    public const float LandscapeBoardScale = 0.9f;

    public static UIController? instance;
    public static Dictionary<string, Popup> popups = new();
    public static Dictionary<string, Popup> screens = new();
    public static Dictionary<string, Popup> panels = new();

    public List<Popup> popupsList = new();
    public List<Popup> screensList = new();
    public List<Popup> panelsList = new();
    public Canvas? canvasUI;
    public Image? splash;
    public GridLayout? grid;
    public RectTransform? tutorialInfoPanel;
    public RectTransform? infoPanel;
    public RectTransform? headerCurrencies;
    public RectTransform? storageTr;
    public Camera? cameraUI;

    static UIController() => ProcessState.Register(() =>
    {
        instance = null;
        popups = new();
        screens = new();
        panels = new();
    });

    protected override void OnCreate()
    {
        instance = this;
        register(popupsList, popups);
        register(screensList, screens);
        register(panelsList, panels);
        // Every tween runs on real time with a time scale of 1: the engine has no other time base.
        Platform.TargetFrameRate = 60;
    }

    /// <summary>A later window of the same name replaces the earlier one, also one left from a previous load.</summary>
    private static void register(List<Popup> list, Dictionary<string, Popup> registry)
    {
        foreach (var p in list)
            if (p != null) registry[p.GameObject.Name] = p;
    }

    protected override void OnStart()
    {
        updateLandscapeView();
        InterfaceSizing.attach(this);
    }

    protected override void OnUpdate()
    {
        // Developer key: nothing in the game opens the energy offer on demand.
        if (DevMode.enabled && Keyboard.WentDown(Key.E)) showPopup(EnergyPopup);
    }

    // After the updates: the board or a focus ring may have taken an action for itself (Back puts a carried chip back).
    protected override void OnLateUpdate()
    {
        if (Actions.Consume(GameAction.Back)) escape();
        if (Actions.Consume(GameAction.Settings))
            _ = pressAsTapped(BoardScreen + "/" + Content.Scenes.SettingsPopupBuilder.GearButton)
                || pressAsTapped(RoomScreen + "/" + Content.Scenes.SettingsPopupBuilder.GearButton);
        if (Actions.Consume(GameAction.Room)) pressAsTapped(BoardScreen + "/" + RoomButton);
        if (Actions.Consume(GameAction.Board)) pressAsTapped(RoomScreen + "/" + Content.Scenes.RoomScreenBuilder.PlayButton);
    }

    /// <summary>
    /// Presses a screen's button as a tap on its middle would, and only where one would get
    /// through: nothing over it (a popup, the tutorial's overlay, the fade between screens).
    /// So a key or a pad button never opens a way a finger could not take.
    /// </summary>
    public static bool pressAsTapped(string path)
    {
        var button = instance?.canvasUI?.Transform.Find(path)?.GameObject.GetComponent<Button>();
        if (button == null || !button.IsActiveAndEnabled || !button.Interactable) return false;
        var hit = PointerRouter.HitTest(UiTree.CentreOf(button.GameObject));
        if (hit == null || !ReferenceEquals(hit.GameObject.GetComponentInParent<Button>(), button)) return false;
        button.Click();
        return true;
    }

    /// <summary>
    /// Escape closes the popup drawn on top, or opens the settings when none is open. A top
    /// popup that only its own buttons close stays, and so does what is under it. A popup that
    /// holds what the tutorial's hand waits for stays too (the hand would point at nothing):
    /// the settings open over it instead, so Quit is always in reach.
    /// </summary>
    public static void escape()
    {
        if (Board.FieldController.instance?.cursor?.takesBack() == true) return;
        var top = topPopup();
        if (top == null)
        {
            showPopup(SettingsPopup);
            return;
        }
        if (top.closableByPlayer && TutorialController.instance?.holds(top) == true)
        {
            if (top.GameObject.Name != SettingsPopup) showPopup(SettingsPopup);
            return;
        }
        // The same rule as its X and a tap beside it.
        top.closeByPlayer();
    }

    /// <summary>The open popup drawn over the others, not counting one already sliding out.</summary>
    public static Popup? topPopup()
    {
        Popup? top = null;
        foreach (var p in popups.Values)
            if (p.IsAlive && p.GameObject.ActiveInHierarchy && !p.isClosing && (top == null || p.Transform.SiblingIndex > top.Transform.SiblingIndex)) top = p;
        return top;
    }

    /// <summary>Closes every open popup the player may close: nothing asked in one survives what is about to change.</summary>
    public static void hideAllPopups()
    {
        foreach (var p in popups.Values)
            if (p.IsAlive && p.closableByPlayer && p.GameObject.ActiveSelf && !p.isClosing) p.hidePopup();
    }

    public static void showPopup(string title)
    {
        if (popups.TryGetValue(title, out var popup) && popup.IsAlive) popup.showPopup();
        else DebugLog.LogWarning("no popup named " + title);
    }

    public static void hidePopup(string title)
    {
        if (popups.TryGetValue(title, out var popup) && popup.IsAlive) popup.hidePopup();
        else DebugLog.LogWarning("no popup named " + title);
    }

    /// <summary>Shows a screen by name, behind the splash fade.</summary>
    public static void showScreen(string title)
    {
        if (screens.TryGetValue(title, out var screen) && screen.IsAlive) screen.showScreen();
        else DebugLog.LogWarning("no screen named " + title);
    }

    public static bool isPopupOpen(string title) => popups.TryGetValue(title, out var p) && p.IsAlive && p.GameObject.ActiveSelf;

    /// <summary>The screen a fade under way is about to show, until it does.</summary>
    public string? screenComing;

    /// <summary>Whether the screen is on show, or is the one a fade under way is about to show.</summary>
    public static bool isScreenShownOrComing(string title)
    {
        if (instance?.screenComing is { } coming) return coming == title;
        return screens.TryGetValue(title, out var screen) && screen.IsAlive && screen.GameObject.ActiveSelf;
    }

    public void showHideSplash(Action action)
    {
        if (splash == null)
        {
            action();
            return;
        }
        splash.GameObject.SetActive(true);
        TweenRunner.Fade(splash, 1f, 0.3f).SetEase(Ease.Linear).OnComplete(() =>
        {
            TweenRunner.Fade(splash, 0f, 0.3f).SetEase(Ease.Linear).OnComplete(() => splash.GameObject.SetActive(false)).Recycled();
            action();
            TutorialController.instance?.handCanvasEnable();
        }).Recycled();
    }

    /// <summary>After a completion in the tasks popup: back to the room, then the furniture appears.</summary>
    public IEnumerator<Wait> taskTest(Task t)
    {
        yield return Wait.Seconds(1);
        hidePopup(TasksPopup);
        showScreen(RoomScreen);
        yield return Wait.Seconds(0.5);
        Furniture.instance = t.furniture;
        if (t.furniture == null) yield break;
        t.furniture.updateView();
        t.furniture.animVariantAppear(0);
    }

    /// <summary>After a completion in the task popup: it closes and the furniture appears.</summary>
    public IEnumerator<Wait> furnitureUpdateView()
    {
        yield return Wait.Seconds(0.5);
        hidePopup(TaskPopup);
        var furniture = Furniture.instance;
        if (furniture == null) yield break;
        furniture.animVariantAppear(0);
        furniture.updateView();
    }

    private void updateLandscapeView()
    {
        if (Platform.Store.GetInt("UG_ORIENTATION", 0) != 1)
        {
            FieldController.widthField = 7;
            FieldController.heightField = 9;
            return;
        }
        // The canvas takes its landscape size first: the placements below are made in it, and
        // anything anchored to an edge would move if the canvas changed size afterwards.
        fitCanvasToLandscape();
        if (grid != null) grid.ColumnCount = 9;
        placeInfoPanel(infoPanel);
        placeInfoPanel(tutorialInfoPanel);
        if (grid?.Transform.Parent is RectTransform frame)
        {
            frame.LocalPosition = new Vector3(0, -53, 0);
            // The frame is the portrait board turned: 9 wide and 7 high. Our cells are larger
            // than the landscape placements allow for, so the board is drawn a little smaller.
            if (frame.Size.Y > frame.Size.X) frame.Size = new Vector2(frame.Size.Y, frame.Size.X);
            frame.LocalScale = new Vector3(LandscapeBoardScale);
            var gridBg = frame.Find("GridBg");
            if (gridBg != null)
            {
                gridBg.LocalPosition = Vector3.Zero;
                gridBg.LocalEulerAngles = new Vector3(0, 0, 90);
            }
        }
        if (headerCurrencies != null) headerCurrencies.AnchoredPosition = headerCurrencies.AnchoredPosition with { Y = 34 };
        if (storageTr != null) storageTr.LocalPosition = new Vector3(709, -425, 0);
        alignWithStorage("GameUI/RoomButton");
        alignWithStorage("GameUI/InventoryButton");
        if (canvasUI != null)
        {
            canvasUI.Transform.Find("GameUI/BgPortrait")?.GameObject.SetActive(false);
            canvasUI.Transform.Find("GameUI/BgLandscape")?.GameObject.SetActive(true);
        }
        FieldController.widthField = 9;
        FieldController.heightField = 7;
        var field = FieldController.instance;
        if (field != null) field.fieldConfig = field.fieldHorizConfig;
        grid?.Layout();
    }

    /// <summary>Scales the canvas by the screen height, with a reference height chosen by the aspect ratio.</summary>
    private void fitCanvasToLandscape()
    {
        var scaler = canvasUI?.GameObject.GetComponent<CanvasScaler>();
        if (scaler == null) return;
        scaler.MatchWidthOrHeight = 1;
        var screen = Platform.ScreenSize;
        var aspect = screen.X / screen.Y;
        DebugLog.Log(aspect.ToString(CultureInfo.InvariantCulture) + " " + screen.X.ToString(CultureInfo.InvariantCulture));
        float height = aspect > 2.1f ? 1090 : aspect > 1.7f ? 1150 : Tools.getNumberDependingOnScreenSize(1090, 1520);
        scaler.ReferenceResolution = scaler.ReferenceResolution with { Y = height };
        canvasUI!.FitToScreen();
    }

    /// <summary>The buttons of the bottom strip stand on one line with the storage button.</summary>
    private void alignWithStorage(string path)
    {
        var button = canvasUI?.Transform.Find(path);
        if (button == null || storageTr == null || button.Parent != storageTr.Parent) return;
        button.LocalPosition = button.LocalPosition with { Y = storageTr.LocalPosition.Y };
    }

    private static void placeInfoPanel(RectTransform? panel)
    {
        if (panel == null) return;
        panel.LocalPosition = new Vector3(-802, 135, 0);
        panel.Size = Content.Scenes.ItemPanelBuilder.LandscapeSize;
        panel.Find("RedBg")?.GameObject.SetActive(false);
        panel.Find("RedHorizBg")?.GameObject.SetActive(true);
    }
}
