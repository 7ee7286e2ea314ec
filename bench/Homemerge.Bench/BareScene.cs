/*
 * Carries the board screen from the game to the bare loop as a text file with one tab-separated
 * line per visible item. Write runs the game headless, collects its draw items and converts each
 * from world units to canvas pixels with the origin at the top left; Read splits the lines back
 * into Item records. Both sides share one column order: kind, four numbers for the rectangle, four
 * for the colour, then fields that depend on the kind. A change to the columns has to be made in
 * both methods.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;
using Homemerge.Testing;
using Image = Homemerge.Engine.Ui.Image;

namespace Homemerge.Bench;

/// <summary>
/// What the board screen draws, flattened to plain lines in canvas pixels (pictures, shapes,
/// texts), so the bare loop can draw the same content without loading the game.
/// </summary>
public static class BareScene
{
    /// <summary>
    /// Write spells these names out as the first column and Read parses them back, so a renamed
    /// member has to be renamed in the strings there too.
    /// </summary>
    public enum Kind { Picture, Rect, Circle, Ring, Outline, Text }

    /// <summary>
    /// X and Y are the top left corner, with Y growing downwards. The optional values keep their
    /// defaults for kinds that do not use them.
    /// </summary>
    public sealed record Item(
        Kind Kind, float X, float Y, float W, float H, byte R, byte G, byte B, byte A,
        string Name = "", float Roundness = 0, float Thickness = 0, bool Grey = false,
        bool Bold = false, float FontSize = 0, byte[]? OutlineColour = null, string Text = "");

    /// <summary>Writes the board screen of a fresh game (tutorial done) as the window shows it; returns the item count.</summary>
    public static int Write(string path, bool landscape)
    {
        using var host = HeadlessHost.Start(landscape: landscape);
        host.Step(3);
        var items = new List<UiTree.DrawItem>();
        UiTree.Collect(items);
        var logical = landscape ? GameApp.LandscapeScreen : GameApp.PortraitScreen;
        var c = CultureInfo.InvariantCulture;
        var text = new StringBuilder();
        var written = 0;
        Canvas? layer = null;
        var layerScale = 1f;
        foreach (var item in items)
        {
            if (!ReferenceEquals(item.Layer, layer))
            {
                layer = item.Layer;
                // World width of the layer's root canvas. A width of 5 against 1000 logical pixels
                // gives a scale of 200 pixels per unit; without a usable width the scale stays 1.
                var w = layer.RootCanvas.Transform is Homemerge.Engine.Scene.RectTransform rt ? rt.Size.X * rt.LossyScale.X : 0f;
                layerScale = w > 0 ? logical.X / w : 1f;
            }
            var g = item.Graphic;
            var rect = g.Rect;
            var m = rect.LocalToWorld;
            var local = rect.Size;
            // The middle of the rectangle measured from its pivot, then taken to world space: a
            // 100 x 40 rectangle with pivot (0, 0) has it at (50, 20).
            var centre = Vector2.Transform(-rect.Pivot * local + local * 0.5f, m);
            // The length of each matrix row is the scale along that axis, whatever the rotation.
            var sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
            var sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
            var size = new Vector2(MathF.Abs(local.X) * sx, MathF.Abs(local.Y) * sy) * layerScale;
            var x = centre.X * layerScale - size.X / 2;
            // World Y grows upwards and canvas Y downwards. On a canvas 1000 high, a centre at 900
            // with height 100 gives a top edge of 1000 - 900 - 50 = 50.
            var y = logical.Y - centre.Y * layerScale - size.Y / 2;
            var col = g.Color;
            static byte B(float v) => (byte)Math.Clamp(MathF.Round(v * 255), 0, 255);
            // Items that are almost transparent or under half a pixel are left out, so they do not
            // count towards the returned total.
            if (col.A <= 0.002f || size.X < 0.5f || size.Y < 0.5f) continue;
            var head = string.Format(c, "{0:F1}\t{1:F1}\t{2:F1}\t{3:F1}\t{4}\t{5}\t{6}\t{7}", x, y, size.X, size.Y, B(col.R), B(col.G), B(col.B), B(col.A));
            string? line = null;
            if (g is Image image)
            {
                var sprite = image.Sprite;
                var grey = image.Material == Material.Greyed ? 1 : 0;
                // An image without a sprite is a plain rectangle; a shape not listed gives null
                // and is skipped below.
                line = sprite?.Shape switch
                {
                    null => $"Rect\t{head}\t0",
                    SpriteShape.Picture => $"Picture\t{head}\t{sprite.Name}\t{grey}",
                    SpriteShape.RoundedRect => string.Format(c, "Rect\t{0}\t{1}", head, sprite.Roundness),
                    SpriteShape.Circle => $"Circle\t{head}",
                    SpriteShape.Ring => string.Format(c, "Ring\t{0}\t{1}", head, sprite.Thickness * layerScale * sx),
                    SpriteShape.RoundedOutline => string.Format(c, "Outline\t{0}\t{1}\t{2}", head, sprite.Roundness, sprite.Thickness * layerScale * sx),
                    _ => null,
                };
            }
            else if (g is Text t && t.Value.Length > 0)
            {
                var o = t.Outline;
                // The outline's alpha is multiplied by the text's own, so both fade together; "-"
                // stands for no outline.
                var outline = o.A > 0.002f ? $"{B(o.R)},{B(o.G)},{B(o.B)},{B(o.A * col.A)}" : "-";
                // Tabs separate columns and newlines end a record, so neither may stay in the
                // text. Read turns the escaped newline back.
                var value = t.Value.Replace("\t", " ").Replace("\r", "").Replace("\n", "\\n");
                line = string.Format(c, "Text\t{0}\t{1}\t{2}\t{3}\t{4}", head, t.Bold ? 1 : 0, t.FontSize * layerScale * sx, outline, value);
            }
            if (line == null) continue;
            text.Append(line).Append('\n');
            written++;
        }
        File.WriteAllText(path, text.ToString());
        return written;
    }

    /// <summary>Reads what <see cref="Write"/> wrote; plain string handling only, the bare loop pays for nothing more.</summary>
    public static List<Item> Read(string path)
    {
        var c = CultureInfo.InvariantCulture;
        var list = new List<Item>();
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            var f = line.Split('\t');
            var kind = Enum.Parse<Kind>(f[0]);
            float F(int i) => float.Parse(f[i], c);
            byte Bt(int i) => byte.Parse(f[i], c);
            var item = new Item(kind, F(1), F(2), F(3), F(4), Bt(5), Bt(6), Bt(7), Bt(8));
            // Columns 0 to 8 are common to all kinds, so the extra ones start at 9; a circle has
            // none.
            item = kind switch
            {
                Kind.Picture => item with { Name = f[9], Grey = f[10] == "1" },
                Kind.Rect => item with { Roundness = F(9) },
                Kind.Ring => item with { Thickness = F(9) },
                Kind.Outline => item with { Roundness = F(9), Thickness = F(10) },
                Kind.Text => item with
                {
                    Bold = f[9] == "1",
                    FontSize = F(10),
                    OutlineColour = f[11] == "-" ? null : f[11].Split(',').Select(s => byte.Parse(s, c)).ToArray(),
                    Text = string.Join('\t', f[12..]).Replace("\\n", "\n"),
                },
                _ => item,
            };
            list.Add(item);
        }
        return list;
    }
}
