/*
 * Checks how windows open, close and slide, as popups, screens and panels. Most tests build bare
 * windows with WindowFixture and register them with a controller, so that showing one can affect
 * the others, while the backdrop test runs the real game. A window with a body slides between
 * Popup.OffScreen and 0, and its object or canvas is switched off only after the slide-out ends.
 * One without a body changes at once. Tests step the clock by parts of the slide to look at the
 * state before, during and after it.
 */
using System.Numerics;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Ui;

/// <summary>
/// The tests share static state such as TweenRunner and UIController, so they must not run
/// alongside others of this collection.
/// </summary>
[Collection("Game")]
public sealed class PopupTests
{
    /// <summary>
    /// Height of the sliding body: 0 when in place, Popup.OffScreen when out. It needs a window
    /// with a body, since tween is used without a null check.
    /// </summary>
    private static float bodyY(Popup p) => p.tween!.AnchoredPosition.Y;

    [Fact]
    public void a_popup_shown_during_its_slide_out_slides_in_again_and_stays_open()
    {
        Popup? popup = null;
        // The callback runs inside Start and fills the variable declared above, so the window
        // exists once Start returns. The other tests here follow the same pattern.
        using var f = WindowFixture.Start(canvas =>
        {
            popup = WindowFixture.window(canvas, "EnergyPopup");
            WindowFixture.controller(canvas, popups: [popup]);
        });
        popup!.showPopup();
        f.Step(0.3);
        Assert.Equal(0, bodyY(popup));

        popup.hidePopup();
        f.Step(0.1);
        // A tenth of a second is about half the slide, so the body has to be on its way and at
        // neither end.
        Assert.InRange(bodyY(popup), -1500, -500);
        popup.showPopup();
        Assert.True(popup.GameObject.ActiveSelf);
        // Showing again puts the body back off screen and slides from there. It does not carry on
        // from where the slide-out was stopped.
        Assert.Equal(Popup.OffScreen, bodyY(popup));

        f.Step(0.1);
        Assert.InRange(bodyY(popup), -1500, -500);
        // Goes well past the moment when the interrupted slide-out would have ended. If its ending
        // still ran, it would switch off the popup that has just been reopened.
        f.Step(0.5);
        Assert.True(popup.GameObject.ActiveSelf, "the interrupted slide-out closed the popup afterwards");
        Assert.Equal(0, bodyY(popup));
    }

    [Fact]
    public void a_popup_slides_out_before_it_closes()
    {
        Popup? popup = null;
        using var f = WindowFixture.Start(canvas => popup = WindowFixture.window(canvas, "TaskPopup", active: true));
        popup!.hidePopup();
        f.Step(0.1);
        // The object has to stay active while the body moves, or the slide-out would not be seen.
        Assert.True(popup.GameObject.ActiveSelf);
        // Together with the step above this makes 0.25 seconds, enough for the whole slide.
        f.Step(0.15);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(Popup.OffScreen, bodyY(popup));
    }

    [Fact]
    public void a_window_without_a_body_opens_and_closes_at_once_and_still_logs()
    {
        Popup? popup = null, screen = null;
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        try
        {
            using var f = WindowFixture.Start(canvas =>
            {
                popup = WindowFixture.window(canvas, "InfoPopup", withBody: false);
                screen = WindowFixture.window(canvas, "GameUI", withBody: false, withCanvas: true, active: true);
                WindowFixture.controller(canvas, popups: [popup], screens: [screen]);
            });
            // No step is taken between the calls and the checks from here on, so the window has to
            // open and close inside the call.
            popup!.showPopup();
            Assert.True(popup.GameObject.ActiveSelf);
            popup.hidePopup();
            Assert.False(popup.GameObject.ActiveSelf);
            // The two messages are worded differently, and the filter leaves out whatever else was
            // logged.
            Assert.Equal(new[] { "showPopup InfoPopup", "hide popup: InfoPopup" }, log.Messages.Where(m => m.Contains("InfoPopup")));

            var canvas = screen!.GetComponent<Canvas>()!;
            screen.hideScreen();
            Assert.False(canvas.Enabled);
            screen.showScreen_();
            Assert.True(canvas.Enabled);
            // With no body there is nothing to slide, so no tween may be left waiting either.
            Assert.Equal(0, TweenRunner.Count);
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }

    [Fact]
    public void showing_a_popup_over_another_leaves_both_open()
    {
        Popup? first = null, second = null;
        using var f = WindowFixture.Start(canvas =>
        {
            first = WindowFixture.window(canvas, "TasksPopup");
            second = WindowFixture.window(canvas, "TaskPopup");
            WindowFixture.controller(canvas, popups: [first, second]);
        });
        UIController.showPopup("TasksPopup");
        f.Step(0.3);
        UIController.showPopup("TaskPopup");
        f.Step(0.3);
        // Popups may lie on top of each other, unlike screens and panels, where showing one closes
        // the other registered ones.
        Assert.True(UIController.isPopupOpen("TasksPopup"));
        Assert.True(UIController.isPopupOpen("TaskPopup"));
        Assert.Equal(0, bodyY(first!));
        Assert.Equal(0, bodyY(second!));
    }

    [Fact]
    public void showing_the_shown_screen_does_not_slide_it_but_still_closes_the_other_screens()
    {
        Popup? game = null, room = null;
        using var f = WindowFixture.Start(canvas =>
        {
            // Both screens start active with their canvas on. An enabled canvas is what marks a
            // screen as already shown, so showing it moves nothing but still closes the other one.
            game = WindowFixture.window(canvas, "GameUI", withCanvas: true, active: true);
            room = WindowFixture.window(canvas, "RoomUI", withCanvas: true, active: true);
            WindowFixture.controller(canvas, screens: [game, room]);
        });
        game!.showScreen_();
        Assert.False(TweenRunner.IsTweening(game.tween!));
        Assert.Equal(0, bodyY(game));
        Assert.False(room!.GameObject.ActiveSelf);
        Assert.True(game.GameObject.ActiveSelf);

        // A screen whose canvas was off slides in.
        room.GetComponent<Canvas>()!.Enabled = false;
        room.showScreen_();
        Assert.True(room.GetComponent<Canvas>()!.Enabled);
        Assert.True(room.GameObject.ActiveSelf);
        Assert.False(game.GameObject.ActiveSelf);
        // Read before any step, so this is where the slide begins and not a point along it.
        Assert.Equal(Popup.OffScreen, bodyY(room));
        f.Step(0.3);
        Assert.Equal(0, bodyY(room));
    }

    [Fact]
    public void hiding_a_screen_slides_it_out_and_turns_its_canvas_off_but_keeps_it_active()
    {
        Popup? screen = null;
        using var f = WindowFixture.Start(canvas =>
        {
            screen = WindowFixture.window(canvas, "GameUI", withCanvas: true, active: true);
            WindowFixture.controller(canvas, screens: [screen]);
        });
        var canvas = screen!.GetComponent<Canvas>()!;
        screen.hideScreen();
        f.Step(0.1);
        // The canvas stays on during the slide and goes off once it ends. The object itself
        // remains active, which is where a hidden screen differs from a closed popup.
        Assert.True(canvas.Enabled);
        f.Step(0.15);
        Assert.False(canvas.Enabled);
        Assert.Equal(Popup.OffScreen, bodyY(screen));
        Assert.True(screen.GameObject.ActiveSelf);

        // Already off: no slide, nothing else changes.
        screen.hideScreen();
        // A second hide sees the canvas already off and starts no tween, so repeated calls do no
        // harm to the state.
        Assert.False(TweenRunner.IsTweening(screen.tween!));
        Assert.False(canvas.Enabled);
        Assert.True(screen.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0.8f)]
    public void the_landscape_group_shows_popups_at_0_8_and_the_scale_stays_after_closing(int orientation, float expected)
    {
        Popup? popup = null;
        using var f = WindowFixture.Start(canvas => popup = WindowFixture.window(canvas, "InfoPopup"), orientation);
        // Two rounds are needed to catch a scale that builds up. If each opening multiplied it,
        // the second would give 0.8 times 0.8, which is 0.64.
        for (var round = 0; round < 2; round++)
        {
            popup!.showPopup();
            f.Step(0.3);
            Assert.Equal(new Vector3(expected), popup.Transform.LocalScale);
            popup.hidePopup();
            f.Step(0.3);
            Assert.Equal(new Vector3(expected), popup.Transform.LocalScale);
        }
    }

    [Fact]
    public void showing_a_panel_closes_every_other_registered_panel()
    {
        Popup? a = null, b = null, c = null;
        using var f = WindowFixture.Start(canvas =>
        {
            a = WindowFixture.window(canvas, "TasksPanel", withBody: false, active: true);
            b = WindowFixture.window(canvas, "DonePanel", withBody: false, active: true);
            c = WindowFixture.window(canvas, "ShopPanel", withBody: false);
            // Only panels registered here are closed by showPanel, so the controller has to know
            // all three before the call.
            WindowFixture.controller(canvas, panels: [a, b, c]);
        });
        c!.showPanel();
        // Panels switch at once, so no step is needed. The first two go off in the same call that
        // opens the third.
        Assert.Equal(new[] { false, false, true }, new[] { a!, b!, c }.Select(p => p.GameObject.ActiveSelf));
        c.hidePanel();
        Assert.False(c.GameObject.ActiveSelf);
        Assert.Equal(0, TweenRunner.Count);
    }

    /// <summary>A point on the backdrop beside the body: the screen's middle column, near its bottom edge.</summary>
    private static Vector2 besideTheBody()
    {
        // The bounds come from the live canvas, so the point fits either orientation. Y grows
        // upwards, which puts it 40 units above the bottom edge.
        var (min, max) = ((RectTransform)UIController.instance!.canvasUI!.Transform).WorldRect();
        return new Vector2((min.X + max.X) / 2, min.Y + 40);
    }

    [Fact]
    public void the_backdrop_fades_in_over_the_slide_and_out_on_close_taking_taps_all_along()
    {
        using var host = HeadlessHost.Start();
        UIController.showPopup(UIController.SettingsPopup);
        var popup = UIController.popups[UIController.SettingsPopup];
        var backdrop = popup.backdrop!;
        Assert.Equal("Backdrop", backdrop.GameObject.Name);
        // Opening starts with a clear backdrop, and the colour comes in only as time passes.
        Assert.Equal(0f, backdrop.Color.A);

        host.Step(Popup.SlideSeconds / 2);
        // The margin of 0.1 at both ends proves that the fade is under way, whatever easing it
        // uses.
        Assert.InRange(backdrop.Color.A, 0.1f, Theme.Backdrop.A - 0.1f);
        // The extra 0.05 seconds carries the clock past the end of the slide, so rounding in the
        // frame steps cannot leave the fade unfinished.
        host.Step(Popup.SlideSeconds / 2 + 0.05);
        Assert.Equal(Theme.Backdrop.A, backdrop.Color.A, 3);
        Assert.False(TweenRunner.IsTweening(backdrop));

        // Closed and opened again: the next opening starts from clear again.
        popup.hidePopup();
        host.Step(Popup.SlideSeconds / 2);
        Assert.InRange(backdrop.Color.A, 0.1f, Theme.Backdrop.A - 0.1f);
        // One and a half slide times after the close, the popup is inactive and its backdrop
        // clear, ready for the next opening.
        host.Step(Popup.SlideSeconds);
        Assert.False(popup.GameObject.ActiveSelf);
        Assert.Equal(0f, backdrop.Color.A, 3);

        // A tap on the still faint backdrop closes the popup, as on the dim one.
        UIController.showPopup(UIController.SettingsPopup);
        Assert.Equal(0f, backdrop.Color.A);
        // No step comes between showing and tapping, so the tap meets a backdrop that is still
        // fully clear. It has to count all the same and start the closing slide.
        host.TapAt(besideTheBody());
        Assert.True(popup.isClosing);
        host.Step(Popup.SlideSeconds + 0.05);
        Assert.False(popup.GameObject.ActiveSelf);
    }
}
