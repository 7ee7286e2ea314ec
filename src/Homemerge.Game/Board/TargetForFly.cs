using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Board;

/// <summary>
/// A place on screen that claimed chips of one chain fly to (a header counter, the storage
/// button, the room screen's copies of them). Each screen has its own; a chip flies to the one
/// on show.
/// </summary>
public sealed class TargetForFly : Component
{
    /// <summary>The target of each chain shown last.</summary>
    public static Dictionary<ItemType, TargetForFly> targets = new();

    private static readonly List<TargetForFly> all = new();

    public ItemType type;

    static TargetForFly() => ProcessState.Register(() =>
    {
        targets = new();
        all.Clear();
    });

    protected override void OnCreate() => all.Add(this);

    protected override void OnEnable() => targets[type] = this;

    protected override void OnDestroy() => all.Remove(this);

    /// <summary>
    /// The chain's target on show, else the first chain's on show; failing both, the ones shown
    /// last. None when no screen has either.
    /// </summary>
    public static TargetForFly? forType(ItemType type) =>
        shown(type) ?? shown(default) ?? last(type) ?? last(default);

    private static TargetForFly? shown(ItemType type)
    {
        if (targets.TryGetValue(type, out var target) && target.IsAlive && target.GameObject.ActiveInHierarchy) return target;
        for (var i = all.Count - 1; i >= 0; i--)
            if (all[i].type == type && all[i].IsAlive && all[i].GameObject.ActiveInHierarchy) return all[i];
        return null;
    }

    private static TargetForFly? last(ItemType type) =>
        targets.TryGetValue(type, out var target) && target.IsAlive ? target : null;
}
