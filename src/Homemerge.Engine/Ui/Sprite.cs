namespace Homemerge.Engine.Ui;

public enum SpriteShape
{
    /// <summary>A picture from an atlas, found by name.</summary>
    Picture,
    /// <summary>A rounded rectangle drawn by the renderer; <see cref="Sprite.Roundness"/> 0 is square.</summary>
    RoundedRect,
    Circle,
    /// <summary>A ring of <see cref="Sprite.Thickness"/> inside the rectangle.</summary>
    Ring,
    /// <summary>Outline of a rounded rectangle.</summary>
    RoundedOutline,
}

/// <summary>What an image draws: an atlas picture by name or a shape the renderer makes.</summary>
public sealed record Sprite(string Name, SpriteShape Shape = SpriteShape.Picture, float Roundness = 0f, float Thickness = 0f)
{
    public static Sprite Picture(string name) => new(name);

    public static Sprite Rounded(float roundness) => new($"rounded:{roundness}", SpriteShape.RoundedRect, roundness);

    public static Sprite Outline(float roundness, float thickness) => new($"outline:{roundness}:{thickness}", SpriteShape.RoundedOutline, roundness, thickness);

    public static readonly Sprite Square = new("square", SpriteShape.RoundedRect);

    public static readonly Sprite CircleShape = new("circle", SpriteShape.Circle);

    public static Sprite RingShape(float thickness) => new($"ring:{thickness}", SpriteShape.Ring, 0, thickness);
}
