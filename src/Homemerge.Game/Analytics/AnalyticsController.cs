using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Analytics;

/// <summary>App-event analytics. Callers already send their events; the SDK and the player
/// groups come later, until then events go nowhere.</summary>
[ExecutionOrder(-90)]
public sealed class AnalyticsController : Component
{
    public static AnalyticsController? instance;

    static AnalyticsController() => ProcessState.Register(() => instance = null);

    protected override void OnCreate() => instance = this;

    public static void sendEvent(string name, IReadOnlyDictionary<string, string> parameters, float? count = null)
    {
    }

    /// <summary>An event whose parameters keep their types (a room number stays an integer).</summary>
    public static void sendEvent(string name, IReadOnlyDictionary<string, object> parameters, float? count = null)
    {
    }
}
