namespace Homemerge.Engine.Core;

/// <summary>Real time of the frame loop. The game uses unscaled seconds only (time scale 1).</summary>
public static class EngineTime
{
    static EngineTime() => ProcessState.Register(Reset);

    public static double RealtimeSinceStartup { get; private set; }

    public static float DeltaTime { get; private set; }

    public static long FrameCount { get; private set; }

    public static float TimeScale => 1f;

    internal static void Advance(double deltaSeconds)
    {
        DeltaTime = (float)deltaSeconds;
        RealtimeSinceStartup += deltaSeconds;
        FrameCount++;
    }

    private static void Reset()
    {
        RealtimeSinceStartup = 0;
        DeltaTime = 0;
        FrameCount = 0;
    }
}
