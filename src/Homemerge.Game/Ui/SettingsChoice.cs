using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// A row of buttons of which one is chosen (the settings' pages, the interface size, tap to
/// move): the chosen one is filled dark with light letters, the others are light with a dark
/// outline, so the choice shows by lightness and shape, not by colour.
/// </summary>
public sealed class SettingsChoice : Component
{
    public static readonly Color ChosenFace = Theme.Title;
    public static readonly Color OpenFace = Theme.Cream;

    public readonly List<(int value, Image face, Image edge, Text label)> options = new();

    public int chosen { get; private set; } = int.MinValue;

    public void show(int value)
    {
        chosen = value;
        foreach (var (v, face, edge, label) in options)
        {
            var on = v == value;
            face.Color = on ? ChosenFace : OpenFace;
            edge.Color = on ? Theme.LevelBadge : Theme.Ink;
            label.Color = on ? Color.White : Theme.Ink;
        }
    }
}
