using System.Numerics;
using Homemerge.Engine.Scene;

namespace Homemerge.Game.Ui;

/// <summary>
/// The ring round what the keys or the pad would press: a thick dark line with a light one
/// inside it, so it shows by shape and by lightness on any background, whatever its hue.
/// </summary>
public sealed class FocusRing : Component
{
    /// <summary>How far the ring stands outside what it marks, in canvas units.</summary>
    public const float Margin = 12f;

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
        }
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
    }

    public void hide()
    {
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
    }
}
