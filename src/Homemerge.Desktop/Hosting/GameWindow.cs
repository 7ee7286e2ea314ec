using System.Diagnostics;
using System.Numerics;
using Homemerge.Desktop.Rendering;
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
    private static readonly Raylib_cs.Color Bars = new(38, 29, 24, 255);
    private static readonly Raylib_cs.Color Clear = new(246, 231, 210, 255);


    private readonly int logicalWidth;
    private readonly int logicalHeight;
    private readonly Action<string> warn;
    private readonly InputPump input = new();
    private readonly FrameStats stats = new();
    private Atlas? atlas;
    private UiRenderer? renderer;
    private RoomRenderer? room;
    private RoomFrameTimes? frameTimes;
    private bool roomShown;
    private bool roomRedrawn;
    private RenderTexture2D canvas;
    private bool focused = true;
    private bool mipmapsStale = true;
    private bool trilinear;

    public GameWindow(bool landscape, Action<string> warn)
    {
        // The size the canvases were fitted to, so the canvas and the drawn texture share one shape.
        var logical = landscape ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        logicalWidth = (int)logical.X;
        logicalHeight = (int)logical.Y;
        this.warn = warn;
    }

    public FrameStats Stats => stats;

    /// <summary>Opens the window and loads the atlas; false when no window can be opened.</summary>
    public bool Open(string contentFolder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        int width = logicalWidth / 2, height = logicalHeight / 2;
        Raylib.InitWindow(width, height, "Homemerge");
        if (!Raylib.IsWindowReady()) return false;
        FitToMonitor(width, height);
        Raylib.SetWindowMinSize(logicalWidth / 8, logicalHeight / 8);
        // Escape belongs to the game, not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);

        canvas = Raylib.LoadRenderTexture(logicalWidth, logicalHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        atlas = AtlasBuilder.Build(contentFolder, warn);
        renderer = new UiRenderer(atlas, Clear, warn);
        return true;
    }

    private static void FitToMonitor(int width, int height)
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

    /// <summary>Runs frames until the window closes or <paramref name="frameLimit"/> frames have run.</summary>
    public void Run(int? frameLimit, string? notice)
    {
        var clock = Stopwatch.StartNew();
        var frameSeconds = 1.0 / 60;
        var last = clock.Elapsed.TotalSeconds - frameSeconds;
        var started = clock.Elapsed.TotalSeconds;
        var frames = 0;
        frameTimes = frameLimit != null ? new RoomFrameTimes(frameLimit.Value) : null;
        while (!Raylib.WindowShouldClose() && (frameLimit == null || frames < frameLimit))
        {
            var target = Platform.TargetFrameRate > 0 ? Platform.TargetFrameRate : 60;
            var frameStart = clock.Elapsed.TotalSeconds;
            var delta = Math.Clamp(frameStart - last, 0, LongestStep);
            last = frameStart;

            var t0 = Stopwatch.GetTimestamp();
            var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), logicalWidth, logicalHeight);
            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                GameApp.SetFocus(focused);
            }
            input.Deliver(box, renderer!.PixelsPerUnit);
            GameApp.Frame(delta);
            var t1 = Stopwatch.GetTimestamp();

            var shown = frameStart - started;
            DrawFrame(box, notice != null && shown < NoticeSeconds ? notice : null, (float)Math.Clamp((NoticeSeconds - shown) * 2, 0, 1));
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

    private void DrawFrame(Letterbox box, string? notice, float noticeAlpha)
    {
        var camera = Camera.WorldCamera;
        // Made the first time the room is shown, so a start on the board compiles no room shader.
        if (camera != null) room ??= new RoomRenderer(atlas!, RoomQuality.FromEnvironment(warn), warn);
        roomShown = camera != null && room!.IsAvailable;
        renderer!.OverRoom = roomShown;
        Raylib.BeginTextureMode(canvas);
        Blending.CanvasLayers();
        renderer!.Draw(logicalWidth, logicalHeight, notice, noticeAlpha);
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        PrepareMinification(box.Scale, renderer.RedrawnArea > 0);
        var (x, y, w, h) = box.Target;
        roomRedrawn = roomShown && room!.Update(camera!, (int)MathF.Round(w), (int)MathF.Round(h));

        Raylib.BeginDrawing();
        Raylib.ClearBackground(Bars);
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
        Raylib.ClearBackground(Bars);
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
        room?.Unload();
        atlas?.Unload();
        if (Raylib.IsRenderTextureValid(canvas)) Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
    }
}
