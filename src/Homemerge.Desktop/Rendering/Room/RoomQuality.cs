namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// How the room is drawn. The defaults are what fits a frame on software GL; the benchmark
/// switches parts off through the environment to measure what each one costs.
/// </summary>
internal sealed record RoomQuality(int Samples, int ShadowMapSize, bool ReuseImage)
{
    public const string SamplesVariable = "HOMEMERGE_ROOM_MSAA";
    public const string ShadowsVariable = "HOMEMERGE_ROOM_SHADOWS";
    public const string RedrawVariable = "HOMEMERGE_ROOM_REDRAW";

    public static readonly RoomQuality Default = new(4, 1024, true);

    /// <summary>
    /// The defaults, changed by HOMEMERGE_ROOM_MSAA (samples, 0 or 1 for none),
    /// HOMEMERGE_ROOM_SHADOWS (0 for none, else the map size) and HOMEMERGE_ROOM_REDRAW=1
    /// (draw the room every frame even when nothing in it changed).
    /// </summary>
    public static RoomQuality FromEnvironment(Action<string> warn)
    {
        var q = Default;
        if (Number(SamplesVariable, warn) is { } samples) q = q with { Samples = Math.Clamp(samples, 1, 16) };
        if (Number(ShadowsVariable, warn) is { } size) q = q with { ShadowMapSize = size <= 1 ? 0 : Math.Clamp(size, 256, 8192) };
        if (Number(RedrawVariable, warn) is { } redraw) q = q with { ReuseImage = redraw == 0 };
        return q;
    }

    private static int? Number(string name, Action<string> warn)
    {
        var text = Environment.GetEnvironmentVariable(name);
        if (string.IsNullOrEmpty(text)) return null;
        if (int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var n)) return n;
        warn($"{name}={text} is not a whole number; ignored");
        return null;
    }

    public override string ToString() =>
        $"{(Samples > 1 ? Samples + "x MSAA" : "no MSAA")}, {(ShadowMapSize > 0 ? "shadow map " + ShadowMapSize : "no shadows")}{(ReuseImage ? "" : ", redrawn every frame")}";
}
