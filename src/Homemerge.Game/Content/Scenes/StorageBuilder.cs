using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// Fills the storage button: the glow and the display-only chip of the oldest reward, the
/// controller of the queue, and the fly-to target of every claim that is not a currency.
/// </summary>
public static class StorageBuilder
{
    /// <summary>A chip under an object of this name is the storage's chip: a tap takes it onto the board.</summary>
    public const string Name = "Storage";

    /// <summary>The chip is a board chip made smaller, so the button's label stays readable under it.</summary>
    public const float ChipScale = 0.72f;

    private static readonly Vector2 ChipOffset = new(0, 14);

    public static StorageController build(RectTransform storage, GameObject chipTemplate, Item? placeholder)
    {
        var shine = placed("StorageShine", storage, new Vector2(0.5f, 0.5f), new Vector2(170, 170), ChipOffset);
        image(shine, Sprite.CircleShape, Theme.Glow.WithAlpha(0.55f));
        picture(placed("Sparkle", shine.Transform, new Vector2(1f, 1f), new Vector2(48, 48), new Vector2(-20, -20)), "Ui/sparkle");
        shine.SetActive(false);

        // Display-only: no id, so it is neither saved nor draggable. It needs an item before its
        // first view; the controller gives it the queued one.
        var chip = GameObject.Instantiate(chipTemplate, storage).GetComponent<Chip>()!;
        chip.item = placeholder!;
        chip.Transform.LocalPosition = new Vector3(ChipOffset, 0);
        chip.Transform.LocalScale = new Vector3(ChipScale, ChipScale, 1);
        // Drawn this small, the level digit could not be read; each level has its own picture.
        chip.Transform.Find("Icon/LevelBadge")?.GameObject.SetActive(false);
        chip.GameObject.SetActive(false);
        // The glow lights the button's face from behind its picture and label.
        shine.Transform.SiblingIndex = storage.Find("Edge")!.SiblingIndex + 1;

        // Claims of items that are not currencies come here (the target of the first chain).
        storage.GameObject.AddComponent<TargetForFly>().type = default;
        var controller = storage.GameObject.AddComponent<StorageController>();
        controller.chip = chip;
        controller.shinePS = shine;
        button(storage.Find("Bg")!.GameObject, controller.tapButton);
        return controller;
    }
}
