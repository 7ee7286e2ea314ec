/*
 * Holds the sprite, material and fill an interface rectangle is drawn with, and takes them over
 * from a prototype on reset. Its own setters mark no scene change, since draw-list items name the
 * graphic by number and hold none of these values.
 */
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Sprite? Sprite { get; set; }

    public Material Material { get; set; } = Material.Default;

    public ImageFill Fill { get; set; } = ImageFill.None;

    public float FillAmount
    {
        get => fillAmount;
        // Kept within 0 to 1: 1.2 is stored as 1.
        set => fillAmount = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the picture's shape inside the rectangle.</summary>
    public bool PreserveAspect { get; set; } = true;

    protected internal override bool SupportsReset => true;

    protected internal override void ResetFrom(Component prototype)
    {
        var from = (Image)prototype;
        ResetGraphicFrom(from);
        fillAmount = from.fillAmount;
        Sprite = from.Sprite;
        Material = from.Material;
        Fill = from.Fill;
        PreserveAspect = from.PreserveAspect;
    }
}
