using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Analytics;
using Homemerge.Game.Audio;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// Builds the main scene: the controllers, then the interface canvas with the game screen
/// (background, header, board, panels), the hidden templates, the popups and the splash.
/// </summary>
public sealed class MainSceneBuilder : ISceneBuilder
{
    public const float CellSize = BoardBuilder.CellSize;
    public const float CellSpacing = BoardBuilder.CellSpacing;

    /// <summary>Sorting of the popup layer: above dragged and landing chips (15), below chips flying to a counter (30), which may start inside a popup.</summary>
    public const int PopupsSortingOrder = 20;
    public const int SplashSortingOrder = 100;

    public const string SceneName = "Main";

    public string Name => SceneName;

    public void Build(Scene scene)
    {
        var content = ContentLibrary.current;

        // Added first, so that among equal execution orders the controllers are created
        // before the interface's components, in this sequence.
        var controllers = new GameObject("Controllers");
        var tutorial = controllers.AddComponent<TutorialController>();
        controllers.AddComponent<AnalyticsController>();
        var ui = controllers.AddComponent<UIController>();
        controllers.AddComponent<SaveController>();
        var items = controllers.AddComponent<ItemsController>();
        var field = controllers.AddComponent<FieldController>();
        var inventory = controllers.AddComponent<InventoryController>();
        var level = controllers.AddComponent<LevelController>();
        level.rewards = new List<LevelReward>(content.levels);
        controllers.AddComponent<TasksController>();
        var roomController = controllers.AddComponent<RoomController>();
        roomController.renderSettings = new RenderSettings();
        roomController.sofaMaterials = content.rooms.sofaMaterials;
        roomController.pillowsMaterials = content.rooms.pillowsMaterials;
        roomController.ottomanMaterials = content.rooms.ottomanMaterials;
        SoundBuilder.build(controllers);
        // Reads its keys only with the developer aids on.
        controllers.AddComponent<DevTools.DevKeys>();
        if (Engine.Diagnostics.Trace.IsOn(LayoutTrace.Topic)) controllers.AddComponent<LayoutTrace>();
        if (Engine.Diagnostics.Trace.IsOn(TextTrace.Topic)) controllers.AddComponent<TextTrace>();

        // The interface camera draws the canvases; the room camera, switched on with the room
        // screen, draws the room with the interface stacked over it.
        var cameras = new GameObject("Cameras");
        var cameraUI = new GameObject("CameraUI", cameras.Transform).AddComponent<Camera>();
        cameraUI.DrawsWorld = false;
        var cameraRoomObject = new GameObject("CameraRoom", cameras.Transform);
        roomController.cameraRoom = cameraRoomObject.AddComponent<Camera>();
        roomController.cameraRoom.FarClip = 60f;
        cameraRoomObject.SetActive(false);

        var canvasObject = new GameObject("Canvas", isUi: true);
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var canvas = canvasObject.AddComponent<Canvas>();
        var canvasTr = canvasObject.Transform;

        var gameScreen = stretched("GameUI", canvasTr);
        gameScreen.AddComponent<Canvas>();
        var gameScreenWindow = gameScreen.AddComponent<Popup>();
        var gameUI = gameScreen.AddComponent<GameUI>();
        BackgroundBuilder.build(gameScreen.Transform);
        var grid = BoardBuilder.build(gameScreen.Transform, FieldController.widthField, FieldController.heightField);
        // After the cells, so the glow draws over the chip it marks.
        items.shinePS = ChipTemplateBuilder.buildShine(grid.Transform.Parent!);
        var itemPanel = GamePanelsBuilder.buildItemPanel(gameScreen.Transform, gameUI);
        var tutorialInfoPanel = GamePanelsBuilder.buildTutorialInfoPanel(gameScreen.Transform);
        inventory.inventoryButton = GamePanelsBuilder.buildInventoryButton(gameScreen.Transform);
        var storage = GamePanelsBuilder.buildStorage(gameScreen.Transform);
        var header = HeaderBuilder.build(gameScreen.Transform);
        GamePanelsBuilder.buildRoomButton(gameScreen.Transform);
        SettingsPopupBuilder.buildBoardGear(gameScreen.Transform);
        HintOutlineBuilder.build(gameScreen.Transform);

        var templates = stretched("Templates", canvasTr);
        templates.SetActive(false);
        items.chipTemplate = ChipTemplateBuilder.build(templates.Transform, CellSize);
        items.chipParts = ChipTemplateBuilder.buildParts(templates.Transform, CellSize);
        items.energyPS = ChipTemplateBuilder.buildEnergyEffect(templates.Transform);
        var slotTemplate = InventoryPopupBuilder.buildSlotTemplate(templates.Transform);
        StorageBuilder.build(storage, items.chipTemplate, content.items.FirstOrDefault());

        var popups = stretched("Popups", canvasTr);
        var popupLayer = popups.AddComponent<Canvas>();
        popupLayer.OverrideSorting = true;
        popupLayer.SortingOrder = PopupsSortingOrder;
        ui.popupsList.Add(EnergyPopupBuilder.build(popups.Transform, header.energy));
        ui.popupsList.Add(InventoryPopupBuilder.build(popups.Transform, inventory));
        ui.popupsList.Add(InfoPopupBuilder.build(popups.Transform, InfoPopupBuilder.cellCount(content.items)));
        ui.popupsList.Add(TasksPopupBuilder.build(popups.Transform, items.chipTemplate));
        ui.popupsList.Add(TaskPopupBuilder.build(popups.Transform, items.chipTemplate));
        ui.popupsList.Add(VariantsPopupBuilder.build(popups.Transform));
        ui.popupsList.Add(SettingsPopupBuilder.build(popups.Transform));
        ui.popupsList.Add(LevelPopupBuilder.build(popups.Transform, items.chipTemplate));
        ui.popupsList.Add(ConfirmPopupBuilder.build(popups.Transform));
        ui.popupsList.Add(RoomFinishedPopupBuilder.build(popups.Transform, items.chipTemplate, roomController));
        ToastBuilder.build(canvasTr);
        controllers.AddComponent<FocusController>().ring = FocusRingBuilder.build(canvasTr);

        if (DevTools.DevMode.enabled) DebugPanelBuilder.build(canvasTr);

        field.cells = grid;
        field.fieldConfig = content.portrait;
        field.fieldHorizConfig = content.landscape;
        field.gameUI = gameScreen.RectTransform;
        inventory.cellTemplate = slotTemplate;

        ui.screensList.Add(gameScreenWindow);
        // Before the popups' layer in the tree, so it draws under them.
        var roomScreen = RoomScreenBuilder.build(canvasTr);
        roomScreen.Transform.SiblingIndex = gameScreen.Transform.SiblingIndex + 1;
        ui.screensList.Add(roomScreen);
        var timers = controllers.AddComponent<TimerController>();
        timers.timersList.AddRange(roomScreen.GameObject.GetComponentsInChildren<Economy.Timer>(includeInactive: true));
        ui.canvasUI = canvas;
        ui.cameraUI = cameraUI;
        ui.splash = buildSplash(canvasTr);
        ui.grid = grid;
        ui.infoPanel = itemPanel;
        ui.tutorialInfoPanel = tutorialInfoPanel;
        ui.headerCurrencies = header.header;
        ui.storageTr = storage;

        // Last: the tutorial's steps name buttons of every screen and popup built above.
        ui.popupsList.Add(TutorialBuilder.build(tutorial, canvasTr, popups.Transform, templates.Transform, content.tutorial));
        tutorial.infoPanel = tutorialInfoPanel.GameObject;
        tutorial.itemPanel = itemPanel.GameObject;
        tutorial.descInfoText = tutorialInfoPanel.Transform.Find("EmptyText")?.GameObject.GetComponent<Text>();
        foreach (var path in reachableOverOverlay)
            if (canvasTr.Find(path) is { } reachable) tutorial.alwaysReachable.Add(reachable.GameObject);
    }

    /// <summary>What the tutorial's overlay leaves in reach: the settings (and Quit in them) and the way home.</summary>
    private static readonly string[] reachableOverOverlay =
    {
        UIController.BoardScreen + "/" + SettingsPopupBuilder.GearButton,
        UIController.RoomScreen + "/" + SettingsPopupBuilder.GearButton,
        UIController.BoardScreen + "/RoomButton",
    };

    /// <summary>The full-screen fade between screens, in a layer above everything else.</summary>
    private static Image buildSplash(Transform canvas)
    {
        var splash = stretched("Splash", canvas);
        var layer = splash.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SplashSortingOrder;
        // While it shows it also takes the taps, so nothing changes under the fade.
        var img = image(splash, null, Theme.Splash.WithAlpha(0f), raycast: true);
        splash.SetActive(false);
        return img;
    }
}
