using System.Globalization;
using Homemerge.Desktop.Hosting;
using Homemerge.Desktop.Rendering;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Desktop.Rendering.Ui;
using Homemerge.Game.App;
using Raylib_cs;

namespace Homemerge.Bench;

/// <summary>
/// The game's own interface renderer drawing the whole board screen every frame, in a window
/// like the game's: a fresh game on the board, the desktop's atlas and renderer, the canvas
/// redrawn in full each frame (as its first frame is), then shown as the window shows it.
/// </summary>
public static class GameRedraw
{
    /// <summary>game-redraw landscape(0/1) frames data-folder.</summary>
    public static int Run(string[] args)
    {
        var landscape = args[1] == "1";
        var frames = int.Parse(args[2], CultureInfo.InvariantCulture);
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
        var logical = landscape ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        int logicalW = (int)logical.X, logicalH = (int)logical.Y;
        BareLoop.OpenWindow(logicalW, logicalH, "Homemerge redraw");
        var canvas = Raylib.LoadRenderTexture(logicalW, logicalH);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
        Action<string> warn = m => Console.Error.WriteLine("Homemerge: " + m);
        var renderer = new UiRenderer(AtlasBuilder.Build(content, warn), GameWindow.Clear, warn);

        BareLoop.TimeFrames(frames, () => GameApp.Frame(1 / 60.0), () =>
        {
            renderer.Invalidate();
            Raylib.BeginTextureMode(canvas);
            Blending.CanvasLayers();
            renderer.Draw(logicalW, logicalH, null, 0f);
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
            BareLoop.Present(canvas, logicalW, logicalH);
        }, "game redraw");
        GameApp.Shutdown();
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
        return 0;
    }
}
