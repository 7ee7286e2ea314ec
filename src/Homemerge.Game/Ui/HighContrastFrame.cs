using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// The chip's selection frame as it shows: with high-contrast cues on, its dark band is twice
/// as thick and its light accent turns dark too, a frame told by its shape and weight alone.
/// </summary>
public sealed class HighContrastFrame : Component
{
    public const float Band = 14f;
    public const float ThickBand = 28f;
    private static readonly Sprite normal = Sprite.Outline(0.32f, Band);
    private static readonly Sprite thick = Sprite.Outline(0.32f, ThickBand);

    protected override void OnEnable() => refresh();

    public void refresh()
    {
        var on = PlayerSettings.highContrast;
        // Found by name: the frame is copied for each chip from one prototype.
        if (Transform.Find("Band")?.GameObject.GetComponent<Image>() is { } band) band.Sprite = on ? thick : normal;
        if (Transform.Find("Accent")?.GameObject.GetComponent<Image>() is { } accent) accent.Color = on ? Theme.Ink : Theme.Selection;
    }
}
