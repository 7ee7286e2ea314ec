using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>Something an interface rectangle draws; the topmost hit-testable one receives pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    private bool raycastTarget = true;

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
