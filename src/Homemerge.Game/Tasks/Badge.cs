using Homemerge.Engine.Scene;

namespace Homemerge.Game.Tasks;

/// <summary>
/// The marker on a task button that tells the player a task can be completed. The board asks
/// every badge to redraw whenever its chips change; the task list fills in what they show.
/// </summary>
public sealed class Badge : Component
{
    private static readonly List<Badge> live = new();

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);

    public static void updateAll()
    {
        foreach (var badge in live.ToArray()) badge.updateView();
    }

    public void updateView()
    {
    }
}
