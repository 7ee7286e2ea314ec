using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Tests.Scene;

/// <summary>A component with every kind of field a clone must copy or re-point.</summary>
public sealed class Holder : Component
{
    public int Number;

    public string Label = "";

    public GameObject? Self;

    public GameObject? Child;

    public Transform? ChildTransform;

    public Holder? Sibling;

    public GameObject? Outside;

    public Holder? OutsideHolder;

    public List<GameObject> Objects = new();

    public Transform[] Transforms = Array.Empty<Transform>();

    public List<int> Numbers = new();

    public int[] Counts = Array.Empty<int>();

    private GameObject? hidden;

    public GameObject? Hidden
    {
        get => hidden;
        set => hidden = value;
    }

    public Holder? AutoSibling { get; set; }

    /// <summary>Fields of general types: what they hold at run time decides how they are copied.</summary>
    public object? Anything;

    public IReadOnlyList<Component>? Parts;
}
