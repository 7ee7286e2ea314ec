using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Analytics;
using Homemerge.Game.Audio;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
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

    /// <summary>Sorting of the popup layer: above chips that fly in their own layers.</summary>
    public const int PopupsSortingOrder = 40;
    public const int SplashSortingOrder = 100;

    public string Name => "Main";

    public void Build(Scene scene)
    {
        var content = ContentLibrary.current;

        // Added first, so that among equal execution orders the controllers are created
        // before the interface's components, in this sequence.
        var controllers = new GameObject("Controllers");
        controllers.AddComponent<TutorialController>();
        controllers.AddComponent<AnalyticsController>();
        var ui = controllers.AddComponent<UIController>();
        controllers.AddComponent<SaveController>();
        var items = controllers.AddComponent<ItemsController>();
        var field = controllers.AddComponent<FieldController>();
        var inventory = controllers.AddComponent<InventoryController>();
        var level = controllers.AddComponent<LevelController>();
        level.rewards = new List<LevelReward>(content.levels);
        controllers.AddComponent<SoundController>();

        var canvasObject = new GameObject("Canvas", isUi: true);
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        var canvas = canvasObject.AddComponent<Canvas>();
        var canvasTr = canvasObject.Transform;

        var gameScreen = stretched("GameUI", canvasTr);
        gameScreen.AddComponent<Canvas>();
        var gameScreenWindow = gameScreen.AddComponent<Popup>();
        BackgroundBuilder.build(gameScreen.Transform);
        var grid = BoardBuilder.build(gameScreen.Transform, FieldController.widthField, FieldController.heightField);
        // After the cells, so the glow draws over the chip it marks.
        items.shinePS = ChipTemplateBuilder.buildShine(grid.Transform.Parent!);
        var itemPanel = GamePanelsBuilder.buildItemPanel(gameScreen.Transform);
        var tutorialInfoPanel = GamePanelsBuilder.buildTutorialInfoPanel(gameScreen.Transform);
        inventory.inventoryButton = GamePanelsBuilder.buildInventoryButton(gameScreen.Transform);
        var storage = GamePanelsBuilder.buildStorage(gameScreen.Transform);
        var header = HeaderBuilder.build(gameScreen.Transform);
        gameScreen.AddComponent<GameUI>();

        var templates = stretched("Templates", canvasTr);
        templates.SetActive(false);
        items.chipTemplate = ChipTemplateBuilder.build(templates.Transform, CellSize);
        items.energyPS = ChipTemplateBuilder.buildEnergyEffect(templates.Transform);
        var slotTemplate = placed("Slot", templates.Transform, new Vector2(0.5f, 0.5f), new Vector2(CellSize, CellSize), Vector2.Zero);
        image(slotTemplate, Sprite.Rounded(0.25f), Theme.CellLight);

        var inventorySlots = stretched("InventorySlots", canvasTr);
        inventorySlots.SetActive(false);
        var slotGrid = inventorySlots.AddComponent<GridLayout>();
        slotGrid.CellSize = new Vector2(CellSize, CellSize);
        slotGrid.Spacing = new Vector2(CellSpacing, CellSpacing);
        slotGrid.ColumnCount = 5;

        var popups = stretched("Popups", canvasTr);
        var popupLayer = popups.AddComponent<Canvas>();
        popupLayer.OverrideSorting = true;
        popupLayer.SortingOrder = PopupsSortingOrder;
        var energyPopup = EnergyPopupBuilder.build(popups.Transform, header.energy);

        field.cells = grid;
        field.fieldConfig = content.portrait;
        field.fieldHorizConfig = content.landscape;
        field.gameUI = gameScreen.RectTransform;
        inventory.group = inventorySlots.Transform;
        inventory.cellTemplate = slotTemplate;

        ui.popupsList.Add(energyPopup);
        ui.screensList.Add(gameScreenWindow);
        ui.canvasUI = canvas;
        ui.splash = buildSplash(canvasTr);
        ui.grid = grid;
        ui.infoPanel = itemPanel;
        ui.tutorialInfoPanel = tutorialInfoPanel;
        ui.headerCurrencies = header.header;
        ui.storageTr = storage;
    }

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
