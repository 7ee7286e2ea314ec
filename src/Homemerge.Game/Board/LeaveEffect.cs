using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Board;

/// <summary>
/// A picture of a chip that has just been taken away shrinks and fades where it stood. It is
/// only a picture: the cell is free at once, and nothing is saved for it.
/// </summary>
public static class LeaveEffect
{
    public const string Name = "LeavingChip";
    public const float Seconds = 0.28f;

    public static void play(Chip chip)
    {
        var place = chip.Transform.Parent;
        if (place == null || chip.icon.Sprite == null) return;
        var ghost = new GameObject(Name, place, isUi: true);
        var rect = ghost.RectTransform!;
        rect.SizeDelta = chip.icon.GameObject.RectTransform!.Size;
        ghost.Transform.Position = chip.icon.Transform.Position;
        var picture = ghost.AddComponent<Image>();
        picture.Sprite = chip.icon.Sprite;
        picture.RaycastTarget = false;
        ghost.Transform.LocalScale = new Vector3(chip.Transform.LocalScale.X);
        TweenRunner.Scale(ghost.Transform, 0.2f, Seconds).SetEase(Ease.InCubic).Recycled();
        TweenRunner.Fade(picture, 0f, Seconds).OnComplete(() => GameObject.Destroy(ghost)).Recycled();
    }
}
