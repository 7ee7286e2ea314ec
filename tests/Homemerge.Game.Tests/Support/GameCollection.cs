namespace Homemerge.Game.Tests.Support;

/// <summary>The game keeps process-wide statics, so its tests run one at a time.</summary>
[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection
{
}
