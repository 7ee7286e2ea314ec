using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Raylib_cs;

namespace Homemerge.Desktop.Audio;

/// <summary>
/// Opens the sound device for the run, or leaves the game silent: when HOMEMERGE_AUDIO is 0,
/// or when the machine has nothing to play on (said in one line).
/// </summary>
internal static class DesktopAudio
{
    public const string SwitchVariable = "HOMEMERGE_AUDIO";
    public const string NoDevice = "no sound device; playing silent";

    /// <summary>Installs the backend on the platform; the result is disposed at the end of the run.</summary>
    public static IDisposable? Start(Action<string> warn)
    {
        if (Environment.GetEnvironmentVariable(SwitchVariable) == "0") return null;
        // Without any card or sound server the device only fills the console with ALSA errors.
        if (!mayHaveDevice())
        {
            warn(NoDevice);
            return null;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitAudioDevice();
        if (!Raylib.IsAudioDeviceReady())
        {
            warn(NoDevice);
            return null;
        }
        var backend = new RaylibAudioBackend(AudioOutput.MasterVolume);
        Platform.Audio = backend;
        return backend;
    }

    private static bool mayHaveDevice()
    {
        if (!OperatingSystem.IsLinux()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("ALSA_CONFIG_PATH"))) return true;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")))) return true;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (File.Exists(Path.Combine(home, ".asoundrc")) || File.Exists("/etc/asound.conf")) return true;
        try
        {
            return File.Exists("/proc/asound/cards") && !File.ReadAllText("/proc/asound/cards").Contains("no soundcards", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return true;
        }
    }
}
