using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>Something an interface rectangle draws; the topmost hit-testable one receives pointer events.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    public bool RaycastTarget { get; set; } = true;

    public RectTransform Rect => (RectTransform)Transform;

    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    protected void ResetGraphicFrom(Graphic prototype)
    {
        Color = prototype.Color;
        RaycastTarget = prototype.RaycastTarget;
    }
}
