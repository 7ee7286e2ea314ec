namespace Homemerge.Engine.Scene;

public enum LifecycleStage
{
    /// <summary>Added to an object but its object has never been active.</summary>
    Pending,
    Created,
    Enabled,
    Started,
    Disabled,
    Destroyed,
}
