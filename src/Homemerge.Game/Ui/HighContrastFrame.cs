using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// The chip's selection frame as it shows: with high-contrast cues on, its dark band is twice
/// as thick and its light accent turns dark too, a frame told by its shape and weight alone.
/// Applied each time a frame is shown rather than kept by a component on it: the frame is
/// copied for many chips, and a component on every copy costs more than the look up.
/// </summary>
public static class HighContrastFrame
{
    public const float Band = 14f;
    public const float ThickBand = 28f;
    private static readonly Sprite normal = Sprite.Outline(0.32f, Band);
    private static readonly Sprite thick = Sprite.Outline(0.32f, ThickBand);

    public static void apply(GameObject frame)
    {
        var on = PlayerSettings.highContrast;
        if (frame.Transform.Find("Band")?.GameObject.GetComponent<Image>() is { } band) band.Sprite = on ? thick : normal;
        if (frame.Transform.Find("Accent")?.GameObject.GetComponent<Image>() is { } accent) accent.Color = on ? Theme.Ink : Theme.Selection;
    }
}
