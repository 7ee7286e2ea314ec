/*
 * Holds a label's string and styling as a graphic, and takes them over from a prototype on reset.
 */
using Homemerge.Engine.Scene;

namespace Homemerge.Engine.Ui;

public sealed class Text : Graphic
{
    /// <summary>
    /// Hit testing passes over items that are not targets, so a label leaves taps to the graphics
    /// behind it.
    /// </summary>
    public Text() => RaycastTarget = false;

    public string Value { get; set; } = "";

    public float FontSize { get; set; } = 40f;

    public bool Bold { get; set; } = true;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Outline colour, drawn behind the glyphs when its alpha is above 0.</summary>
    public Core.Color Outline { get; set; } = Core.Color.Clear;

    protected internal override bool SupportsReset => true;

    protected internal override void ResetFrom(Component prototype)
    {
        var from = (Text)prototype;
        // Copies the colour and RaycastTarget, so a prototype that takes the pointer overrides the
        // constructor's false.
        ResetGraphicFrom(from);
        Value = from.Value;
        FontSize = from.FontSize;
        Bold = from.Bold;
        Align = from.Align;
        Outline = from.Outline;
    }
}
