namespace Homemerge.Engine.Core;

/// <summary>Source of UTC wall-clock time for saved date-times, energy and bubbles.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
}
