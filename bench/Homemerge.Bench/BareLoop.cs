/*
 * Times a plain raylib loop in three modes: a saved board scene drawn into an off-screen canvas,
 * an unchanging canvas, or a window that is only cleared. Run opens the window, prepares what the
 * mode needs and hands a per-frame closure to TimeFrames, which paces, times and prints. In
 * content mode, Content.Load turns the items from BareScene.Read into one texture and a list of
 * draw closures; each frame replays that list into the canvas, and Present blits the canvas to the
 * window. The window has to be open before a canvas, font or texture is loaded, because they live
 * in its graphics context.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Homemerge.Desktop.Hosting;
using Homemerge.Desktop.Rendering.Atlases;
using Homemerge.Game.App;
using Raylib_cs;

namespace Homemerge.Bench;

/// <summary>
/// The yardsticks for the window, each run in its own process as the game is: a plain raylib
/// loop that draws the board screen's content (the same pictures packed into one texture with
/// the glyphs, rounded tiles, badges, outlined text) into a canvas of the game's logical size and
/// shows it scaled into the same window; the floor (clear, the scaled blit of a canvas, swap);
/// and a bare window (open, first frame, shown) for start-up. Written the way a careful raylib
/// programmer would, with no handicap: one texture for everything, layout done once.
/// </summary>
public static unsafe class BareLoop
{
    private static readonly Color Clear = GameWindow.Clear;
    private const int CornerSegments = 8;
    /// <summary>
    /// Distance in canvas pixels between a text and each of the copies drawn around it as its
    /// outline.
    /// </summary>
    private const float OutlineSpread = 2.5f;
    // The game's own font sizes and picture limit, so the yardstick packs the same texture.
    private static readonly int[] FontSizes = AtlasBuilder.FontSizes;
    private const int LargestPicture = AtlasBuilder.LargestPicture;
    public const string Title = "Homemerge bare";

    /// <summary>bare-loop content|floor|window landscape(0/1) frames [scene file].</summary>
    public static int Run(string[] args)
    {
        // The first argument is skipped, so the mode sits at index 1; the scene file at index 4 is
        // read in content mode alone.
        var mode = args[1];
        var landscape = args[2] == "1";
        var frames = int.Parse(args[3], CultureInfo.InvariantCulture);
        var logical = landscape ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        int logicalW = (int)logical.X, logicalH = (int)logical.Y;
        OpenWindow(logicalW, logicalH, Title);
        // Window mode gets no render texture, so each later use of the canvas has to stay behind a
        // check of the mode.
        var canvas = mode == "window" ? default : Raylib.LoadRenderTexture(logicalW, logicalH);
        if (mode != "window") Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);

        Action drawCanvas = () => { };
        if (mode == "content")
        {
            // Decoding, packing and layout happen here, before TimeFrames starts, so the timings
            // hold drawing alone.
            var content = Content.Load(BareScene.Read(args[4]), Path.Combine(AppContext.BaseDirectory, "Content"), logicalW, logicalH);
            drawCanvas = () => content.Draw(canvas);
        }
        else if (mode == "floor")
        {
            // The floor shows a canvas that never changes.
            Raylib.BeginTextureMode(canvas);
            Raylib.ClearBackground(Clear);
            Raylib.EndTextureMode();
        }

        TimeFrames(frames, null, () =>
        {
            drawCanvas();
            if (mode == "window")
            {
                // A bare window has nothing to show but its clear colour.
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Clear);
                Raylib.EndDrawing();
            }
            else
            {
                Present(canvas, logicalW, logicalH);
            }
        }, "bare " + mode);
        // To check by eye that it draws what the game draws: HOMEMERGE_BARE_SHOT=file.png.
        if (mode != "window" && Environment.GetEnvironmentVariable("HOMEMERGE_BARE_SHOT") is { Length: > 0 } shot)
        {
            // Reads back the last canvas drawn, after the loop so that the read-back adds nothing
            // to the timings. OpenGL keeps a render texture bottom row first, hence the flip
            // before export.
            var image = Raylib.LoadImageFromTexture(canvas.Texture);
            Raylib.ImageFlipVertical(ref image);
            Raylib.ExportImage(image, Path.GetFullPath(shot));
            Raylib.UnloadImage(image);
        }
        // GPU objects are released while the context still exists; CloseWindow destroys it.
        if (mode != "window") Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
        return 0;
    }

    /// <summary>The game's window: hidden until the first frame, half the logical size, fitted to the monitor.</summary>
    public static void OpenWindow(int logicalW, int logicalH, string title)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The flags act on the window InitWindow is about to create, so they come first.
        // TimeFrames clears the hidden flag later.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        int width = logicalW / 2, height = logicalH / 2;
        Raylib.InitWindow(width, height, title);
        Homemerge.Desktop.Hosting.GameWindow.FitToMonitor(width, height);
    }

    /// <summary>
    /// Runs paced frames (60 a second, the window shown after the first) and prints the median
    /// and 90th percentile of the timed part, leaving out the first frames, which pay for uploads.
    /// </summary>
    public static void TimeFrames(int frames, Action? untimed, Action timed, string label)
    {
        var times = new long[frames];
        var shown = false;
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            // Two clocks: frameStart covers the whole frame and serves the pacing, while start
            // covers the timed part alone and gives the figure that is reported.
            var frameStart = Stopwatch.GetTimestamp();
            untimed?.Invoke();
            var start = Stopwatch.GetTimestamp();
            timed();
            // The first frame has been presented by now, so the window appears with its picture in
            // it. The cost of showing it lands in the first sample, which is dropped whenever two
            // or more frames are asked for.
            if (!shown)
            {
                shown = true;
                Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            }
            times[i] = Stopwatch.GetTimestamp() - start;
            // A frame that took 4 ms waits about 12.7 ms to fill its sixtieth of a second; a late
            // one goes straight on. The sample is already stored, so waiting is not counted.
            var remaining = 1.0 / 60 - Stopwatch.GetElapsedTime(frameStart).TotalSeconds;
            if (remaining > 0) Raylib.WaitTime(remaining);
        }
        // Drops ten samples but keeps at least one: 110 frames leave 100, and 5 frames leave the
        // last. With 100 kept, the sorted array is read at index 50 for the median and 90 for the
        // 90th percentile.
        var steady = times.Skip(Math.Min(frames - 1, 10)).Order().ToArray();
        static double Ms(long t) => t * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "{0}: {1} frames median {2:0.000} ms p90 {3:0.000} ms",
            label, frames, Ms(steady[steady.Length / 2]), Ms(steady[(int)(steady.Length * 0.9)])));
    }

    /// <summary>Clear, the canvas letterboxed into the window, swap.</summary>
    public static void Present(RenderTexture2D canvas, int logicalW, int logicalH)
    {
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        // The smaller ratio lets the whole canvas fit. A 1000 x 500 canvas in a 600 x 400 window
        // has ratios 0.6 and 0.8, so it is shown at 600 x 300 with bars of 50 pixels above and
        // below.
        var scale = MathF.Min((float)w / logicalW, (float)h / logicalH);
        var dw = logicalW * scale;
        var dh = logicalH * scale;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Clear);
        // The negative source height turns the picture upright, as a render texture is stored
        // bottom row first.
        Raylib.DrawTexturePro(canvas.Texture, new Rectangle(0, 0, logicalW, -logicalH),
            new Rectangle((w - dw) / 2, (h - dh) / 2, dw, dh), Vector2.Zero, 0, Color.White);
        Raylib.EndDrawing();
    }

    /// <summary>Straight alpha for colour, alpha towards opaque: what drawing into a canvas texture needs.</summary>
    public static void CanvasBlend()
    {
        // With plain alpha blending, a half-transparent shape over an opaque canvas would leave
        // alpha 0.5 x 0.5 + 0.5 = 0.75, and the window's clear colour would show through in
        // Present. A source factor of one for alpha gives 0.5 + 0.5 = 1.
        const int srcAlpha = 0x0302, oneMinusSrcAlpha = 0x0303, one = 1, add = 0x8006;
        // The factors are only stored here and take effect when the blend mode begins, so this
        // order matters. The caller has to end the mode.
        Rlgl.SetBlendFactorsSeparate(srcAlpha, oneMinusSrcAlpha, one, oneMinusSrcAlpha, add, add);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
    }

    /// <summary>The scene's items with everything they need worked out once: source rectangles, fitted text.</summary>
    private sealed class Content
    {
        private readonly Texture2D texture;
        /// <summary>
        /// One closure per item in scene order, which is also the paint order: later ones cover
        /// earlier ones.
        /// </summary>
        private readonly List<Action> draws = new();
        private Color clear = Clear;

        private Content(Texture2D texture) => this.texture = texture;

        public static Content Load(List<BareScene.Item> items, string contentFolder, int canvasW, int canvasH)
        {
            // Pictures and glyphs go into one image, uploaded once, as a raylib program that batches would.
            var pictures = Directory.EnumerateFiles(Path.Combine(contentFolder, "Pictures"), "*.png", SearchOption.AllDirectories)
                .Select(p => (Name: Path.ChangeExtension(Path.GetRelativePath(Path.Combine(contentFolder, "Pictures"), p), null).Replace('\\', '/'), Path: p))
                .ToList();
            // Runs parallel to pictures: the same index means the same file in both lists, and the
            // packing and source steps below rely on it.
            var images = new List<Raylib_cs.Image>();
            foreach (var (_, path) in pictures)
            {
                var image = Raylib.LoadImage(path);
                var longest = Math.Max(image.Width, image.Height);
                // Scales the longer side down to the limit and the other in proportion. Integer
                // division could reach zero for a thin picture (10 x 50 / 1000 = 0), so each side
                // is kept at 1 or more.
                if (longest > LargestPicture)
                    Raylib.ImageResize(ref image, Math.Max(1, image.Width * LargestPicture / longest), Math.Max(1, image.Height * LargestPicture / longest));
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                images.Add(image);
            }

            // Printable ASCII, 32 to 126, plus the scene's own characters above it. Runes are used
            // rather than chars so that a surrogate pair counts as one codepoint.
            var codepoints = Enumerable.Range(32, 95)
                .Concat(items.Where(i => i.Kind == BareScene.Kind.Text).SelectMany(i => i.Text.EnumerateRunes().Select(r => r.Value)).Where(c => c > 126))
                .Distinct().ToArray();
            var fontFiles = new Dictionary<bool, string>
            {
                [true] = Path.Combine(contentFolder, "Fonts", "Nunito_800ExtraBold.ttf"),
                [false] = Path.Combine(contentFolder, "Fonts", "Nunito_600SemiBold.ttf"),
            };
            var fonts = new Dictionary<(bool Bold, int Size), Font>();
            var fontImages = new Dictionary<(bool, int), Raylib_cs.Image>();
            foreach (var t in items.Where(i => i.Kind == BareScene.Kind.Text))
            {
                // One font per weight and picked size. Prepare builds its key the same way, so
                // each text item finds its font there.
                var key = (t.Bold, Pick(t.FontSize));
                if (fonts.ContainsKey(key)) continue;
                var font = Raylib.LoadFontEx(fontFiles[t.Bold], key.Item2, codepoints, codepoints.Length);
                fonts[key] = font;
                // Reads the rasterised glyph sheet back from the GPU so that it can be packed
                // beside the pictures.
                fontImages[key] = Raylib.LoadImageFromTexture(font.Texture);
            }

            // Shelf packing, tallest first, one texel apart.
            var blocks = new List<(object Key, Raylib_cs.Image Image)>();
            blocks.Add(("white", Raylib.GenImageColor(8, 8, Color.White)));
            for (var i = 0; i < images.Count; i++) blocks.Add((pictures[i].Name, images[i]));
            foreach (var (key, image) in fontImages) blocks.Add((key, image));
            const int width = 4096;
            var at = new Dictionary<object, (int X, int Y)>();
            // x is the next free column, y the top of the current shelf and shelf the height of
            // its tallest block.
            int x = 0, y = 0, shelf = 0;
            foreach (var (key, image) in blocks.OrderByDescending(b => b.Image.Height))
            {
                // At x = 4000 a block 100 wide would need 4102 columns, so it opens a new shelf
                // below the current one.
                if (x + image.Width + 2 > width) { x = 0; y += shelf + 2; shelf = 0; }
                // The offset of one leaves a clear texel on each side of a block, so bilinear
                // filtering does not pick up its neighbours.
                at[key] = (x + 1, y + 1);
                x += image.Width + 2;
                shelf = Math.Max(shelf, image.Height);
            }
            var height = y + shelf + 2;
            // Transparent white rather than transparent black, so that filtered edges do not blend
            // towards a dark fringe.
            var atlas = Raylib.GenImageColor(width, height, new Color(255, 255, 255, 0));
            foreach (var (key, image) in blocks)
            {
                var (bx, by) = at[key];
                Raylib.ImageDraw(ref atlas, image, new Rectangle(0, 0, image.Width, image.Height), new Rectangle(bx, by, image.Width, image.Height), Color.White);
            }
            var texture = Raylib.LoadTextureFromImage(atlas);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.UnloadImage(atlas);
            var (wx, wy) = at["white"];
            // Shapes sample the middle 2 x 2 texels of the 8 x 8 white block, away from its edges.
            // With shapes, pictures and glyphs on one texture, raylib need not break its batch to
            // switch.
            Raylib.SetShapesTexture(texture, new Rectangle(wx + 3, wy + 3, 2, 2));
            var sources = new Dictionary<string, Rectangle>();
            for (var i = 0; i < images.Count; i++)
            {
                var (px, py) = at[pictures[i].Name];
                sources[pictures[i].Name] = new Rectangle(px, py, images[i].Width, images[i].Height);
                Raylib.UnloadImage(images[i]);
            }
            foreach (var key in fonts.Keys.ToList())
            {
                var font = fonts[key];
                var (fx, fy) = at[key];
                for (var g = 0; g < font.GlyphCount; g++)
                {
                    // Glyph rectangles were relative to the font's own sheet; a glyph at (5, 7) in
                    // a sheet packed at (101, 1) moves to (106, 8).
                    font.Recs[g].X += fx;
                    font.Recs[g].Y += fy;
                }
                Raylib.UnloadTexture(font.Texture);
                Raylib.UnloadImage(fontImages[key]);
                font.Texture = texture;
                // Font is a struct, so the copy with the new texture has to be stored back; the
                // shifted rectangles were already written through its pointer.
                fonts[key] = font;
            }

            var content = new Content(texture);
            // An opaque rectangle over the whole canvas hides all drawn before it: clearing to its colour is the same picture.
            var background = items.FindLastIndex(item => item.Kind == BareScene.Kind.Rect && item.A == 255 && item.Roundness <= 0
                && item.X <= 0.5f && item.Y <= 0.5f && item.X + item.W >= canvasW - 0.5f && item.Y + item.H >= canvasH - 0.5f);
            // With the last full-canvas rectangle at index 3, items 0 to 3 are left out and
            // drawing starts at 4. With none, the index is -1, the default clear colour stays and
            // no item is skipped.
            if (background >= 0) content.clear = new Color(items[background].R, items[background].G, items[background].B, (byte)255);
            foreach (var item in items.Skip(background + 1)) content.draws.Add(content.Prepare(item, sources, fonts));
            return content;
        }

        /// <summary>
        /// Takes the first size no more than half a pixel too small, so FontSizes has to be
        /// ascending. With sizes 16, 24 and 32, 24.4 gets 24, 24.6 gets 32, and 40 falls back to
        /// the last, 32.
        /// </summary>
        private static int Pick(float pixelSize) => FontSizes.FirstOrDefault(s => s >= pixelSize - 0.5f, FontSizes[^1]);

        /// <summary>
        /// Works out positions, tints and text sizes now and captures them, so the returned closure
        /// does nothing but draw.
        /// </summary>
        private Action Prepare(BareScene.Item item, Dictionary<string, Rectangle> sources, Dictionary<(bool, int), Font> fonts)
        {
            var r = new Rectangle(item.X, item.Y, item.W, item.H);
            var tint = new Color(item.R, item.G, item.B, item.A);
            switch (item.Kind)
            {
                case BareScene.Kind.Picture:
                {
                    if (item.Grey)
                    {
                        // Weighted brightness of the tint, darkened by a fifth: a white tint
                        // becomes a grey of about 204.
                        var l = (byte)((0.299f * item.R + 0.587f * item.G + 0.114f * item.B) * 0.8f);
                        tint = new Color(l, l, l, item.A);
                    }
                    // A picture with no file in the content folder is shown as a rounded tile in
                    // its tint.
                    if (!sources.TryGetValue(item.Name, out var src))
                        return () => Raylib.DrawRectangleRounded(r, 0.25f, CornerSegments, tint);
                    // Kept in shape inside its rectangle.
                    var fit = MathF.Min(r.Width / src.Width, r.Height / src.Height);
                    // A 200 x 100 picture in a 100 x 100 rectangle gets fit 0.5, so it is drawn
                    // 100 x 50, 25 pixels down.
                    var dst = new Rectangle(r.X + (r.Width - src.Width * fit) / 2, r.Y + (r.Height - src.Height * fit) / 2, src.Width * fit, src.Height * fit);
                    var tex = texture;
                    return () => Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, tint);
                }
                case BareScene.Kind.Rect:
                    if (item.Roundness <= 0) return () => Raylib.DrawRectangleRec(r, tint);
                    var corners = MathF.Min(item.Roundness, 1f);
                    return () => Raylib.DrawRectangleRounded(r, corners, CornerSegments, tint);
                case BareScene.Kind.Circle:
                case BareScene.Kind.Ring:
                {
                    var centre = new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
                    var outer = MathF.Min(r.Width, r.Height) / 2;
                    var thickness = item.Thickness;
                    // A circle has thickness 0 and falls through to the filled disc, as does a
                    // ring too thick to leave a hole. From -90 to 270 degrees is a full turn, and
                    // 0 segments lets raylib choose the count.
                    if (thickness > 0 && thickness < outer) return () => Raylib.DrawRing(centre, outer - thickness, outer, -90f, 270f, 0, tint);
                    return () => Raylib.DrawCircleSector(centre, outer, -90f, 270f, 0, tint);
                }
                case BareScene.Kind.Outline:
                {
                    var thickness = item.Thickness;
                    // Raylib draws the line outside the rectangle it is given, so that is shrunk
                    // first: 100 wide with thickness 4 becomes 92, and the outer edge lands back
                    // on 100.
                    var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2 * thickness, r.Height - 2 * thickness);
                    var roundness = MathF.Min(item.Roundness, 1f);
                    return () => Raylib.DrawRectangleRoundedLinesEx(inner, roundness, CornerSegments, thickness, tint);
                }
                default:
                {
                    var font = fonts[(item.Bold, Pick(item.FontSize))];
                    var size = item.FontSize;
                    var measured = Raylib.MeasureTextEx(font, item.Text, size, 0);
                    // Shrinks to the width first, then checks the height at the reduced size. Text
                    // measuring 200 x 40 at size 40 in a 100 x 30 box drops to size 20, where its
                    // height of 20 already fits.
                    if (measured.X > r.Width && measured.X > 0) size *= r.Width / measured.X;
                    if (measured.Y * size / item.FontSize > r.Height && measured.Y > 0) size = MathF.Min(size, item.FontSize * r.Height / measured.Y);
                    measured = Raylib.MeasureTextEx(font, item.Text, size, 0);
                    var at = new Vector2(MathF.Round(r.X + (r.Width - measured.X) / 2), MathF.Round(r.Y + (r.Height - measured.Y) / 2));
                    var text = item.Text;
                    if (item.OutlineColour is not { } o) return () => Raylib.DrawTextEx(font, text, at, size, 0, tint);
                    var outlineTint = new Color(o[0], o[1], o[2], o[3]);
                    // Eight copies 45 degrees apart, the first at (2.5, 0) from the text and the
                    // next at about (1.77, 1.77).
                    var offsets = Enumerable.Range(0, 8).Select(k => at + new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)) * OutlineSpread).ToArray();
                    return () =>
                    {
                        foreach (var p in offsets) Raylib.DrawTextEx(font, text, p, size, 0, outlineTint);
                        Raylib.DrawTextEx(font, text, at, size, 0, tint);
                    };
                }
            }
        }

        public void Draw(RenderTexture2D canvas)
        {
            // The blend mode is opened and closed inside the texture mode, so the blit in Present
            // runs with raylib's default blending.
            Raylib.BeginTextureMode(canvas);
            CanvasBlend();
            Raylib.ClearBackground(clear);
            foreach (var draw in draws) draw();
            Raylib.EndBlendMode();
            Raylib.EndTextureMode();
        }
    }
}
