using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Scene;

/// <summary>Does something when it is switched off or destroyed, as a component that saves would.</summary>
public sealed class Farewell : Component
{
    public Action? OnGone;

    protected override void OnDisable() => OnGone?.Invoke();

    protected override void OnDestroy() => OnGone?.Invoke();
}
