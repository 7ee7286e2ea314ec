namespace Homemerge.Engine.Scene;

/// <summary>
/// Orders creation, start and update among components created together: lower values first,
/// then creation order. Components without it have order 0.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ExecutionOrderAttribute : Attribute
{
    public ExecutionOrderAttribute(int order) => Order = order;

    public int Order { get; }
}
