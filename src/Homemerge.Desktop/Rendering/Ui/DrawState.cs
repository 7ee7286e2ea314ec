using System.Numerics;
using Homemerge.Engine.Ui;
using Raylib_cs;
using EngineColor = Homemerge.Engine.Core.Color;
using Image = Homemerge.Engine.Ui.Image;
using Material = Homemerge.Engine.Ui.Material;

namespace Homemerge.Desktop.Rendering.Ui;

/// <summary>
/// Everything that decides how one graphic looks in a frame, placed in logical pixels. Two
/// equal states draw the same pixels, so an unchanged graphic needs no redraw.
/// </summary>
internal struct DrawState
{
    public Graphic Graphic;

    /// <summary>Logical-pixel box that holds everything the graphic draws, rotation included.</summary>
    public Rectangle Bounds;

    public Vector2 Centre;
    public Vector2 Size;

    /// <summary>Where the graphic really is this frame; <see cref="Centre"/>, <see cref="Size"/> and <see cref="UnitScale"/> may lag a little behind while it moves.</summary>
    public Vector2 ActualCentre;
    public Vector2 ActualSize;
    public float ActualUnitScale;

    /// <summary>Clockwise degrees on screen.</summary>
    public float Rotation;
    public bool Mirrored;

    /// <summary>Logical pixels per canvas unit of the graphic's canvas.</summary>
    public float LayerScale;

    /// <summary>The rectangle's own scale, which thicknesses and font sizes follow.</summary>
    public float UnitScale;

    public EngineColor Color;
    public Sprite? Sprite;
    public Material? Material;
    public ImageFill Fill;
    public float FillAmount;
    public bool PreserveAspect;
    public string? Text;
    public float FontSize;
    public bool Bold;
    public TextAlign Align;
    public EngineColor Outline;

    /// <summary>Live particles of a particle graphic; any at all means it changes every frame.</summary>
    public int Particles;

    /// <summary>Logical-pixel rectangle the graphic is clipped to (a scrolling list's window), or none.</summary>
    public Rectangle? Mask;

    public void Capture(Graphic graphic)
    {
        Graphic = graphic;
        Color = graphic.Color;
        Particles = 0;
        if (graphic is Image image)
        {
            Sprite = image.Sprite;
            Material = image.Material;
            Fill = image.Fill;
            FillAmount = image.FillAmount;
            PreserveAspect = image.PreserveAspect;
            Text = null;
        }
        else if (graphic is UiParticles ui)
        {
            Sprite = null;
            Material = null;
            Text = null;
            Particles = ui.System is { IsActiveAndEnabled: true } ps ? ps.ParticleCount : 0;
        }
        else if (graphic is Text text)
        {
            Sprite = null;
            Material = null;
            Text = text.Value;
            FontSize = text.FontSize;
            Bold = text.Bold;
            Align = text.Align;
            Outline = text.Outline;
        }
    }

    public readonly bool SameLook(in DrawState o) =>
        ReferenceEquals(Graphic, o.Graphic)
        && Centre == o.Centre && Size == o.Size && Rotation == o.Rotation && Mirrored == o.Mirrored
        && LayerScale == o.LayerScale && UnitScale == o.UnitScale && Color == o.Color
        && Nullable.Equals(Mask, o.Mask)
        && Particles == 0 && o.Particles == 0
        && (Graphic is UiParticles || Graphic is Image
            ? Equals(Sprite, o.Sprite) && Equals(Material, o.Material) && Fill == o.Fill
              && FillAmount == o.FillAmount && PreserveAspect == o.PreserveAspect
            : string.Equals(Text, o.Text, StringComparison.Ordinal) && FontSize == o.FontSize
              && Bold == o.Bold && Align == o.Align && Outline == o.Outline);
}
