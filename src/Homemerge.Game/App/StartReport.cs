namespace Homemerge.Game.App;

/// <summary>What the start-up wants the player told, if anything (a damaged save moved aside).</summary>
public sealed record StartReport(string? Notice);
