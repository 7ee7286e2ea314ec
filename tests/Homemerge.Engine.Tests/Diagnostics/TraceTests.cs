/*
 * Tests the trace facility: lines are sent by topic to the sinks listening for it, and UI boxes
 * are described in screen pixels. The listeners are static, so each test starts from a process
 * reset and removes its sinks afterwards.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Tests.Ui;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Diagnostics;

[Collection("Engine")]
public sealed class TraceTests : IDisposable
{
    private sealed class Lines : ITraceSink
    {
        public List<string> Written { get; } = new();

        public void Write(string line) => Written.Add(line);
    }

    private readonly Lines tutorial = new();
    private readonly Lines layout = new();

    public TraceTests() => ProcessState.Reset();

    public void Dispose()
    {
        // Runs even for a sink that never listened or has already been stopped, so Stop has to
        // accept both.
        Trace.Stop(tutorial);
        Trace.Stop(layout);
    }

    [Fact]
    public void A_line_reaches_only_the_sinks_of_its_topic_and_a_topic_nobody_asked_for_is_off()
    {
        Trace.Listen("tutorial", tutorial);
        Trace.Listen("layout", layout);
        Assert.True(Trace.IsOn("tutorial"));
        // Topics match as a whole; the beginning of one is not enough.
        Assert.False(Trace.IsOn("tutor"));

        Trace.Emit("tutorial", "step 0 Hello Popup");
        Trace.Emit("layout", "Bag 1,2 3,4");
        Trace.Emit("other", "nobody hears this");

        // The sink receives the topic in front of the text.
        Assert.Equal(new[] { "tutorial step 0 Hello Popup" }, tutorial.Written);
        Assert.Equal(new[] { "layout Bag 1,2 3,4" }, layout.Written);

        Trace.Stop(tutorial);
        Assert.False(Trace.IsOn("tutorial"));
        Trace.Emit("tutorial", "step 1");
        Assert.Single(tutorial.Written);
    }

    [Fact]
    public void Points_and_rectangles_are_screen_pixels_from_the_top_left()
    {
        Platform.ScreenSize = new(1080, 1920);
        RectTransform? box = null;
        DelegateScene.Load(() =>
        {
            var root = UiBuild.RootCanvas("root");
            root.RectTransform!.Place(System.Numerics.Vector2.Zero, new(1080, 1920), System.Numerics.Vector2.Zero, System.Numerics.Vector2.Zero);
            // Placed by its lower-left corner: 100 across, 200 up, 300 x 100.
            box = UiBuild.Box(root.Transform, "box", 100, 200, 300, 100).Rect;
        });
        var items = new List<UiTree.DrawItem>();
        UiTree.Collect(items);

        // The layout measures y up from the bottom and the trace down from the top: the top edge
        // is 1920 - (200 + 100) = 1620 and the bottom edge 1920 - 200 = 1720. The centre is
        // therefore 250,1670.
        Assert.Equal("100,1620 400,1720", Trace.RectOf(box!));
        Assert.Equal("250,1670", Trace.PixelOf(box!.GameObject));
    }
}
