using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Board;

/// <summary>
/// A place on screen that claimed chips of one chain fly to (a header counter, the storage
/// button, and on the room screen their copies and the Play button). Each screen has its own,
/// and the one enabled last, with its screen, is the one on show.
/// </summary>
public sealed class TargetForFly : Component
{
    public static Dictionary<ItemType, TargetForFly> targets = new();

    public ItemType type;

    static TargetForFly() => ProcessState.Register(() => targets = new());

    protected override void OnEnable() => targets[type] = this;

    /// <summary>The target of a chain, else the one of the first chain; none when the screen has neither.</summary>
    public static TargetForFly? forType(ItemType type)
    {
        if (targets.TryGetValue(type, out var target) && target.IsAlive) return target;
        return targets.TryGetValue(default, out var fallback) && fallback.IsAlive ? fallback : null;
    }
}
