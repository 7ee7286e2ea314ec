using System.Numerics;
using Homemerge.Engine.Core;

namespace Homemerge.Engine.Ui;

/// <summary>
/// A drawing layer. A root canvas spans the screen in canvas units. A nested canvas with
/// <see cref="OverrideSorting"/> is drawn as a layer of its own at <see cref="SortingOrder"/>;
/// its graphics are hit-tested only when it has <see cref="HitTesting"/>.
/// </summary>
public sealed class Canvas : Scene.Component
{
    public CanvasRenderMode RenderMode { get; set; } = CanvasRenderMode.ScreenOverlay;

    /// <summary>The number draw-list items name it by.</summary>
    internal ushort DrawId { get; private set; }

    public Canvas() => DrawId = DrawIds<Canvas>.TakeSmall(this);

    // A copy is made without its constructor: it needs a number of its own.
    protected internal override void OnCloned(Scene.Component source) => DrawId = DrawIds<Canvas>.TakeSmall(this);

    internal override void Discarded() => DrawIds<Canvas>.GiveBack(DrawId);

    private bool overrideSorting;
    private int sortingOrder;

    public bool OverrideSorting
    {
        get => overrideSorting;
        set
        {
            if (overrideSorting == value) return;
            overrideSorting = value;
            SortingChanged();
        }
    }

    public int SortingOrder
    {
        get => sortingOrder;
        set
        {
            if (sortingOrder == value) return;
            sortingOrder = value;
            SortingChanged();
        }
    }

    private void SortingChanged()
    {
        Scene.GameObject? go = GameObject;
        if (go != null) Scene.SceneChanges.Changed(go);
        else Scene.SceneChanges.StructureChanged();
    }

    /// <summary>Whether pointer events can hit this canvas's own graphics.</summary>
    public bool HitTesting { get; set; } = true;

    public bool IsRoot => Transform.Parent == null || Transform.Parent.GameObject.GetComponentInParent<Canvas>() == null;

    /// <summary>The root canvas this one lies in (itself for a root): it decides the units on screen.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var canvas = this;
            while (!canvas.IsRoot)
            {
                var parent = canvas.Transform.Parent?.GameObject.GetComponentInParent<Canvas>();
                if (parent == null) break;
                canvas = parent;
            }
            return canvas;
        }
    }

    /// <summary>Whether the canvas draws as a layer of its own rather than inside its parent canvas.</summary>
    public bool IsLayer => IsRoot || OverrideSorting;

    /// <summary>Sizes a root canvas to the screen through its scaler.</summary>
    public void FitToScreen()
    {
        if (!IsRoot || Transform is not Scene.RectTransform rt) return;
        var scaler = GameObject.GetComponent<CanvasScaler>();
        var screen = Platform.ScreenSize;
        var size = scaler?.CanvasSizeFor(screen) ?? screen;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.Zero;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.LocalPosition = new Vector3(size / 2, 0);
        rt.LocalScale = Vector3.One;
    }

    protected override void OnCreate() => FitToScreen();
}
