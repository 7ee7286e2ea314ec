using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.DevTools;

/// <summary>Counts the frames drawn and shows the count once a second.</summary>
public sealed class ViewTotalFPS : Component
{
    public const string Prefix = "Total Frame:";

    public Text? TheLable;
    public float LastTime;
    public int TheFPS;

    protected override void OnStart()
    {
        if (TheLable != null) TheLable.Value = "";
        // Counted from now, so a counter switched on late does not first show a single frame.
        LastTime = (float)EngineTime.RealtimeSinceStartup;
        TheFPS = 0;
    }

    protected override void OnLateUpdate()
    {
        TheFPS++;
        var now = (float)EngineTime.RealtimeSinceStartup;
        if (now <= LastTime + 1f) return;
        LastTime = now;
        if (TheLable != null) TheLable.Value = Prefix + TheFPS.ToString(CultureInfo.InvariantCulture);
        TheFPS = 0;
    }
}
