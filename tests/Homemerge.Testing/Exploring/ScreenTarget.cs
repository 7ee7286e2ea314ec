using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Testing.Exploring;

/// <summary>Something a finger can tap, where on the screen (main canvas units), and whether a tap there reaches it now.</summary>
public sealed record ScreenTarget(GameObject handler, Vector2 point, bool reachable)
{
    public string name => ScreenTargets.pathOf(handler);
}
