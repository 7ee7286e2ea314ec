using System.Diagnostics;
using System.Numerics;
using Homemerge.Desktop.Rendering;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Desktop.Rendering.Room;
using Homemerge.Desktop.Rendering.Ui;
using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;
using Homemerge.Game.App;
using Raylib_cs;

namespace Homemerge.Desktop.Hosting;

/// <summary>
/// The native window: runs the game's frames, draws its interface into a fixed logical
/// canvas and shows that canvas letterboxed in a window of any size. While a world camera is
/// on (the room screen) the room is drawn at the window's size under the canvas, which is
/// then cleared transparent and laid over it with premultiplied alpha.
/// </summary>
internal sealed class GameWindow
{
    private const double NoticeSeconds = 6;
    private const double LongestStep = 0.1;
    // The board's own background, also behind the canvas: bars in it read as part of the game.
    internal static readonly Raylib_cs.Color Clear = new(246, 231, 210, 255);
    // Below this the window shows nothing new: an unfocused window is shown at about 10 frames a second.
    private const double UnfocusedPresentSeconds = 0.1;
    // With no input for a while only the board's own slow animations move: drawn at 20 frames a second.
    private const double IdleAfterSeconds = 2;
    private const double IdlePresentSeconds = 0.05;
    // A still picture is still shown this often, in case the desktop lost what was on the window.
    private const double StillPresentSeconds = 0.5;


    private int logicalWidth;
    private int logicalHeight;
    private readonly Action<string> warn;
    private readonly InputPump input = new();
    private readonly FrameStats stats = new();
    private Atlas? atlas;
    private UiRenderer? renderer;
    private RoomRenderer? room;
    private RoomFrameTimes? frameTimes;
    private bool roomShown;
    private bool roomRedrawn;
    private bool roomWasShown;
    private RenderTexture2D canvas;
    private bool focused = true;
    private bool mipmapsStale = true;
    private bool trilinear;
    private bool shown;
    private Letterbox lastBox;
    private bool opened;
    private bool guessedLandscape;
    private readonly List<string> atlasMessages = new();

    public GameWindow(Action<string> warn)
    {
        this.warn = warn;
    }

    public FrameStats Stats => stats;

    /// <summary>The file the window's size and position are kept in between runs; none when null.</summary>
    public string? PlacementPath { get; init; }

    // The last windowed (not full screen, not minimised) place, kept when the window closes.
    private WindowPlacement? placement;

    /// <summary>
    /// Opens the window, hidden, while the game may still be starting: the layout is only a
    /// guess until <see cref="Prepare"/>. False when no window can be opened.
    /// </summary>
    public bool OpenWindow(bool landscapeGuess)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Hidden until the first frame is drawn, so no black window shows while the atlas loads.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        guessedLandscape = landscapeGuess;
        var guess = landscapeGuess ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        Raylib.InitWindow((int)guess.X / 2, (int)guess.Y / 2, "Homemerge");
        opened = Raylib.IsWindowReady();
        if (opened) input.OpenPressSource(warn);
        return opened;
    }

    /// <summary>
    /// Shapes the window to the game's layout; loads the atlas unless <see cref="Warm"/> did.
    /// </summary>
    public void Prepare(bool landscape, string contentFolder)
    {
        // The size the canvases were fitted to, so the canvas and the drawn texture share one shape.
        var logical = landscape ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        logicalWidth = (int)logical.X;
        logicalHeight = (int)logical.Y;
        int width = logicalWidth / 2, height = logicalHeight / 2;
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height) Raylib.SetWindowSize(width, height);
        FitToMonitor(width, height);
        // A placement kept for the other orientation would letterbox the canvas into a thin strip.
        if (PlacementPath != null && WindowPlacement.Load(PlacementPath, warn) is { } kept && kept.Landscape == logicalWidth > logicalHeight) Restore(kept);
        Raylib.SetWindowMinSize(logicalWidth / 8, logicalHeight / 8);
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);

        if (atlas == null) Warm(null, contentFolder);
        LoadCanvas(landscape);
        // Said once the game has started, so a save that is refused is the only thing said.
        foreach (var message in atlasMessages) warn(message);
        atlasMessages.Clear();
    }

    /// <summary>
    /// Uploads the atlas, runs each way of drawing once on a scratch texture and makes the canvas,
    /// while the game may still be starting on another thread: the first frame then finds the
    /// software renderer's shaders built instead of building them while the player waits.
    /// </summary>
    public void Warm(BakedAtlas? baked, string contentFolder)
    {
        baked ??= AtlasBuilder.Load(contentFolder, AtlasCache.DefaultFolder(), windowOpen: true)!;
        atlasMessages.AddRange(baked.Messages);
        atlas = AtlasBuilder.Upload(baked);
        renderer = new UiRenderer(atlas, Clear, warn);

        var scratch = Raylib.LoadRenderTexture(64, 64);
        Raylib.BeginTextureMode(scratch);
        Blending.CanvasLayers();
        Raylib.ClearBackground(Clear);
        Raylib.BeginScissorMode(0, 0, 48, 48);
        var box = new Rectangle(4, 4, 40, 40);
        Raylib.DrawRectangleRec(box, Raylib_cs.Color.White);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, Raylib_cs.Color.Gray);
        Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 8, 2, Raylib_cs.Color.Brown);
        Raylib.DrawRing(new Vector2(24, 24), 8, 12, -90, 270, 0, Raylib_cs.Color.Gold);
        Raylib.DrawCircleSector(new Vector2(24, 24), 6, -90, 270, 0, Raylib_cs.Color.Red);
        Raylib.DrawTexturePro(atlas.Texture, atlas.White, box, Vector2.Zero, 10, Raylib_cs.Color.White);
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // The window is still hidden: presenting into it shows nothing.
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Clear);
        var source = new Rectangle(0, 0, 64, -64);
        Raylib.DrawTexturePro(scratch.Texture, source, new Rectangle(0, 0, 32, 32), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(scratch.Texture, source, new Rectangle(0, 0, 32, 32), Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndDrawing();
        Raylib.UnloadRenderTexture(scratch);

        // The canvas for the layout guessed, so a start in that layout has it ready.
        LoadCanvas(guessedLandscape);
    }

    private void LoadCanvas(bool landscape)
    {
        var logical = landscape ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        if (canvas.Id != 0 && canvas.Texture.Width == (int)logical.X && canvas.Texture.Height == (int)logical.Y) return;
        CanvasTarget.Unload(canvas);
        canvas = CanvasTarget.Load((int)logical.X, (int)logical.Y);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Shrinks a new window to fit the monitor, centred; the bench's bare window opens the same way.</summary>
    internal static void FitToMonitor(int width, int height)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        if (mw <= 0 || mh <= 0) return;
        // Leave room for panels and the title bar.
        var fit = MathF.Min(1f, MathF.Min(mw * 0.9f / width, mh * 0.85f / height));
        if (fit >= 1f) return;
        var w = (int)(width * fit);
        var h = (int)(height * fit);
        Raylib.SetWindowSize(w, h);
        Raylib.SetWindowPosition((mw - w) / 2, (mh - h) / 2);
    }

    /// <summary>Puts the window where it last was, as far as that is still on the monitor.</summary>
    private static void Restore(WindowPlacement kept)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var mw = Raylib.GetMonitorWidth(monitor);
        var mh = Raylib.GetMonitorHeight(monitor);
        var w = mw > 0 ? Math.Min(kept.Width, mw) : kept.Width;
        var h = mh > 0 ? Math.Min(kept.Height, mh) : kept.Height;
        Raylib.SetWindowSize(w, h);
        // A monitor that is gone or smaller now would leave the window out of sight.
        if (mw > 0 && mh > 0 && (kept.X < 0 || kept.Y < 0 || kept.X + w > mw || kept.Y + h > mh)) return;
        Raylib.SetWindowPosition(kept.X, kept.Y);
    }

    private void NotePlacement()
    {
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowState(ConfigFlags.FullscreenMode) || Raylib.IsWindowMinimized()) return;
        var position = Raylib.GetWindowPosition();
        int x = (int)position.X, y = (int)position.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight();
        // Asked every frame, changed seldom: a new record only when the window moved or was resized.
        if (placement is { } p && p.X == x && p.Y == y && p.Width == width && p.Height == height) return;
        placement = new WindowPlacement(x, y, width, height, logicalWidth > logicalHeight);
    }

    /// <summary>Runs frames until the window closes or <paramref name="frameLimit"/> frames have run.</summary>
    public void Run(int? frameLimit, string? notice)
    {
        var clock = Stopwatch.StartNew();
        var frameSeconds = 1.0 / 60;
        var last = clock.Elapsed.TotalSeconds - frameSeconds;
        var started = clock.Elapsed.TotalSeconds;
        var lastPresent = double.NegativeInfinity;
        var lastActive = 0.0;
        var frames = 0;
        frameTimes = frameLimit != null ? new RoomFrameTimes(frameLimit.Value) : null;
        while (!Raylib.WindowShouldClose() && !Platform.QuitRequested && (frameLimit == null || frames < frameLimit))
        {
            var target = Platform.TargetFrameRate > 0 ? Platform.TargetFrameRate : 60;
            var frameStart = clock.Elapsed.TotalSeconds;
            var delta = Math.Clamp(frameStart - last, 0, LongestStep);
            last = frameStart;

            var t0 = Stopwatch.GetTimestamp();
            if (shown && PlacementPath != null) NotePlacement();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), logicalWidth, logicalHeight);
            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                GameApp.SetFocus(focused);
            }
            input.Deliver(box, renderer!.PixelsPerUnit);
            if (input.FullScreenToggled) Raylib.ToggleBorderlessWindowed();
            GameApp.Frame(delta);
            var t1 = Stopwatch.GetTimestamp();

            // The game runs every frame; an unfocused window is drawn only now and then
            // (a frame limit asks for every frame drawn, as measurements and screenshots expect).
            // A few milliseconds early counts as due: frames do not start on the exact tick.
            var sinceShown = frameStart - lastPresent + 0.004;
            if (input.Active || box != lastBox) lastActive = frameStart;
            var idle = frameStart - lastActive > IdleAfterSeconds;
            var draw = frameLimit != null || sinceShown >= (!focused ? UnfocusedPresentSeconds : idle ? IdlePresentSeconds : 0);
            var presented = false;
            if (draw)
            {
                var noticeShown = frameStart - started;
                var canvasChanged = DrawCanvas(box, notice != null && noticeShown < NoticeSeconds ? notice : null, (float)Math.Clamp((NoticeSeconds - noticeShown) * 2, 0, 1));
                if (canvasChanged) stats.Changed++;
                // Nothing new on the canvas, the room or the window's shape: the window keeps its picture
                // (with a frame limit too: the canvas is still drawn every frame, for the screenshot).
                if (canvasChanged || box != lastBox || !shown || sinceShown >= StillPresentSeconds)
                {
                    Present(box);
                    stats.Presented++;
                    lastPresent = frameStart;
                    lastBox = box;
                    presented = true;
                }
            }
            // Presenting polls the window's events; a frame that presents nothing still has to.
            if (!presented) Raylib.PollInputEvents();
            if (presented && !shown)
            {
                shown = true;
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
                if (frameLimit != null) stats.FirstShownMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                // The start's garbage (content read, save parsed, atlas read) goes back to the system
                // now rather than holding the heap at its largest for the whole session.
                GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                // A newly mapped window has no picture of its own: give it one at once.
                lastPresent = double.NegativeInfinity;
            }
            var t2 = Stopwatch.GetTimestamp();
            stats.Add(t1 - t0, t2 - t1);
            frameTimes?.Add(!roomShown ? RoomFrameTimes.Kind.Board : roomRedrawn ? RoomFrameTimes.Kind.RoomDrawn : RoomFrameTimes.Kind.RoomKept, t2 - t1);
            frames++;

            // Paced here rather than inside EndDrawing, so the draw time above includes the buffer swap but no waiting.
            var remaining = 1.0 / target - (clock.Elapsed.TotalSeconds - frameStart);
            if (remaining > 0) Raylib.WaitTime(remaining);
        }
        if (frameTimes != null) Console.Error.WriteLine(frameTimes.Summary(RoomSummary()));
    }

    private string RoomSummary()
    {
        if (room == null) return "room not shown";
        if (!room.IsAvailable) return "no room shader";
        if (room.Samples == 0) return room.Quality.ToString();
        return $"{room.Quality}, {room.Samples} samples drawn, {room.MeshRenderers} meshes, {room.Triangles} triangles, {room.ShadowRenders} shadow map renders, {room.PartialDraws} partial redraws";
    }

    /// <summary>Brings the canvas and the room image up to date; true when either changed.</summary>
    private bool DrawCanvas(Letterbox box, string? notice, float noticeAlpha)
    {
        var camera = Camera.WorldCamera;
        // Made the first time the room is shown, so a start on the board compiles no room shader.
        if (camera != null) room ??= new RoomRenderer(atlas!, RoomQuality.FromEnvironment(warn), warn);
        roomShown = camera != null && room!.IsAvailable;
        renderer!.OverRoom = roomShown;
        // Half a window pixel, in canvas pixels: a pulse's steps stay below what the window can show.
        renderer.MotionTolerance = Math.Clamp(0.5f / box.Scale, 0f, 2f);
        Raylib.BeginTextureMode(canvas);
        Blending.CanvasLayers();
        renderer!.Draw(logicalWidth, logicalHeight, notice, noticeAlpha);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        PrepareMinification(box.Scale, renderer.RedrawnArea > 0);
        var (x, y, w, h) = box.Target;
        roomRedrawn = roomShown && room!.Update(camera!, (int)MathF.Round(w), (int)MathF.Round(h));
        var changed = renderer.RedrawnArea > 0 || roomRedrawn || roomShown != roomWasShown;
        roomWasShown = roomShown;
        return changed;
    }

    private void Present(Letterbox box)
    {
        var (x, y, w, h) = box.Target;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Clear);
        var source = new Rectangle(0, 0, logicalWidth, -logicalHeight);
        var dest = new Rectangle(x, y, w, h);
        if (roomShown)
        {
            var image = room!.Texture;
            Raylib.DrawTexturePro(image, new Rectangle(0, 0, image.Width, -image.Height), dest, Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
            Raylib.DrawTexturePro(canvas.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
            Raylib.EndBlendMode();
        }
        else
        {
            // Render textures are stored upside down: a negative source height flips them back.
            Raylib.DrawTexturePro(canvas.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        }
        Raylib.EndDrawing();
    }


    /// <summary>
    /// Bilinear filtering is fine down to half size (the default window); below that it skips
    /// texels and text shimmers, so small windows sample mipmaps, rebuilt only when the canvas changed.
    /// </summary>
    private void PrepareMinification(float scale, bool changed)
    {
        mipmapsStale |= changed;
        var wantTrilinear = scale < 0.45f;
        if (wantTrilinear && mipmapsStale)
        {
            Raylib.GenTextureMipmaps(ref canvas.Texture);
            mipmapsStale = false;
        }
        if (wantTrilinear == trilinear) return;
        trilinear = wantTrilinear;
        // Raylib's "bilinear" on a texture with mipmaps still samples them (linear, nearest
        // mip), and they are no longer rebuilt: at 0.7 and below it would keep showing the
        // last small frame. Telling it there is one level makes it sample the live level 0.
        if (!trilinear)
        {
            canvas.Texture.Mipmaps = 1;
            mipmapsStale = true;
        }
        Raylib.SetTextureFilter(canvas.Texture, trilinear ? TextureFilter.Trilinear : TextureFilter.Bilinear);
    }

    /// <summary>Writes the last drawn logical frame as a PNG, whatever the window size.</summary>
    public bool SaveScreenshot(string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var composed = roomShown && Camera.WorldCamera is { } camera ? ComposeRoom(camera) : default;
        var image = Raylib.LoadImageFromTexture(composed.Id != 0 ? composed.Texture : canvas.Texture);
        try
        {
            Raylib.ImageFlipVertical(ref image);
            return Raylib.ExportImage(image, full);
        }
        finally
        {
            Raylib.UnloadImage(image);
            if (composed.Id != 0) Raylib.UnloadRenderTexture(composed);
        }
    }

    /// <summary>
    /// The last frame at the logical size: the room drawn afresh at that size (the window's
    /// room image is only window-sized), the canvas over it.
    /// </summary>
    private RenderTexture2D ComposeRoom(Camera camera)
    {
        var still = room!.DrawStill(camera, logicalWidth, logicalHeight);
        if (still == null) return default;
        var composed = Raylib.LoadRenderTexture(logicalWidth, logicalHeight);
        var source = new Rectangle(0, 0, logicalWidth, -logicalHeight);
        var dest = new Rectangle(0, 0, logicalWidth, logicalHeight);
        Raylib.BeginTextureMode(composed);
        Raylib.ClearBackground(Clear);
        Raylib.DrawTexturePro(still.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        Raylib.DrawTexturePro(canvas.Texture, source, dest, Vector2.Zero, 0, Raylib_cs.Color.White);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        still.Unload();
        return composed;
    }

    public void Close()
    {
        if (PlacementPath != null && placement is { IsUsable: true }) placement.Save(PlacementPath, warn);
        room?.Unload();
        atlas?.Unload();
        if (!opened) return;
        input.Dispose();
        CanvasTarget.Unload(canvas);
        Raylib.CloseWindow();
        opened = false;
    }
}
