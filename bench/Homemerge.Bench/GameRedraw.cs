using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Homemerge.Desktop;
using Homemerge.Game.App;
using Raylib_cs;

namespace Homemerge.Bench;

/// <summary>
/// The game's own interface renderer drawing the whole board screen every frame, in a window
/// like the game's: a fresh game on the board, the desktop's atlas and renderer, the canvas
/// redrawn in full each frame (as its first frame is), then shown as the window shows it.
/// The window program has no switch for a full redraw, so this child reaches the renderer
/// itself; it tells so plainly when the renderer's shape has changed.
/// </summary>
public static class GameRedraw
{
    private static readonly Color Clear = new(246, 231, 210, 255);

    /// <summary>game-redraw landscape(0/1) frames data-folder.</summary>
    public static int Run(string[] args)
    {
        var landscape = args[1] == "1";
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
        var desktop = typeof(DesktopOptions).Assembly;
        const BindingFlags any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.Instance;
        var builderType = desktop.GetType("Homemerge.Desktop.Rendering.AtlasBuilder");
        var rendererType = desktop.GetType("Homemerge.Desktop.Rendering.UiRenderer");
        var blendingType = desktop.GetType("Homemerge.Desktop.Rendering.Blending");
        var build = builderType?.GetMethod("Build", any, [typeof(string), typeof(Action<string>)]);
        var draw = rendererType?.GetMethod("Draw", any, [typeof(int), typeof(int), typeof(string), typeof(float)]);
        var invalidate = rendererType?.GetMethod("Invalidate", any, Type.EmptyTypes);
        var layers = blendingType?.GetMethod("CanvasLayers", any, Type.EmptyTypes);
        var constructor = build == null ? null : rendererType?.GetConstructor(any, [build.ReturnType, typeof(Color), typeof(Action<string>)]);
        if (build == null || draw == null || invalidate == null || layers == null || constructor == null)
        {
            Console.WriteLine("game-redraw: the desktop renderer is not where this bench looks for it (AtlasBuilder.Build, UiRenderer(atlas, colour, warn), Draw, Invalidate, Blending.CanvasLayers)");
            return 4;
        }

        var content = Path.Combine(AppContext.BaseDirectory, "Content");
        GameApp.Start(new GameStartup
        {
            DataFolder = args[3],
            Fresh = true,
            Landscape = landscape,
            Portrait = !landscape,
            GroupRandom = FirstGroups.instance,
            SkipTutorial = true,
            OpenRoomAtStart = false,
            ContentFolder = content,
        });
        var logicalW = landscape ? 1920 : 1080;
        var logicalH = landscape ? 1080 : 1920;
        BareLoop.OpenWindow(logicalW, logicalH, "Homemerge redraw");
        var canvas = Raylib.LoadRenderTexture(logicalW, logicalH);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        Action<string> warn = m => Console.Error.WriteLine("Homemerge: " + m);
        var atlas = build.Invoke(null, [content, warn]);
        var renderer = constructor.Invoke([atlas, Clear, warn]);
        var drawCall = draw.CreateDelegate<Action<int, int, string?, float>>(renderer);
        var invalidateCall = invalidate.CreateDelegate<Action>(renderer);
        var layersCall = layers.CreateDelegate<Action>();

        var times = new long[frames];
        var shown = false;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            var frameStart = Stopwatch.GetTimestamp();
            GameApp.Frame(1 / 60.0);
            var start = Stopwatch.GetTimestamp();
            invalidateCall();
            Raylib.BeginTextureMode(canvas);
            layersCall();
            drawCall(logicalW, logicalH, null, 0f);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            BareLoop.Present(canvas, logicalW, logicalH);
            if (!shown)
            {
                shown = true;
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            times[i] = Stopwatch.GetTimestamp() - start;
            var remaining = 1.0 / 60 - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (remaining > 0) Raylib.WaitTime(remaining);
        }
        var steady = times.Skip(Math.Min(frames - 1, 10)).Order().ToArray();
        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "game redraw: {0} frames median {1:0.000} ms p90 {2:0.000} ms",
            frames, Ms(steady[steady.Length / 2]), Ms(steady[(int)(steady.Length * 0.9)])));
        GameApp.Shutdown();
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
        return 0;
    }
}
