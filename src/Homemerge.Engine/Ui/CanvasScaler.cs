using System.Numerics;

namespace Homemerge.Engine.Ui;

/// <summary>Scales a canvas so the reference resolution fits the screen, matching width (0) or height (1).</summary>
public sealed class CanvasScaler : Scene.Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080, 1920);

    /// <summary>0 matches the width, 1 the height; values between blend them logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; }

    public float ScaleFactorFor(Vector2 screen)
    {
        var logW = MathF.Log2(screen.X / ReferenceResolution.X);
        var logH = MathF.Log2(screen.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logW + (logH - logW) * MatchWidthOrHeight);
    }

    public Vector2 CanvasSizeFor(Vector2 screen) => screen / ScaleFactorFor(screen);
}
