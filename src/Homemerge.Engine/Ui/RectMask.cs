using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

/// <summary>Clips everything under its rectangle to it: drawn and hit only inside (a scrolling list's window).</summary>
public sealed class RectMask : Component
{
    /// <summary>The number draw-list items name it by.</summary>
    internal ushort DrawId { get; private set; }

    public RectMask() => DrawId = DrawIds<RectMask>.TakeSmall(this);

    // A copy is made without its constructor: it needs a number of its own.
    protected internal override void OnCloned(Component source) => DrawId = DrawIds<RectMask>.TakeSmall(this);

    internal override void Discarded() => DrawIds<RectMask>.GiveBack(DrawId);

    public RectTransform Rect => (RectTransform)Transform;
}
