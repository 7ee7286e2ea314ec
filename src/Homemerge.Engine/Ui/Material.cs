namespace Homemerge.Engine.Ui;

/// <summary>How an image's picture is shaded. The renderer knows each by name.</summary>
public sealed record Material(string Name)
{
    public static readonly Material Default = new("Default");

    /// <summary>Desaturated and dimmed picture.</summary>
    public static readonly Material Greyed = new("Greyed");
}
