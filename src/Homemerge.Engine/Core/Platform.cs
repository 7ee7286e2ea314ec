using Homemerge.Engine.Analytics;
using Homemerge.Engine.Audio;
using Homemerge.Engine.Storage;

namespace Homemerge.Engine.Core;

/// <summary>
/// The outside facilities the game runs on, chosen by the host (desktop program, test host,
/// benchmark). Defaults are harmless so that a bare engine works.
/// </summary>
public static class Platform
{
    static Platform() => ProcessState.Register(ResetServices);

    public static IClock Clock { get; set; } = new SystemClock();

    public static IRandom Random { get; set; } = new SeededRandom();

    public static IPreferenceStore Store { get; set; } = new MemoryPreferenceStore();

    /// <summary>Folder for files the game writes besides the store (analytics log, data sheets).</summary>
    public static string DataFolder { get; set; } = Path.GetTempPath();

    /// <summary>Logical screen size in pixels that the canvases scale to.</summary>
    public static System.Numerics.Vector2 ScreenSize { get; set; } = new(1080, 1920);

    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>Sound output; silent unless the host has a device.</summary>
    public static IAudioBackend Audio { get; set; } = new NullAudioBackend();

    /// <summary>The analytics SDK; by default our local one, keeping events in memory.</summary>
    public static IAnalyticsSdk Analytics { get; set; } = new LocalAnalyticsSdk(new MemoryAnalyticsEventLog(), Clock);

    /// <summary>Set by the game's Quit button; the host ends its loop at the end of the frame.</summary>
    public static bool QuitRequested { get; private set; }

    public static void RequestQuit() => QuitRequested = true;

    private static void ResetServices()
    {
        QuitRequested = false;
        Clock = new SystemClock();
        Random = new SeededRandom();
        Store = new MemoryPreferenceStore();
        ScreenSize = new(1080, 1920);
        TargetFrameRate = 60;
        Audio = new NullAudioBackend();
        Analytics = new LocalAnalyticsSdk(new MemoryAnalyticsEventLog(), Clock);
    }
}
