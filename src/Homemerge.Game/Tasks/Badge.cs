using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>
/// The counter on a button: for the tasks button, how many tasks can be completed now; it
/// hides itself at 0. Every badge that has started is kept and redrawn together.
/// </summary>
public sealed class Badge : Component
{
    public static List<Badge> badges = new();

    public BadgeType type;
    public Text? counterText;
    public GameObject? greenGO;

    static Badge() => ProcessState.Register(() => badges = new());

    protected override void OnStart()
    {
        badges.Add(this);
        updateViewOne();
    }

    /// <summary>Badge recounts asked for during a merge run once, at its end.</summary>
    public static readonly App.BatchedCall refreshes = new(refreshAll);

    public static void updateView() => refreshes.Request();

    private static void refreshAll()
    {
        foreach (var badge in badges)
            if (badge.IsAlive && badge.GameObject.IsAlive) badge.updateViewOne();
    }

    private void updateViewOne()
    {
        var count = 0;
        if (type == BadgeType.Tasks && TasksController.instance != null)
            foreach (var task in TasksController.instance.tasks)
                if (task.filled) count++;
        GameObject.SetActive(count > 0);
        if (counterText != null) counterText.Value = count.ToString(CultureInfo.InvariantCulture);
    }
}
