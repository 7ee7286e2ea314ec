using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// The ring round what the keys or the pad would press: a thick dark line with a light one
/// inside it, so it shows by shape and by lightness on any background, whatever its hue.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>How far the ring stands outside what it marks, in canvas units.</summary>
    public const float Margin = 12f;

    public Image? dark;
    public Image? light;
    public float darkWidth = 12f, lightWidth = 4f;

    private Vector2 shownMin, shownMax;

    public bool isShown => GameObject.ActiveSelf;

    /// <summary>Round a rectangle of the primary canvas (which spans the screen from 0,0).</summary>
    public void show(Vector2 min, Vector2 max)
    {
        min -= new Vector2(Margin);
        max += new Vector2(Margin);
        // Moved only when it has to: an unchanged ring costs the frame nothing.
        if (min != shownMin || max != shownMax)
        {
            shownMin = min;
            shownMax = max;
            var rt = (RectTransform)Transform;
            rt.AnchoredPosition = min;
            rt.SizeDelta = max - min;
            shape(max - min);
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    /// <summary>A circle round a round button or bubble (about as wide as high), a rounded pill round anything longer.</summary>
    private void shape(Vector2 size)
    {
        var round = MathF.Abs(size.X - size.Y) < 0.12f * MathF.Max(size.X, size.Y);
        var roundness = round ? 1f : 0.5f;
        if (dark != null && dark.Sprite?.Roundness != roundness) dark.Sprite = Sprite.Outline(roundness, darkWidth);
        if (light != null && light.Sprite?.Roundness != roundness) light.Sprite = Sprite.Outline(roundness, lightWidth);
    }

    public void hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
