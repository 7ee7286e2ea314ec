using System.Numerics;
using Homemerge.Desktop.Rendering.Fonts;
using Homemerge.Desktop.Rendering.Ui;
using Raylib_cs;

namespace Homemerge.Desktop.Tests;

public class TextLayoutTests
{
    // Every glyph is half as wide as the size it is drawn at: 10 logical pixels at size 20.
    private static readonly FontFace Small = Monospace(10);
    private static readonly FontFace Large = Monospace(20);
    private static readonly FontSet Fonts = new(new[] { Large, Small });

    private static FontFace Monospace(int baseSize, float widthPerSize = 0.5f)
    {
        var count = Codepoints.All.Length;
        var advance = new float[count];
        Array.Fill(advance, baseSize * widthPerSize);
        return new FontFace(baseSize, Codepoints.All, new float[count], new float[count], advance, new Rectangle[count]);
    }

    public static TheoryData<string, float, float, string[], float> Layouts => new()
    {
        // text, box width, box height, lines, size drawn at (asked at 20)
        { "Hello", 200, 30, new[] { "Hello" }, 20 },
        // A box with room for two lines wraps at the last space that fits.
        { "aaa bbb ccc", 75, 100, new[] { "aaa bbb", "ccc" }, 20 },
        { "aaa bbb ccc", 200, 100, new[] { "aaa bbb ccc" }, 20 },
        // One line's height does not wrap: it shrinks to the width instead.
        { "aaa bbb ccc", 55, 30, new[] { "aaa bbb ccc" }, 10 },
        // Line breaks always break, and the lines then share the height.
        { "one\ntwo", 200, 30, new[] { "one", "two" }, 15 },
        { "one\n\ntwo", 200, 300, new[] { "one", "", "two" }, 20 },
        // A word longer than the width keeps its own line and brings the size down to fit it.
        { "abcdefghij", 50, 100, new[] { "abcdefghij" }, 10 },
        // A surrogate pair is one glyph (drawn as '?').
        { "a\U0001F600b", 200, 30, new[] { "a\U0001F600b" }, 20 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Text_wraps_at_spaces_and_line_breaks_and_shrinks_only_as_far_as_it_must(string text, float width, float height, string[] lines, float size)
    {
        var layout = new TextLayout();

        layout.Fit(Fonts, text, new Vector2(width, height), 20);

        Assert.Equal(lines, Lines(layout, text));
        Assert.Equal(size, layout.PixelSize, 3);
        Assert.Equal(layout.PixelSize / layout.Face.BaseSize, layout.Scale, 5);
        Assert.InRange(Widest(layout, text), 0, width + 0.01f);
        Assert.InRange(layout.LineCount * layout.PixelSize, 0, height + 0.01f);
    }

    [Fact]
    public void A_smaller_face_that_runs_wider_is_shrunk_again_to_the_width()
    {
        // Small sizes are cut wider, as hinted faces are: 6 pixels a glyph at 10, not 5.
        var fonts = new FontSet(new[] { Large, Monospace(10, 0.6f) });
        var layout = new TextLayout();

        layout.Fit(fonts, "abcdefghij", new Vector2(50, 30), 20);

        // Halved to fit at the large face's widths, the small face then takes 60: down to 50 / 6.
        Assert.Equal(10, layout.Face.BaseSize);
        Assert.Equal(50 / 6f, layout.PixelSize, 3);
        Assert.Equal(50, Widest(layout, "abcdefghij"), 3);
    }

    [Fact]
    public void An_overflowing_paragraph_comes_down_in_steps_and_wraps_again_at_each()
    {
        const string text = "the quick brown fox jumps over the lazy dog";
        var layout = new TextLayout();

        layout.Fit(Fonts, text, new Vector2(100, 45), 20);

        // At 20 it would take five lines, 100 high; at 20 * 0.92^3 = 15.6 four lines still take 62;
        // it stops at the first size whose wrapped lines fit.
        Assert.True(layout.PixelSize < 20 * 0.92f * 0.92f * 0.92f);
        Assert.True(layout.LineCount > 1);
        Assert.InRange(layout.LineCount * layout.PixelSize, 0, 45.01f);
        Assert.InRange(Widest(layout, text), 0, 100.01f);
        // Wrapping, not squeezing: each line break is at a space, and the words all stay.
        Assert.Equal(text, string.Join(' ', Lines(layout, text)));
        var larger = layout.PixelSize / 0.92f;
        var check = new TextLayout();
        check.Fit(Fonts, text, new Vector2(100, 45), larger);
        Assert.True(check.PixelSize < larger, "a size one step larger fits too, so it came down further than it had to");
    }

    public static TheoryData<string, float, float, float, float> Floors => new()
    {
        // text, box width, box height, floor, size drawn at (asked at 20)
        // One line shrinks to the width, but no further than the floor: it runs past the box.
        { "aaa bbb ccc", 55, 30, 15, 15 },
        // A paragraph comes down in steps and stops at the floor, however many lines it then takes.
        { "the quick brown fox jumps over the lazy dog", 100, 45, 16, 16 },
        // Above the floor, fitting is as before.
        { "aaa bbb ccc", 55, 30, 5, 10 },
        // Asked below the floor (a layer growing into place), the text keeps the size asked.
        { "aaa bbb ccc", 200, 30, 40, 20 },
    };

    [Theory]
    [MemberData(nameof(Floors))]
    public void Text_shrinks_to_fit_no_smaller_than_the_floor(string text, float width, float height, float floor, float size)
    {
        var layout = new TextLayout();

        layout.Fit(Fonts, text, new Vector2(width, height), 20, floor);

        Assert.Equal(size, layout.PixelSize, 3);
        Assert.Equal(text, string.Join(' ', Lines(layout, text)));
    }

    [Fact]
    public void Laying_out_a_longer_text_after_a_shorter_one_leaves_nothing_of_the_first()
    {
        var layout = new TextLayout();
        var many = string.Join('\n', Enumerable.Range(0, 20).Select(i => $"line {i}"));

        layout.Fit(Fonts, many, new Vector2(400, 1000), 20);
        Assert.Equal(20, layout.LineCount);
        Assert.Equal("line 19", Lines(layout, many)[^1]);

        layout.Fit(Fonts, "short", new Vector2(400, 1000), 20);
        Assert.Equal(new[] { "short" }, Lines(layout, "short"));
    }

    private static string[] Lines(TextLayout layout, string text) =>
        Enumerable.Range(0, layout.LineCount).Select(i => text[layout.LineStart(i)..layout.LineStop(i)]).ToArray();

    private static float Widest(TextLayout layout, string text) =>
        Enumerable.Range(0, layout.LineCount)
            .Select(i => TextLayout.MeasureLine(layout.Face, text, layout.LineStart(i), layout.LineStop(i), layout.Scale))
            .DefaultIfEmpty(0).Max();
}
