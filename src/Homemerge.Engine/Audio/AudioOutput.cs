using Homemerge.Engine.Core;

namespace Homemerge.Engine.Audio;

/// <summary>The master volume over every source, kept here so it survives a backend change.</summary>
public static class AudioOutput
{
    private static float masterVolume = 1f;

    static AudioOutput() => ProcessState.Register(() => masterVolume = 1f);

    /// <summary>0 (silent) to 1.</summary>
    public static float MasterVolume
    {
        get => masterVolume;
        set
        {
            masterVolume = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
            Platform.Audio.SetMasterVolume(masterVolume);
        }
    }
}
