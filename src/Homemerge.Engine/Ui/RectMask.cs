using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>Clips everything under its rectangle to it: drawn and hit only inside (a scrolling list's window).</summary>
public sealed class RectMask : Component
{
    public RectTransform Rect => (RectTransform)Transform;
}
