/*
 * Plays the tutorial on a headless host by tapping, dragging and pressing as a player would, and
 * checks its steps, overlay, hands and saved progress. playUntil is the backbone: it performs each
 * step's action in story order through next, tapTarget or mergeHinted, which first wait in
 * untilShown because a step becomes current before it is on screen. Layout tests compare the card
 * and the words with furniture, chips and popups as boxes on the main canvas. Save tests prepare a
 * store, start a host on it, and look at what was kept, wiped or copied. The controllers are
 * static, so one host must be disposed before the next starts.
 */
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.App;
using Homemerge.Game.Board;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;
using Homemerge.Game.Tests.Support;
using Homemerge.Testing;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Tutorial;

/// <summary>The tutorial as a new player meets it, and its step machine: saving, resuming, the hands.</summary>
[Collection("Game")]
public sealed class TutorialTests
{
    /// <summary>
    /// Read anew each time, so that after a restart it is the new host's controller.
    /// </summary>
    private static TutorialController controller => TutorialController.instance!;

    private static string current => TutorialController.currentId;

    private static bool dialogShown => UIController.popups[TutorialBuilder.PopupName].GameObject.ActiveSelf;

    /// <summary>
    /// Gives the hand only if it exists, is not destroyed and is switched on; otherwise null, so
    /// the tests can use a plain null check.
    /// </summary>
    private static GameObject? hand => controller.tutorialArrowGO is { IsAlive: true, ActiveSelf: true } h ? h : null;

    /// <summary>Runs frames until the current step is on screen (or the time is up).</summary>
    internal static void untilShown(HeadlessHost host, string id, double limit = 6)
    {
        // The limit is simulated time, advanced by 0.1 a turn, so the default 6 allows about 60
        // turns. The check comes before the step, so a step already showing costs no time.
        for (var t = 0.0; t < limit; t += 0.1)
        {
            // Both conditions are needed: the id changes as soon as the previous step completes,
            // while the new step still waits out its delay.
            if (current == id && controller.isStepShowing) return;
            host.Step(0.1);
        }
        Assert.Fail($"step '{id}' did not show; the tutorial is at '{current}' (showing: {TutorialController.isShowing})");
    }

    internal static void next(HeadlessHost host, string id)
    {
        untilShown(host, id);
        Assert.True(dialogShown, $"the dialog is not up for '{id}'");
        // The dialog slides in first.
        host.Step(0.3);
        // A real tap is sent to the button, so a card that is still moving or something lying over
        // it could make the tap miss.
        host.Tap(UIController.popups[TutorialBuilder.PopupName].Transform.Find("Body/Card/NextButton")!.GameObject);
        host.Step(0.3);
    }

    private static void tapTarget(HeadlessHost host, string id)
    {
        untilShown(host, id);
        var target = controller.steps[TutorialController.currentStep].goForHand!;
        Assert.NotNull(hand);
        // The hand must be a direct child of the step's target, which proves it points at what is
        // tapped next.
        Assert.Same(target.Transform, hand!.Transform.Parent);
        // Taps by position and not by object, because the target may lie in a canvas with other
        // units; onMainCanvas converts it first.
        host.TapAt(onMainCanvas(target));
        host.Step(0.6);
    }

    /// <summary>
    /// The middle of an interface object in main canvas units: a furniture's bubble lies in a
    /// root canvas of its own, whose units differ in landscape.
    /// </summary>
    private static System.Numerics.Vector2 onMainCanvas(GameObject obj) =>
        TutorialFocus.inRoot((Engine.Scene.RectTransform)obj.Transform, (Engine.Scene.RectTransform)UIController.instance!.canvasUI!.Transform).Centre;

    private static void mergeHinted(HeadlessHost host, string id)
    {
        untilShown(host, id);
        var a = FieldController.hintChip1!;
        var b = FieldController.hintChip2!;
        // In a merge step the hand's target is the parent of the first hinted chip, not the chip
        // itself.
        Assert.Same(a.Transform.Parent!.GameObject, controller.steps[TutorialController.currentStep].goForHand);
        host.Drag(a.GameObject, b.GameObject);
        // Gives the merge time to finish, so that callers find the next step current.
        host.Step(0.8);
    }

    /// <summary>Plays from a new game up to (not including) the step named.</summary>
    internal static void playUntil(HeadlessHost host, string stop, Action<string>? beforeEach = null)
    {
        // The entries must keep the tutorial's own step order, since each action waits for its own
        // id and fails if another step is current.
        var script = new (string Id, Action Act)[]
        {
            ("Hello", () => next(host, "Hello")),
            ("Boxes", () => next(host, "Boxes")),
            ("Ondri", () => next(host, "Ondri")),
            ("PlayClick", () => tapTarget(host, "PlayClick")),
            ("Workshop", () => next(host, "Workshop")),
            ("MergeTools", () => mergeHinted(host, "MergeTools")),
            ("MergeBrushes", () => mergeHinted(host, "MergeBrushes")),
            ("Source", () =>
            {
                // The source needs two taps, the first to pick it and the second to use it. The
                // pause keeps them apart, and the longer one lets the new chip arrive.
                untilShown(host, "Source");
                var source = controller.steps[TutorialController.currentStep].goForHand!;
                host.Tap(source);
                host.Step(0.3);
                host.Tap(source);
                host.Step(0.8);
            }),
            ("Ready", () => next(host, "Ready")),
            ("HomeClick", () => tapTarget(host, "HomeClick")),
            ("TaskClick", () => tapTarget(host, "TaskClick")),
            ("CompleteClick", () => tapTarget(host, "CompleteClick")),
            ("Sofa", () => next(host, "Sofa")),
            ("FreePlay", () => next(host, "FreePlay")),
        };
        foreach (var (id, act) in script)
        {
            // Returns before the named step's action, and that step may not be on screen yet, so
            // callers still use untilShown. An id that is not in the list, such as "end", plays
            // the whole script.
            if (id == stop) return;
            // The callback runs before the step is waited for, so a callback that inspects the
            // screen has to call untilShown itself.
            beforeEach?.Invoke(id);
            act();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void a_new_player_is_led_from_the_story_to_the_sofa_and_into_free_play(bool landscape)
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true, landscape: landscape);
        // No step is called "end", so nothing stops the script and the whole tutorial is played.
        playUntil(host, "end");
        Assert.True(TutorialController.isFinish);
        Assert.False(TutorialController.isShowing);
        Assert.False(dialogShown);
        Assert.False(controller.tutorialOverlay!.ActiveSelf);
        var sofa = TasksController.instance!.tasks[0];
        Assert.True(sofa.completed);
        // A finished tutorial stores the number of steps, one past the last index, alongside the
        // separate finish flag.
        Assert.Equal(controller.steps.Count, host.Store.GetInt(TutorialController.StepKey));
        Assert.Equal(1, host.Store.GetInt(TutorialController.FinishKey));
    }

    [Fact]
    public void a_click_step_lifts_its_button_above_the_overlay_and_only_that_button_completes_it()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        playUntil(host, "PlayClick");
        untilShown(host, "PlayClick");
        Assert.True(controller.tutorialOverlay!.ActiveSelf);
        var play = controller.steps[TutorialController.currentStep].buttonForClick!;
        // The step puts a Canvas of its own on the button so that it sorts above the overlay. It
        // is gone again once the step completes, which the null check below confirms.
        var layer = play.GameObject.GetComponent<Canvas>()!;
        Assert.True(layer.OverrideSorting);
        Assert.True(layer.SortingOrder > TutorialBuilder.OverlaySortingOrder);
        // The tasks button lies under the overlay: the tap lands on the overlay.
        host.Tap(UIController.screens[UIController.RoomScreen].Transform.Find(RoomScreenBuilder.TasksButton)!.GameObject);
        host.Step(0.5);
        // The tap on the covered button changed nothing: the step is the same and the tasks popup
        // did not open.
        Assert.Equal("PlayClick", current);
        Assert.False(UIController.isPopupOpen(UIController.TasksPopup));

        host.Tap(play.GameObject);
        host.Step(0.5);
        Assert.Equal("Workshop", current);
        Assert.Null(play.GameObject.GetComponent<Canvas>());
        Assert.False(controller.tutorialOverlay.ActiveSelf);
    }

    [Fact]
    public void a_merge_completes_only_a_merge_step_that_is_showing()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        playUntil(host, "Workshop");
        untilShown(host, "Workshop");
        // Workshop is completed by its dialog's button, so a merge reported now has the wrong type
        // and must be ignored.
        controller.stepComplete(TutorialStepType.Merge);
        Assert.Equal("Workshop", current);
        next(host, "Workshop");
        untilShown(host, "MergeTools");
        host.Drag(FieldController.hintChip1!.GameObject, FieldController.hintChip2!.GameObject);
        // Two frames are enough for the merge to complete the step but too few for the next step's
        // delay, which is the gap the following checks need.
        host.Frames(2);
        Assert.Equal("MergeBrushes", current);
        // The next merge step waits out its delay: a merge now does not count.
        Assert.False(controller.isStepShowing);
        controller.stepComplete(TutorialStepType.Merge);
        Assert.Equal("MergeBrushes", current);
    }

    [Fact]
    public void the_guided_merges_make_what_the_first_task_needs()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        playUntil(host, "Source");
        // The Source step has not been played yet, so the sofa's pieces must come from the board
        // and the two guided merges alone.
        Assert.True(TasksController.instance!.tasks[0].filled);
    }

    [Fact]
    public void leaving_before_the_first_merge_starts_the_story_again_on_a_new_board()
    {
        var store = new MemoryPreferenceStore();
        {
            using var host = HeadlessHost.Start(store, openRoom: true, tutorial: true);
            playUntil(host, "Workshop");
            // Hello, Boxes, Ondri and PlayClick are indexes 0 to 3, so 4 says that Workshop comes
            // next.
            Assert.Equal(4, store.GetInt(TutorialController.StepKey));
            // A marker chip: if the old board were loaded again, it would be found in cell 31. The
            // frames after it give the game the chance to save it.
            B.put("Coin_5", 31);
            host.Frames(2);
        }
        using var again = HeadlessHost.Start(store, openRoom: true, tutorial: true);
        Assert.Equal("Hello", current);
        // An empty cell passes as well, since chipIn may give null; only the marker's return would
        // fail.
        Assert.NotEqual("Coin_5", B.chipIn(31)?.item.id);
    }

    [Fact]
    public void a_restart_resumes_at_the_saved_step_and_brings_its_screen_back()
    {
        var store = new MemoryPreferenceStore();
        {
            using var host = HeadlessHost.Start(store, openRoom: true, tutorial: true);
            playUntil(host, "MergeBrushes");
            // MergeBrushes has index 6. Unlike the 4 saved at Workshop, this is late enough for
            // the next start to resume and not begin again.
            Assert.Equal(6, store.GetInt(TutorialController.StepKey));
        }
        {
            using var host = HeadlessHost.Start(store, openRoom: true, tutorial: true);
            Assert.Equal("MergeBrushes", current);
            untilShown(host, "MergeBrushes");
            // Time for the board to come up and the hand to be placed, as a start does not open on
            // the board by itself here.
            host.Step(0.8);
            Assert.True(UIController.screens[UIController.BoardScreen].GameObject.ActiveSelf);
            Assert.NotNull(hand);
        }
    }

    [Fact]
    public void leaving_after_the_ready_step_skips_the_way_home_on_the_next_start()
    {
        var store = new MemoryPreferenceStore();
        {
            using var host = HeadlessHost.Start(store, openRoom: true, tutorial: true);
            playUntil(host, "HomeClick");
            // Ready saves its own index + 1 + the one skipped step.
            Assert.Equal(10, store.GetInt(TutorialController.StepKey));
        }
        using var again = HeadlessHost.Start(store, openRoom: true, tutorial: true);
        // Ready is index 8, so 8 + 1 + 1 gives 10, which is TaskClick. HomeClick at 9 is needed
        // only in a session that is still on the board.
        Assert.Equal(TutorialController.TaskClickId, current);
        tapTarget(again, TutorialController.TaskClickId);
        Assert.True(UIController.isPopupOpen(UIController.TaskPopup));
    }

    [Fact]
    public void a_separate_hand_is_placed_once_and_gives_way_to_a_step()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        playUntil(host, "MergeBrushes");
        var star = Currency.exp!.GameObject;
        var button = star.GetComponent<Button>();
        // Over a step on screen a separate hand would take its overlay away: it is not placed.
        untilShown(host, "MergeBrushes");
        // A refused request places nothing, so looking for the hand under the star gives null.
        controller.instantiateHandSeparately(star, button);
        Assert.Null(star.Transform.Find(TutorialController.HandName));
        host.Drag(FieldController.hintChip1!.GameObject, FieldController.hintChip2!.GameObject);
        // The merge completes the step, and two frames later the next one is still waiting out its
        // delay, so no step is on screen.
        host.Frames(2);
        // Between steps it is placed, once.
        controller.instantiateHandSeparately(star, button);
        controller.instantiateHandSeparately(star, button);
        // The children are counted by name because Find returns a single match and would not
        // reveal a second hand.
        Assert.Equal(1, Enumerable.Range(0, star.Transform.ChildCount).Count(i => star.Transform.GetChild(i).GameObject.Name == TutorialController.HandName));
        Assert.True(controller.tutorialOverlay!.ActiveSelf);
        // The next step's show takes the hand and the overlay back.
        untilShown(host, "Source");
        Assert.Null(star.Transform.Find(TutorialController.HandName));
        Assert.False(controller.tutorialOverlay!.ActiveSelf);
        // The step's own hand is up, so the separate one was replaced and not merely removed.
        Assert.NotNull(hand);
    }

    [Fact]
    public void escape_never_takes_away_the_popup_a_step_points_into_but_the_settings_stay_in_reach()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        playUntil(host, "CompleteClick");
        untilShown(host, "CompleteClick");
        host.Step(0.3);
        // Escape meets two rules here: the task popup must stay for the step, yet the key must
        // still do something useful.
        host.Press(Engine.Input.Key.Escape);
        host.Step(0.5);
        Assert.True(UIController.isPopupOpen(UIController.TaskPopup), "Escape closed the popup the hand points into");
        // The settings open over it instead, with the overlay out of their way.
        Assert.True(UIController.isPopupOpen(UIController.SettingsPopup));
        Assert.Same(UIController.popups[UIController.SettingsPopup], UIController.topPopup());
        Assert.False(controller.tutorialOverlay!.ActiveSelf);
        host.Press(Engine.Input.Key.Escape);
        host.Step(0.5);
        Assert.False(UIController.isPopupOpen(UIController.SettingsPopup));
        // The overlay returns once the settings close, and the step can then be completed as if
        // nothing had happened.
        Assert.True(controller.tutorialOverlay.ActiveSelf);
        tapTarget(host, "CompleteClick");
        Assert.Equal("Sofa", current);
    }

    [Fact]
    public void a_click_step_brings_back_the_screen_its_button_is_on()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        // Some time passes before the tap, but the first step is not waited for, so the tap
        // reaches Play ahead of the story.
        host.Step(0.8);
        // Play tapped before the story begins: the story is told over the board.
        host.Tap(UIController.screens[UIController.RoomScreen].Transform.Find(RoomScreenBuilder.PlayButton)!.GameObject);
        next(host, "Hello");
        // The dialog step leaves the board where the player opened it; only a step whose button is
        // on another screen changes that.
        Assert.True(UIController.screens[UIController.BoardScreen].GameObject.ActiveSelf);
        next(host, "Boxes");
        next(host, "Ondri");
        untilShown(host, "PlayClick");
        // PlayClick's button is on the room screen, so the step has to switch back from the board.
        // This allows the change to finish.
        host.Step(1);
        Assert.True(UIController.screens[UIController.RoomScreen].GameObject.ActiveSelf);
        Assert.True(controller.tutorialOverlay!.ActiveSelf);
        tapTarget(host, "PlayClick");
        Assert.Equal("Workshop", current);
    }

    [Fact]
    public void a_step_in_a_popup_shows_the_whole_popup_above_the_dim_layer_and_no_close_button_that_would_do_nothing()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        playUntil(host, "CompleteClick");
        untilShown(host, "CompleteClick");
        host.Step(0.3);
        // The popup's moving body, not its root, carries both the extra Canvas and the close
        // button.
        var body = UIController.popups[UIController.TaskPopup].tween!.GameObject;
        var close = body.Transform.Find(PopupFrameBuilder.CloseButtonName)!.GameObject;
        var layer = body.GetComponent<Canvas>();
        // The property pattern also fails on null, so a missing Canvas gives the message below
        // instead of a null reference.
        Assert.True(layer is { OverrideSorting: true } && layer.SortingOrder > TutorialBuilder.OverlaySortingOrder, "the popup is under the dim layer");
        Assert.False(close.ActiveSelf);
        tapTarget(host, "CompleteClick");
        // Completing the step undoes both changes: the extra Canvas is removed and the close
        // button is back.
        Assert.Null(body.GetComponent<Canvas>());
        Assert.True(close.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_words_of_a_step_cover_neither_its_button_nor_the_popup_it_is_in(bool landscape)
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true, landscape: landscape);
        playUntil(host, "CompleteClick");
        untilShown(host, "CompleteClick");
        host.Step(0.5);
        // The text's parent is measured, so the check covers the whole label behind the words and
        // not just the letters.
        var tag = (Engine.Scene.RectTransform)controller.overlayText!.Transform.Parent!;
        var body = UIController.popups[UIController.TaskPopup].tween!;
        // The title is checked on its own, because the body's rectangle need not enclose its
        // children.
        var ribbon = (Engine.Scene.RectTransform)body.Find("Title")!;
        var words = tag.WorldRect();
        var screen = ((Engine.Scene.RectTransform)controller.tutorialOverlay!.Transform).WorldRect();
        Assert.True(apart(words, body.WorldRect()), $"the words {words} lie over the popup {body.WorldRect()}");
        Assert.True(apart(words, ribbon.WorldRect()), $"the words {words} lie over the popup's title {ribbon.WorldRect()}");
        // The label may touch the screen's edge but not pass it, on each of the four sides.
        Assert.True(words.Min.X >= screen.Min.X && words.Max.X <= screen.Max.X && words.Min.Y >= screen.Min.Y && words.Max.Y <= screen.Max.Y,
            $"the words {words} run off the screen {screen}");
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    [InlineData(true, 1)]
    public void each_line_s_card_hides_neither_the_furniture_nor_the_pieces_it_talks_about(bool landscape, int home)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("UG_SETTING", home);
        using var host = HeadlessHost.Start(store, openRoom: true, tutorial: true, landscape: landscape);
        // Read back after the start, so that the test is known to run with the setting it asked
        // for.
        Assert.Equal(home, host.Store.GetInt("UG_SETTING"));
        // Collects the steps that were really inspected. The callback returns early for other
        // kinds, so without the final comparison a test that checked nothing would pass.
        var looked = new List<string>();
        playUntil(host, "end", id =>
        {
            // Only dialog steps show the card. An id that finds no step gives null here, which
            // also differs from Popup, so the callback returns.
            if (controller.steps.Find(s => s.id == id)?.type != TutorialStepType.Popup) return;
            untilShown(host, id);
            // The card slides in, the sofa bounces in.
            host.Step(1.2);
            var card = cardBox();
            var task = TasksController.instance!.tasks[0];
            // A world camera means the room is being drawn, so the card is compared with the
            // furniture; without one the board is up and the chips are compared instead.
            if (Engine.Rendering.Camera.WorldCamera != null)
            {
                // After completion the shown variant's model is measured. Before it, the default
                // furniture stands in, or variant 0's model if there is none.
                var furniture = task.furniture!;
                // Before it is made: where it will stand.
                var model = task.completed ? furniture.modelOf(furniture.shownVariant)! : furniture.defaultFurniture ?? furniture.modelOf(0)!;
                var (min, max) = onCanvas(model);
                Assert.True(apart(card, (min, max)), $"{id}: the card {card} covers the sofa{(task.completed ? "" : "'s place")} {min}..{max}");
                if (furniture.taskGO is { ActiveInHierarchy: true } bubble)
                {
                    // The bubble lies in a root canvas of its own, so its centre is converted
                    // first, and only that point is tested against the card.
                    var at = onMainCanvas(bubble);
                    Assert.False(inside(card, at), $"{id}: the card {card} covers the task's bubble at {at}");
                }
            }
            else
            {
                // The first merge has made nothing yet; by "Ready" everything the sofa needs is there.
                var pieces = ItemsController.chips.Where(c => c.inField && task.itemsCount.Any(r => r.item == c.item)).ToList();
                // Without this, a board lacking the pieces would pass the loop below with nothing
                // to compare. It is asked only at Ready, because at Workshop the merges are still
                // to come.
                Assert.True(id != "Ready" || task.itemsCount.All(r => pieces.Any(c => c.item == r.item)), $"{id}: the board lacks some of the sofa's pieces");
                foreach (var chip in pieces)
                    Assert.True(apart(card, ((Engine.Scene.RectTransform)chip.Transform).WorldRect()), $"{id}: the card {card} covers the {chip.item} at {HeadlessHost.CentreOf(chip.GameObject)}");
            }
            looked.Add(id);
        });
        Assert.Equal(new[] { "Hello", "Boxes", "Ondri", "Workshop", "Ready", "Sofa", "FreePlay" }, looked);
    }

    /// <summary>The dialog's card with its name ribbon, on the main canvas.</summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) cardBox()
    {
        var card = (Engine.Scene.RectTransform)UIController.popups[TutorialBuilder.PopupName].Transform.Find("Body/Card")!;
        var ribbon = (Engine.Scene.RectTransform)card.Find("NameRibbon")!;
        // The ribbon can reach beyond the card, so the smaller of the two minimums and the larger
        // of the two maximums make one box around both.
        var (a, b) = card.WorldRect();
        var (c, d) = ribbon.WorldRect();
        return (System.Numerics.Vector2.Min(a, c), System.Numerics.Vector2.Max(b, d));
    }

    /// <summary>Where a model of the room shows on the main canvas: the box around its meshes' corners.</summary>
    private static (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) onCanvas(GameObject model)
    {
        // The box starts inside out, so the first projected point replaces both ends. If no mesh
        // adds a point, min stays above max and the check at the end fails.
        var min = new System.Numerics.Vector2(float.MaxValue);
        var max = new System.Numerics.Vector2(float.MinValue);
        // Inactive renderers are included because a model is also measured before its furniture
        // has been made and shown.
        foreach (var r in model.GetComponentsInChildren<Engine.Rendering.MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null) continue;
            // The mesh's bounds are taken into world space first. All eight corners are then
            // projected, since any of them may end up outermost on the canvas, depending on the
            // view.
            var b = r.Mesh.LocalBounds.Transformed(r.Transform.LocalToWorld);
            foreach (var x in new[] { b.Min.X, b.Max.X })
            foreach (var y in new[] { b.Min.Y, b.Max.Y })
            foreach (var z in new[] { b.Min.Z, b.Max.Z })
            {
                var p = HeadlessHost.CanvasPointOf(new System.Numerics.Vector3(x, y, z));
                min = System.Numerics.Vector2.Min(min, p);
                max = System.Numerics.Vector2.Max(max, p);
            }
        }
        Assert.True(min.X < max.X, "the model shows no mesh");
        return (min, max);
    }

    /// <summary>
    /// Two boxes are apart if one ends before the other begins on either axis. Touching counts as
    /// apart: a box ending at x 840 and one starting at 840 do not overlap.
    /// </summary>
    private static bool apart((System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) a, (System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) b) =>
        a.Max.X <= b.Min.X || b.Max.X <= a.Min.X || a.Max.Y <= b.Min.Y || b.Max.Y <= a.Min.Y;

    /// <summary>
    /// The comparisons are strict, so a point exactly on the edge is not inside.
    /// </summary>
    private static bool inside((System.Numerics.Vector2 Min, System.Numerics.Vector2 Max) box, System.Numerics.Vector2 p) =>
        p.X > box.Min.X && p.X < box.Max.X && p.Y > box.Min.Y && p.Y < box.Max.Y;

    [Fact]
    public void the_board_shortcut_presses_play_where_the_hand_points_at_it()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        playUntil(host, "PlayClick");
        untilShown(host, "PlayClick");
        host.Step(0.3);
        host.Press(Engine.Input.Key.B);
        host.Step(1);
        // Accepts a board screen that is still on its way in, so the check does not hang on the
        // length of the transition.
        Assert.True(UIController.isScreenShownOrComing(UIController.BoardScreen));
        Assert.NotEqual("PlayClick", current);
    }

    [Fact]
    public void the_board_shortcut_presses_nothing_the_overlay_covers()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        playUntil(host, "TaskClick");
        untilShown(host, "TaskClick");
        host.Step(0.3);
        Assert.True(controller.tutorialOverlay!.ActiveSelf);
        // Play lies under the overlay: the pad's shoulder does not take the player away from the task.
        Engine.Input.Gamepad.SetConnected(true);
        // The button is held over one frame so that the game sees it pressed before it is
        // released.
        Engine.Input.Gamepad.Press(Engine.Input.PadButton.RightShoulder);
        host.Frames(1);
        Engine.Input.Gamepad.Release(Engine.Input.PadButton.RightShoulder);
        host.Step(1);
        Assert.True(UIController.isScreenShownOrComing(UIController.RoomScreen));
        Assert.Equal("TaskClick", current);
        // Shows that the ignored shortcut left the step intact: its own button still completes it.
        tapTarget(host, "TaskClick");
        Assert.Equal("CompleteClick", current);
    }

    [Fact]
    public void escape_keeps_the_level_popup_while_its_hand_points_at_level_up()
    {
        // Started without the tutorial, so no step is showing and the hand in the popup is one
        // placed separately. The key is then pressed until a level-up is available.
        using var host = HeadlessHost.Start(dev: true);
        while (!LevelController.availableToLevelUp) host.Press(Engine.Input.Key.C);
        host.Step(1);
        host.Tap(Currency.exp!.GameObject);
        host.Step(0.6);
        var popup = UIController.popups[UIController.LevelPopup];
        var levelUp = popup.GameObject.GetComponent<LevelPopup>()!.levelUpButton!;
        // The level-up button is the separate hand's target, which is the condition for the popup
        // to withstand Escape below.
        Assert.Same(levelUp.GameObject, controller.separateHandTarget);
        host.Press(Engine.Input.Key.Escape);
        host.Step(0.5);
        Assert.True(popup.GameObject.ActiveSelf);
        // The popup has to outlast this second press as well, because the button tapped next is in
        // it.
        host.Press(Engine.Input.Key.Escape);
        host.Step(0.5);
        host.Tap(levelUp.GameObject);
        host.Step(2.5);
        Assert.Equal(2, LevelController.level);
        // Once the button has been used, the overlay that came with the hand must be gone.
        Assert.False(controller.tutorialOverlay!.ActiveSelf);
    }

    [Theory]
    [InlineData(-3)]
    [InlineData(500)]
    public void a_saved_step_outside_the_tutorial_is_taken_as_finished_with_a_warning(int saved)
    {
        var store = new MemoryPreferenceStore();
        // One value lies below the first index and the other far beyond the last, so both ends of
        // the range are covered.
        store.SetInt(TutorialController.StepKey, saved);
        var log = new CapturingLogSink();
        // Added before the host starts, because the warning is given while the saved step is read.
        DebugLog.AddSink(log);
        try
        {
            using var host = HeadlessHost.Start(store, openRoom: true, tutorial: true);
            // Long enough for a first step to have shown if the tutorial had begun after all.
            host.Step(3);
            Assert.True(TutorialController.isFinish);
            Assert.False(dialogShown);
            // The warning must name the key, so that a reader of the log can find the bad value in
            // the save.
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(TutorialController.StepKey));
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }

    [Fact]
    public void the_developer_key_ends_the_tutorial_and_saves_the_step_count()
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true);
        untilShown(host, "Hello");
        DevTools.DevMode.enabled = true;
        host.Press(Engine.Input.Key.Y);
        host.Step(1);
        Assert.True(TutorialController.isFinish);
        Assert.Equal(TutorialController.instance!.steps.Count, host.Store.GetInt(TutorialController.StepKey));
        // More time is run so that a step still waiting out its delay would show itself if the
        // ending had not cancelled it.
        host.Step(3);
        Assert.False(TutorialController.isShowing);
    }

    /// <summary>The shipped content with the wipe threshold changed (the sounds left out: they are not needed here).</summary>
    private static string contentWithWipeBelow(int step)
    {
        var root = ContentCopy.make(file => !file.EndsWith(".wav", StringComparison.Ordinal));
        var steps = Path.Combine(root, "Tutorial", "steps.json");
        // The pattern expects one space after the colon and then digits; text without a match is
        // written back unchanged, so it has to follow the form used in steps.json.
        File.WriteAllText(steps, System.Text.RegularExpressions.Regex.Replace(File.ReadAllText(steps), "\"stepBeforeDeleteAll\": \\d+", $"\"stepBeforeDeleteAll\": {step}"));
        return root;
    }

    [Theory]
    // saved step (none: the key is absent), whether the save is wiped
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(null, false)]
    public void a_player_who_left_during_the_introduction_starts_over_but_keeps_their_groups(int? saved, bool wiped)
    {
        // With the threshold at 3, a saved 2 lies below it and is wiped, while 3 is not. An absent
        // key is no sign of an earlier visit, so nothing is wiped then either.
        var content = contentWithWipeBelow(3);
        try
        {
            var store = new MemoryPreferenceStore();
            if (saved != null) store.SetInt(TutorialController.StepKey, saved.Value);
            // Three probes: the two keys that must outlast a wipe, and a coin balance of 999 that
            // shows whether one took place.
            store.SetInt("UG_ORIENTATION", 1);
            store.SetInt("START_TIME", 1);
            store.SetInt("CURRENCY_Coin", 999);
            // Declared inside the try block, so the host is disposed before the finally block
            // deletes the content folder it was started on.
            using var host = HeadlessHost.Start(store, contentFolder: content, openRoom: true, tutorial: true);
            Assert.Equal(wiped ? HeaderBuilder.CoinsDefault : 999, Currency.coins!.value);
            Assert.Equal(1, store.GetInt("UG_ORIENTATION", -1));
            Assert.True(store.HasKey("START_TIME"));
            // A wiped save begins at 0, an unwiped one goes on at its own step, and a missing step
            // counts as 0.
            Assert.Equal(wiped ? 0 : saved ?? 0, TutorialController.currentStep);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
        }
    }

    /// <summary>A save left during the story: the saved step and a few coins, and whatever the case adds.</summary>
    private static MemoryPreferenceStore leftDuringTheStory(string step, string progress)
    {
        var store = new MemoryPreferenceStore();
        // A step in quotes is stored as text without them, so "four" in quotes gives a save whose
        // step cannot be read as a number.
        if (step.StartsWith('"')) store.SetString(TutorialController.StepKey, step.Trim('"'));
        else store.SetInt(TutorialController.StepKey, int.Parse(step, System.Globalization.CultureInfo.InvariantCulture));
        store.SetInt("UG_ORIENTATION", 0);
        store.SetInt("CURRENCY_Coin", 999);
        // "none" matches no case, so the save holds only the step, the orientation and the coins,
        // none of which counts as progress.
        switch (progress)
        {
            case "task":
                // Not active and with variant 0 is how a completed task is saved.
                store.SetInt("TASK_1_Task_1_1_ACTIVE", 0);
                store.SetInt("TASK_1_Task_1_1_VARIANT", 0);
                break;
            case "level":
                store.SetInt(LevelController.LevelKey, 3);
                break;
            case "room":
                store.SetInt(RoomController.Room1CompletedKey, 1);
                break;
            case "finished":
                store.SetInt(TutorialController.FinishKey, 1);
                break;
        }
        return store;
    }

    [Theory]
    // saved step (quoted: stored as text), what else the save holds, whether it is wiped
    [InlineData("4", "none", true)]
    [InlineData("\"four\"", "none", true)]
    [InlineData("0", "task", false)]
    [InlineData("\"four\"", "task", false)]
    [InlineData("2", "level", false)]
    [InlineData("2", "room", false)]
    [InlineData("4", "finished", false)]
    public void only_a_save_without_progress_is_wiped_at_start_and_never_before_a_copy_is_set_aside(string step, string progress, bool wiped)
    {
        var store = leftDuringTheStory(step, progress);
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        // Declared outside the try block so that the sink comes off as soon as the start is over,
        // while the host lives on for the checks.
        HeadlessHost host;
        try
        {
            host = HeadlessHost.Start(store, openRoom: true, tutorial: true);
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
        // Hands the host to a using declaration, so it is disposed at the end of the test even if
        // an assertion fails.
        using var _ = host;
        var warnings = log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

        // Coins at their default mean that the save was wiped, and 999 that it was left alone.
        Assert.Equal(wiped ? HeaderBuilder.CoinsDefault : 999, Currency.coins!.value);
        if (wiped)
        {
            Assert.Equal(0, TutorialController.currentStep);
            // Set aside whole, as it was found, before anything was cleared.
            var (name, copy) = Assert.Single(store.Copies);
            Assert.Equal("wiped-20260101120000", name);
            Assert.Equal(999, copy.GetInt("CURRENCY_Coin"));
            // Only the key's presence is checked, because one of the wiped cases stores the step
            // as text and not as a number.
            Assert.True(copy.HasKey(TutorialController.StepKey));
            Assert.Single(warnings, w => w.Contains("copied to") && w.Contains(name));
        }
        else
        {
            Assert.Empty(store.Copies);
            // A save with progress but an early or unreadable step is taken as finished: the flag
            // is set and the step is corrected to the step count.
            Assert.True(TutorialController.isFinish);
            Assert.Equal(controller.steps.Count, store.GetInt(TutorialController.StepKey));
            Assert.Single(warnings, w => w.Contains("nothing is wiped"));
            // The tutorial's correction must not disturb the task that marked this save as having
            // progress.
            if (progress == "task") Assert.True(TasksController.instance!.tasks[0].completed);
        }
    }

    [Fact]
    public void a_save_that_cannot_be_copied_is_not_wiped_and_the_tutorial_goes_on_from_its_step()
    {
        // Step 4 without progress is wiped in the cases above. Here only the copy fails, so the
        // failure alone must be what prevents the wipe.
        var store = new UncopyableStore(leftDuringTheStory("4", "none"));
        using var host = HeadlessHost.Start(store, openRoom: true, tutorial: true);
        Assert.Equal(999, Currency.coins!.value);
        // The tutorial carries on from Workshop, index 4, and is neither restarted nor taken as
        // finished.
        Assert.Equal(4, TutorialController.currentStep);
    }

    [Fact]
    public void the_save_file_wiped_at_start_is_first_copied_beside_it_as_a_save_that_opens()
    {
        // A fresh folder name for each run keeps a save left by another run from being opened
        // here.
        var folder = Path.Combine(Path.GetTempPath(), "hm-wipe-" + Guid.NewGuid().ToString("N"));
        try
        {
            // This store is closed at the end of the block, so the next Open reads the save from
            // disk as a later start of the game would.
            using (var store = PreferenceStoreOpener.Open(folder).Store)
            {
                store.SetInt(TutorialController.StepKey, 4);
                store.SetInt("CURRENCY_Coin", 999);
            }
            // Nested using statements close in reverse order: the host goes first and the store it
            // still writes to goes after it.
            using (var store = PreferenceStoreOpener.Open(folder).Store)
            using (HeadlessHost.Start(store, openRoom: true, tutorial: true))
            {
                Assert.Equal(HeaderBuilder.CoinsDefault, Currency.coins!.value);
            }
            var copy = Path.Combine(folder, PreferenceStoreOpener.FileName + ".wiped-20260101120000");
            Assert.True(File.Exists(copy));
            // Open takes a folder and not a file, so the copy is put into a folder of its own
            // under the usual file name.
            var other = Path.Combine(folder, "copy");
            Directory.CreateDirectory(other);
            File.Copy(copy, Path.Combine(other, PreferenceStoreOpener.FileName));
            var reopened = PreferenceStoreOpener.Open(other);
            using var saved = reopened.Store;
            // No recovery message means that the copy opened as a sound save by itself, without
            // being repaired or replaced.
            Assert.Null(reopened.RecoveredMessage);
            Assert.Equal(999, saved.GetInt("CURRENCY_Coin"));
            Assert.Equal(4, saved.GetInt(TutorialController.StepKey));
        }
        finally
        {
            // Shuts the game down before the folder is deleted, so that a test failing partway
            // does not leave it running on a save being removed.
            GameApp.Shutdown();
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>A save whose folder takes no copy (a full disk): everything else as the memory store.</summary>
    private sealed class UncopyableStore(MemoryPreferenceStore inner) : Homemerge.Testing.Saves.StoreWrapper(inner)
    {
        /// <summary>
        /// Throws as a real store would on a full disk. The other calls go through the wrapper to
        /// the memory store, so the save can still be read and written.
        /// </summary>
        public override string SetCopyAside(string tag) => throw new IOException("No space left on device");
    }
}

