using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>Something an interface rectangle draws; the topmost hit-testable one receives pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    private bool raycastTarget = true;

    /// <summary>The number draw-list items name it by; the top bit of an item's number is its pointer flag.</summary>
    internal int DrawId { get; private set; }

    protected Graphic() => DrawId = DrawIds<Graphic>.Take(this, int.MaxValue);

    // A copy is made without its constructor: it needs a number of its own. Subclasses' own
    // copy hooks must call this one.
    protected internal override void OnCloned(Component source) => DrawId = DrawIds<Graphic>.Take(this, int.MaxValue);

    internal override void Discarded() => DrawIds<Graphic>.GiveBack(DrawId);

    /// <summary>Whether it takes the pointer. The draw list keeps it with each item, so a change counts as a change of the list.</summary>
    public bool RaycastTarget
    {
        get => raycastTarget;
        set
        {
            if (raycastTarget == value) return;
            raycastTarget = value;
            if (GameObject != null) SceneChanges.Changed(GameObject);
        }
    }

    public RectTransform Rect => (RectTransform)Transform;

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    protected void ResetGraphicFrom(Graphic prototype)
    {
        Color = prototype.Color;
        RaycastTarget = prototype.RaycastTarget;
    }
}
