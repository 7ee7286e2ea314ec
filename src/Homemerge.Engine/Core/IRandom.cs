namespace Homemerge.Engine.Core;

public interface IRandom
{
    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    int Range(int min, int maxExclusive);

    /// <summary>Uniform float in [0, 1].</summary>
    float Value();
}
