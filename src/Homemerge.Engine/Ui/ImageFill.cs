namespace Homemerge.Engine.Ui;

public enum ImageFill
{
    None,
    /// <summary>Clockwise from the top, <see cref="Image.FillAmount"/> of the full turn.</summary>
    Radial360,
    Horizontal,
}
