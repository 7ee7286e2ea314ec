using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Tweens;

/// <summary>Runs one action in its next update, to make things during a frame.</summary>
public sealed class TweenStarter : Component
{
    public Action? InUpdate;

    protected override void OnUpdate()
    {
        var action = InUpdate;
        InUpdate = null;
        action?.Invoke();
    }
}
