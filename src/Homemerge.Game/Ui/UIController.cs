using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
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

    /// <summary>Told when the 3D room view is shown or hidden; the rooms hook in here.</summary>
    public Action<bool>? roomViewListener;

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
        foreach (var p in popupsList) popups[p.GameObject.Name] = p;
        foreach (var p in screensList) screens[p.GameObject.Name] = p;
        foreach (var p in panelsList) panels[p.GameObject.Name] = p;
        // Every tween runs on real time with a time scale of 1: the engine has no other time base.
        Platform.TargetFrameRate = 60;
    }

    protected override void OnStart() => updateLandscapeView();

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

    public static bool isPopupOpen(string title) => popups.TryGetValue(title, out var p) && p.IsAlive && p.GameObject.ActiveSelf;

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
            TweenRunner.Fade(splash, 0f, 0.3f).SetEase(Ease.Linear).OnComplete(() => splash.GameObject.SetActive(false));
            action();
            TutorialController.instance?.handCanvasEnable();
        });
    }

    internal void roomViewChanged(bool roomShown) => roomViewListener?.Invoke(roomShown);

    private void updateLandscapeView()
    {
        if (Platform.Store.GetInt("UG_ORIENTATION", 0) != 1)
        {
            FieldController.widthField = 7;
            FieldController.heightField = 9;
            return;
        }
        if (grid != null) grid.ColumnCount = 9;
        placeInfoPanel(infoPanel);
        placeInfoPanel(tutorialInfoPanel);
        var frame = grid?.Transform.Parent;
        if (frame != null)
        {
            frame.LocalPosition = new Vector3(0, -53, 0);
            var gridBg = frame.Find("GridBg");
            if (gridBg != null)
            {
                gridBg.LocalPosition = Vector3.Zero;
                gridBg.LocalEulerAngles = new Vector3(0, 0, 90);
            }
        }
        if (headerCurrencies != null) headerCurrencies.AnchoredPosition = headerCurrencies.AnchoredPosition with { Y = 34 };
        if (storageTr != null) storageTr.LocalPosition = new Vector3(709, -425, 0);
        if (canvasUI != null)
        {
            canvasUI.Transform.Find("GameUI/BgPortrait")?.GameObject.SetActive(false);
            canvasUI.Transform.Find("GameUI/BgLandscape")?.GameObject.SetActive(true);
        }
        FieldController.widthField = 9;
        FieldController.heightField = 7;
        var field = FieldController.instance;
        if (field != null) field.fieldConfig = field.fieldHorizConfig;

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

    private static void placeInfoPanel(RectTransform? panel)
    {
        if (panel == null) return;
        panel.LocalPosition = new Vector3(-802, 135, 0);
        panel.Size = new Vector2(358, 531);
        panel.Find("RedBg")?.GameObject.SetActive(false);
        panel.Find("RedHorizBg")?.GameObject.SetActive(true);
    }
}
