/*
 * Reads the system's UTC time afresh on each access.
 */
namespace Homemerge.Engine.Core;

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
}
