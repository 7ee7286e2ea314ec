/*
 * Returns the one UTC time it was built with at every read.
 */
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Tests.Storage;

internal sealed class FixedClock(DateTime utcNow) : IClock
{
    public DateTime UtcNow { get; } = utcNow;
}
