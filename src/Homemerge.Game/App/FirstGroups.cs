using Homemerge.Engine.Core;

namespace Homemerge.Game.App;

/// <summary>Draws that always fall on the first value: the test host's player groups, all 0.</summary>
public sealed class FirstGroups : IRandom
{
    public static readonly FirstGroups instance = new();

    public int Range(int min, int maxExclusive) => min;

    public float Value() => 0f;
}
