using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// Builds the main scene: the game screen with its background, header, board and item panel,
/// the hidden templates, and the controllers.
/// </summary>
public sealed class MainSceneBuilder : ISceneBuilder
{
    public const float CellSize = 140f;
    public const float CellSpacing = 6f;

    public string Name => "Main";

    public void Build(Scene scene)
    {
        var content = ContentLibrary.current;
        var canvasObject = new GameObject("Canvas", isUi: true);
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080, 1920);
        canvasObject.AddComponent<Canvas>();
        var canvas = canvasObject.Transform;

        var gameScreen = stretched("GameUI", canvas);
        buildBackground(gameScreen.Transform);
        buildHeader(gameScreen.Transform);
        var cells = buildBoard(gameScreen.Transform, FieldController.widthField, FieldController.heightField);
        buildItemPanel(gameScreen.Transform);

        var templates = stretched("Templates", canvas);
        templates.SetActive(false);
        var chipTemplate = ChipTemplateBuilder.build(templates.Transform, CellSize);
        var energyTemplate = ChipTemplateBuilder.buildEnergyEffect(templates.Transform);
        var slotTemplate = placed("Slot", templates.Transform, new Vector2(0.5f, 0.5f), new Vector2(CellSize, CellSize), Vector2.Zero);
        image(slotTemplate, Sprite.Rounded(0.25f), Theme.CellLight);

        var inventorySlots = stretched("InventorySlots", canvas);
        inventorySlots.SetActive(false);
        var slotGrid = inventorySlots.AddComponent<GridLayout>();
        slotGrid.CellSize = new Vector2(CellSize, CellSize);
        slotGrid.Spacing = new Vector2(CellSpacing, CellSpacing);
        slotGrid.ColumnCount = 5;

        var controllers = new GameObject("Controllers");
        controllers.AddComponent<SaveController>();
        var items = controllers.AddComponent<ItemsController>();
        items.chipTemplate = chipTemplate;
        items.energyPS = energyTemplate;
        var field = controllers.AddComponent<FieldController>();
        field.cells = cells;
        field.fieldConfig = content.portrait;
        field.fieldHorizConfig = content.landscape;
        field.gameUI = gameScreen.RectTransform;
        var inventory = controllers.AddComponent<InventoryController>();
        inventory.group = inventorySlots.Transform;
        inventory.cellTemplate = slotTemplate;
        gameScreen.AddComponent<GameUI>();
    }

    private static void buildBackground(Transform parent)
    {
        image(stretched("Background", parent), null, Theme.Background);
        var top = placed("BackgroundTop", parent, new Vector2(0.5f, 1f), new Vector2(1080, 260), Vector2.Zero, new Vector2(0.5f, 1f));
        top.RectTransform!.AnchorMin = new Vector2(0, 1);
        top.RectTransform.AnchorMax = new Vector2(1, 1);
        top.RectTransform.SizeDelta = new Vector2(0, 260);
        image(top, null, Theme.BackgroundTop);
    }

    private static void buildHeader(Transform parent)
    {
        var header = placed("Header", parent, new Vector2(0.5f, 1f), new Vector2(1040, 150), new Vector2(0, -30), new Vector2(0.5f, 1f));
        image(header, Sprite.Rounded(0.5f), Theme.Panel.WithAlpha(0.9f));
        var title = stretched("Title", header.Transform);
        text(title, "Homemerge", 64, Theme.Ink);
    }

    private static GridLayout buildBoard(Transform parent, int width, int height)
    {
        var boardSize = new Vector2(width * CellSize + (width - 1) * CellSpacing, height * CellSize + (height - 1) * CellSpacing);
        var frame = placed("BoardFrame", parent, new Vector2(0.5f, 1f), boardSize + new Vector2(44, 44), new Vector2(0, -210), new Vector2(0.5f, 1f));
        var frameShadow = stretched("FrameShadow", frame.Transform);
        frameShadow.RectTransform!.AnchoredPosition = new Vector2(0, -10);
        image(frameShadow, Sprite.Rounded(0.06f), Theme.WoodDark);
        image(stretched("Frame", frame.Transform), Sprite.Rounded(0.06f), Theme.Wood);
        image(stretched("Inner", frame.Transform, 14), Sprite.Rounded(0.04f), Theme.BoardInner);

        var cellsObject = stretched("Cells", frame.Transform, 22);
        var grid = cellsObject.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellSpacing, CellSpacing);
        grid.ColumnCount = width;
        for (var i = 0; i < width * height; i++)
        {
            var cell = node("Cell", cellsObject.Transform);
            cell.RectTransform!.SizeDelta = new Vector2(CellSize, CellSize);
            var row = i / width;
            var column = i % width;
            image(cell, Sprite.Rounded(0.22f), (row + column) % 2 == 0 ? Theme.CellLight : Theme.CellDark);
            var counter = stretched("CounterText", cell.Transform);
            text(counter, "", 20, Theme.Ink.WithAlpha(0f));
        }
        grid.Layout();
        return grid;
    }

    private static void buildItemPanel(Transform parent)
    {
        var panel = placed("ItemPanel", parent, new Vector2(0.5f, 0f), new Vector2(1040, 240), new Vector2(0, 40), new Vector2(0.5f, 0f));
        image(panel, Sprite.Rounded(0.3f), Theme.Panel);
        var hint = stretched("EmptyText", panel.Transform, 20);
        text(hint, "Tap an item to see what it is", 40, Theme.Ink.WithAlpha(0.7f), bold: false);
    }
}
