namespace Homemerge.Engine.Analytics;

public enum SavedEventsStatus
{
    /// <summary>No save file in the folder.</summary>
    NoSave,

    /// <summary>A save without recorded events (none yet, or from before events were recorded).</summary>
    NoEvents,

    Events,

    /// <summary>The save cannot be read now (damaged, in use, newer); it was left as it is.</summary>
    Unreadable,
}
