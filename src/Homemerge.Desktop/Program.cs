using Homemerge.Desktop;
using Homemerge.Desktop.Audio;
using Homemerge.Desktop.Hosting;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Assets;
using Homemerge.Engine.Storage;
using Homemerge.Game.App;
using Homemerge.Game.Content;
using Raylib_cs;

var options = DesktopOptions.Parse(args);
if (options.Error != null)
{
    Console.Error.WriteLine($"Homemerge: {options.Error}");
    Console.Error.WriteLine(DesktopOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(DesktopOptions.Usage);
    return 0;
}
if (options.BakeAtlas is { } bakeFolder)
{
    // What a release ships, so a player's first start reads the atlas instead of baking it.
    Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
    var problem = AtlasBuilder.BakeForRelease(Path.Combine(AppContext.BaseDirectory, "Content"), bakeFolder);
    if (problem == null) return 0;
    Console.Error.WriteLine($"Homemerge: the picture atlas was not baked into {Path.GetFullPath(bakeFolder)}: {problem}");
    return 1;
}
if (options.Events is int eventCount)
{
    // Reads the save and starts no game: no window, no sound.
    var saved = AnalyticsEventReader.ReadLast(SaveFolder.Resolve(options.DataDir), eventCount);
    switch (saved.Status)
    {
        case SavedEventsStatus.NoSave:
            Console.WriteLine($"no saved game at {saved.SavePath}");
            return 0;
        case SavedEventsStatus.NoEvents:
            Console.WriteLine("no events recorded");
            return 0;
        case SavedEventsStatus.Unreadable:
            Console.Error.WriteLine($"Homemerge: {saved.Problem?.ReplaceLineEndings(" ")}");
            return 3;
    }
    foreach (var e in saved.Events) Console.WriteLine(e.ToLine());
    return 0;
}

static void Warn(string message) => Console.Error.WriteLine($"Homemerge: {message}");

// Checked before the game starts, so a run that cannot show anything leaves the save as it was.
if (DisplayCheck.Problem() is { } displayProblem)
{
    Warn(displayProblem);
    return 1;
}
NativeEnvironment.SkipComposeTable();
Homemerge.Engine.Diagnostics.DebugLog.AddSink(new WarningSink());
if (Environment.GetEnvironmentVariable("HOMEMERGE_TRACE") is { Length: > 0 } topic)
{
    TraceSink.ListenTo(topic);
}
// Closed last, after the game has stopped its sounds and the window is gone.
using var audio = new AudioSlot();
var contentFolder = Path.Combine(AppContext.BaseDirectory, "Content");
var dataFolder = SaveFolder.Resolve(options.DataDir);
// The atlas, the game and the window each take a good part of the start: they get ready side by side,
// each on a thread of its own (starting the thread pool first would cost the window some milliseconds).
// raylib's notes on every picture it decodes stay out of the output, whichever thread gets there first.
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
static Task<T> Beside<T>(Func<T> work) => Task.Factory.StartNew(work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
var atlasLoad = Beside(() => AtlasBuilder.Load(contentFolder, AtlasCache.DefaultFolder(), windowOpen: false));
var gameStart = Beside(() =>
{
    // The start's profile and the sound device serve the game's start: they get ready on its
    // thread, not in front of the window.
    JitProfile.Start(AtlasCache.DefaultFolder());
    audio.Backend = DesktopAudio.Start(Warn);
    var started = GameApp.Start(new GameStartup
    {
        DataFolder = dataFolder,
        Fresh = options.Fresh,
        Landscape = options.Landscape,
        Portrait = options.Portrait,
        // HOMEMERGE_GROUPS=0 puts a new save in group 0 of every player group instead of drawing them (the window tests).
        GroupRandom = Environment.GetEnvironmentVariable("HOMEMERGE_GROUPS") == "0" ? FirstGroups.instance : null,
        Dev = options.Dev,
        SkipTutorial = options.SkipTutorial,
        OpenRoomAtStart = !options.Board,
        ContentFolder = contentFolder,
    });
    // The scene's objects start here too, so the first frame on the window's thread has less to do.
    GameApp.RunStarts();
    return started;
});
var window = new GameWindow(Warn)
{
    PlacementPath = Path.Combine(dataFolder, WindowPlacement.FileName),
};
var windowOpened = window.OpenWindow(options.Landscape);
if (windowOpened) WindowIcon.Apply(contentFolder, Warn);
if (windowOpened) window.Warm(atlasLoad.GetAwaiter().GetResult(), contentFolder);

StartReport report;
try
{
    report = gameStart.GetAwaiter().GetResult();
}
catch (Exception ex) when (ex is ContentException or ContentFileException or InvalidDataException)
{
    // Broken content is the author's to fix: name it in one line, no stack trace.
    Console.Error.WriteLine($"Homemerge: {ex.Message.ReplaceLineEndings(" ")}");
    window.Close();
    return 2;
}
catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
{
    // The save cannot be used now (in use, newer, a file for a folder, no room): say so, touch nothing.
    Console.Error.WriteLine($"Homemerge: {ex.Message.ReplaceLineEndings(" ")}");
    window.Close();
    return 3;
}
if (report.Notice != null) Warn(report.Notice);

if (!windowOpened)
{
    Warn("cannot open a window (is a display available?)");
    GameApp.Shutdown();
    return 1;
}
window.Prepare(GameApp.IsLandscape, contentFolder);

var exitCode = 0;
try
{
    window.Run(options.Frames, report.Notice);
    if (options.Frames != null) Console.Error.WriteLine(window.Stats.Summary());
    if (options.Screenshot != null && !window.SaveScreenshot(options.Screenshot))
    {
        Warn($"cannot write the screenshot {Path.GetFullPath(options.Screenshot)}");
        exitCode = 1;
    }
}
finally
{
    GameApp.Shutdown();
    window.Close();
}
return exitCode;

/// <summary>The sound device, once the game's start has opened it; closed with the program.</summary>
file sealed class AudioSlot : IDisposable
{
    public IDisposable? Backend { get; set; }

    public void Dispose() => Backend?.Dispose();
}
