namespace Homemerge.Desktop.Tests;

/// <summary>Where the portrait board's cells are on the 1080 x 1920 canvas (pixels from the top left).</summary>
public static class BoardGeometry
{
    public const int Columns = 7;
    public const int Rows = 9;
    public const int Cell = 140;
    public const int Pitch = 146;
    private const int FirstCentreX = 540 - (Columns * Cell + (Columns - 1) * 6) / 2 + Cell / 2;
    private const int FirstCentreY = 210 + 22 + Cell / 2;

    public static (int X, int Y) CellCentre(int index) =>
        (FirstCentreX + index % Columns * Pitch, FirstCentreY + index / Columns * Pitch);

    /// <summary>The board's rectangle on the canvas.</summary>
    public static (int X0, int Y0, int X1, int Y1) Bounds =>
        (FirstCentreX - Cell / 2, FirstCentreY - Cell / 2, FirstCentreX + 6 * Pitch + Cell / 2, FirstCentreY + 8 * Pitch + Cell / 2);
}
