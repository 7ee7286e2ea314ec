namespace Homemerge.Testing.Exploring;

/// <summary>One thing a player does, named with its target for the log.</summary>
public sealed record ExploreAction(string name, Action perform);
