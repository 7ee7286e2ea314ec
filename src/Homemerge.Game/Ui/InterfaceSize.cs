using Homemerge.Engine.Scene;

namespace Homemerge.Game.Ui;

/// <summary>
/// The interface size a player chose, as a popup shows it: its texts and controls grow with it
/// while the window still fits the screen, so nothing it holds is cut off.
/// </summary>
public static class InterfaceSize
{
    /// <summary>Canvas units kept free around a grown popup.</summary>
    public const float Margin = 24f;

    /// <summary>How far the title ribbon stands over a popup body's top edge.</summary>
    public const float TitleOverhang = 52f;

    /// <summary>How far the room screen's bands may grow with the interface size: the room keeps most of the screen.</summary>
    public const float MaxBandGrowth = 1.3f;

    /// <summary>The share of the screen's height the room screen's top band takes at the chosen size.</summary>
    public static float topBand(bool landscape) =>
        (landscape ? Content.Scenes.RoomScreenBuilder.LandscapeTopBand : Content.Scenes.RoomScreenBuilder.PortraitTopBand) * bandGrowth;

    /// <summary>The share of the screen's height the room screen's bottom band takes at the chosen size.</summary>
    public static float bottomBand(bool landscape) =>
        (landscape ? Content.Scenes.RoomScreenBuilder.LandscapeBottomBand : Content.Scenes.RoomScreenBuilder.PortraitBottomBand) * bandGrowth;

    private static float bandGrowth => MathF.Min(PlayerSettings.uiScaleFactor, MaxBandGrowth);

    /// <summary>
    /// The popup's scale: its layout's own <paramref name="baseScale"/> times the interface size,
    /// held where its body would leave the screen (never below the base scale).
    /// </summary>
    public static float popupScale(RectTransform? body, float baseScale)
    {
        var wanted = baseScale * PlayerSettings.uiScaleFactor;
        if (wanted <= baseScale || body == null) return baseScale;
        if (UIController.instance?.canvasUI?.Transform is not RectTransform canvas) return baseScale;
        var room = canvas.Size - new System.Numerics.Vector2(2 * Margin);
        // The ribbon stands over the top: twice its height keeps the body centred.
        var size = body.Size + new System.Numerics.Vector2(0, 2 * TitleOverhang);
        if (size.X <= 0 || size.Y <= 0) return wanted;
        var fits = MathF.Min(room.X / size.X, room.Y / size.Y);
        return MathF.Max(baseScale, MathF.Min(wanted, fits));
    }
}
