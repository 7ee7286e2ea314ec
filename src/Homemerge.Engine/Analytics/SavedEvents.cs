namespace Homemerge.Engine.Analytics;

/// <summary>What <see cref="AnalyticsEventReader"/> found in a save: its events, oldest first, or why there are none.</summary>
public sealed record SavedEvents(string SavePath, SavedEventsStatus Status, IReadOnlyList<AnalyticsEvent> Events, string? Problem);
