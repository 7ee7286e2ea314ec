namespace Homemerge.Engine.Tests.Scene;

/// <summary>The engine keeps its state in process-wide statics, so engine tests never run side by side.</summary>
[CollectionDefinition("Engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}
