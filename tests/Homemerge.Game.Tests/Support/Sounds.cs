using Homemerge.Engine.Audio;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Support;

/// <summary>A game whose sounds are written down instead of heard.</summary>
public static class Sounds
{
    /// <summary>Puts a recording backend in place of the running game's sound from now on.</summary>
    public static RecordingAudioBackend listen()
    {
        var audio = new RecordingAudioBackend();
        Platform.Audio = audio;
        return audio;
    }

    /// <summary>Starts the game with a recording backend in place before its first frame.</summary>
    public static (HeadlessHost host, RecordingAudioBackend audio) start(IPreferenceStore? store = null, bool openRoom = false,
        bool landscape = false, string? contentFolder = null)
    {
        var host = HeadlessHost.Start(store, runFirstFrame: false, openRoom: openRoom, landscape: landscape, contentFolder: contentFolder);
        var audio = new RecordingAudioBackend();
        Platform.Audio = audio;
        host.Frames(1);
        return (host, audio);
    }

    /// <summary>Starts on a content folder, keeping what start-up logged (a broken sound file is told then).</summary>
    public static (HeadlessHost host, RecordingAudioBackend audio, CapturingLogSink log) startLogged(string contentFolder)
    {
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        try
        {
            var (host, audio) = start(contentFolder: contentFolder);
            return (host, audio, log);
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }
}
