using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Game.Board;

namespace Homemerge.Game.Ui;

/// <summary>
/// With high-contrast cues on, a thick dark outline stands around each chip of the merge hint,
/// following its place and its pulse: the pair is seen by the outline's shape, not by its motion.
/// </summary>
public sealed class HintOutlines : Component
{
    public RectTransform? first;
    public RectTransform? second;

    protected override void OnLateUpdate()
    {
        var on = PlayerSettings.highContrast;
        follow(first, on ? FieldController.hintChip1 : null);
        follow(second, on ? FieldController.hintChip2 : null);
    }

    private static void follow(RectTransform? outline, Chip? chip)
    {
        if (outline == null) return;
        var target = chip is { IsAlive: true, inField: true } && chip.GameObject.ActiveInHierarchy ? chip.Transform as RectTransform : null;
        var shown = target != null;
        if (outline.GameObject.ActiveSelf != shown) outline.GameObject.SetActive(shown);
        if (target == null || outline.Parent is not { } parent) return;
        var position = target.Position;
        if (outline.Position != position) outline.Position = position;
        var parentScale = parent.LossyScale;
        var scale = target.LossyScale / new Vector3(parentScale.X, parentScale.Y, 1f);
        if (outline.LocalScale != scale) outline.LocalScale = scale;
        if (outline.SizeDelta != target.Size) outline.SizeDelta = target.Size;
    }
}
