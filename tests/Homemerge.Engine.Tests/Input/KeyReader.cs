using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Input;

/// <summary>Notes in every update whether the developer key went down or is held.</summary>
public sealed class KeyReader : Component
{
    public readonly List<(long Frame, bool WentDown, bool Held)> Seen = new();

    protected override void OnUpdate() => Seen.Add((EngineTime.FrameCount, Keyboard.WentDown(Key.D), Keyboard.IsHeld(Key.D)));
}
