/*
 * Plays the first room from its first task to the change of home, then looks at single pieces of
 * furniture: choosing a style, its swatches, the bounce on a tap and the loading of saved values.
 * Tasks are completed either by paying with chips on the board, as a player would, or by cheat
 * where only the furniture matters. After a cheat a test calls updateView itself to bring the
 * piece into view. Restarts are played by disposing a host and starting another on its store.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Homemerge.Game.Tests.Support;
using B = Homemerge.Game.Tests.Support.Board;
using Task = Homemerge.Game.Tasks.Task;

namespace Homemerge.Game.Tests.Tasks;

/// <summary>A whole room played through its popups, the change to the next, and the furniture in the room.</summary>
[Collection("Game")]
public sealed class RoomPlayThroughTests
{
    private static List<Task> tasks => TasksController.instance!.tasks;

    private static Popup window(string name) => UIController.popups[name];

    private static bool roomShown => UIController.screens[UIController.RoomScreen].GameObject.ActiveSelf;

    private static HeadlessHost startInRoom(IPreferenceStore? store = null, bool landscape = false)
    {
        var host = HeadlessHost.Start(store, openRoom: true, landscape: landscape);
        host.Step(1);
        return host;
    }

    /// <summary>Puts what a task needs on the board, on free cells from the first.</summary>
    private static void fill(Task task)
    {
        // Adds only what is missing: with one held and three required, two chips are created. The
        // free cell is looked up again for each chip, since the one before has taken its place,
        // and a negative id means that no cell is left.
        foreach (var row in task.itemsCount)
            for (var n = Task.heldCount(row.item); n < Task.requiredCount(row); n++)
            {
                var free = FieldController.firstFreeCellId;
                Assert.True(free >= 0, "the board is full");
                Chip.create(row.item, free);
            }
    }

    [Fact]
    public void the_first_room_played_through_its_popups_leads_to_the_second_with_fresh_doubled_tasks()
    {
        using var host = startInRoom();
        Assert.True(roomShown);
        Assert.True(SceneManager.IsLoaded(1));
        Assert.Equal(40f, Camera.WorldCamera!.FieldOfView, 2);
        // Kept apart from the host, so that the second start at the end can use it after the first
        // host is disposed.
        var store = host.Store;
        var fromBubble = true;
        // Takes the first active task on each pass and completes it by turns through its bubble
        // and through the task list, so both ways are used in one play. The loop ends when no task
        // is active, as the completed flag stays false until Continue is pressed.
        while (TasksController.activeTasks.Count > 0 && !RoomController.ROOM_1_COMPLETED)
        {
            B.keepOnly();
            var task = TasksController.activeTasks[0];
            fill(task);
            if (fromBubble)
            {
                // The bubble over the furniture, tapped in the room.
                Assert.True(task.furniture!.taskGO!.ActiveInHierarchy, $"{task.id} shows no bubble");
                host.Tap(task.furniture.taskGO);
                host.Step(0.3);
                Assert.True(UIController.isPopupOpen(UIController.TaskPopup), $"{task.id}: the bubble opened nothing");
                window(UIController.TaskPopup).GameObject.GetComponent<TaskPopup>()!.completeButton!.Click();
                host.Step(1);
            }
            else
            {
                UIController.showPopup(UIController.TasksPopup);
                host.Step(0.3);
                // The task is the first active one, so its row is expected at the top of the list.
                var row = window(UIController.TasksPopup).GameObject.GetComponent<TasksPopup>()!.tasksGroup!.GetChild(0);
                row.Find("CompleteButton")!.GameObject.GetComponent<Button>()!.Click();
                // Checked before the clock moves: the click itself has to complete the task, and
                // the wait after it is for what follows on screen.
                Assert.True(task.completed, $"{task.id} was not completed");
                host.Step(2.5);
            }
            if (task.id != Task.LastTaskOfRoom) Assert.True(task.completed, $"{task.id} was not completed");
            // After the last task the room goes into its finishing moment, which is checked below
            // the loop instead.
            if (task.id != Task.LastTaskOfRoom)
            {
                Assert.True(roomShown);
                Assert.True(task.furniture!.variants!.GetChild(0).GameObject.ActiveInHierarchy, $"{task.id}'s furniture did not appear");
            }
            fromBubble = !fromBubble;
        }

        // The finished room waits for the player: its card, and the change on Continue.
        FinishedRoom.waitForCard(host);
        // Twenty seconds without input must not start the change by themselves.
        host.Step(20);
        Assert.True(FinishedRoom.cardUp);
        Assert.False(RoomController.ROOM_1_COMPLETED);
        Assert.True(SceneManager.IsLoaded(1));
        FinishedRoom.pressContinue(host);
        host.Step(1);
        Assert.False(FinishedRoom.cardUp);
        Assert.True(RoomController.ROOM_1_COMPLETED);
        Assert.Equal(1, store.GetInt(RoomController.Room1CompletedKey));
        Assert.Equal(1, store.GetInt(RoomController.SettingKey));
        Assert.True(SceneManager.IsLoaded(3));
        Assert.False(SceneManager.IsLoaded(1));
        Assert.True(roomShown);
        Assert.Equal(new[] { tasks[0] }, TasksController.activeTasks);
        Assert.All(tasks, t => Assert.False(t.completed));
        // The furniture must come from the newly loaded scene; a reference left from the first
        // room would point into an unloaded one.
        Assert.Same(SceneManager.LoadedScenes.Single(s => s.BuildIndex == 3), tasks[0].furniture!.GameObject.Scene);
        // New work, named for the city flat.
        Assert.Equal("Home from Work", tasks[0].title);

        // Twice the count now: one Tool_4 of the two the sofa needs.
        B.keepOnly();
        Chip.create(B.item("Tool_4"), 0);
        UIController.showPopup(UIController.TasksPopup);
        host.Step(0.3);
        var cell = window(UIController.TasksPopup).GameObject.GetComponent<TasksPopup>()!.tasksGroup!.GetChild(0).Find("Items")!.GetChild(0);
        Assert.Equal("1/2", cell.Find("CountText")!.GameObject.GetComponent<Text>()!.Value);
        // Closed here so that the next host starts alone. The using declaration disposes it again
        // at the end of the test, so Dispose must bear a second call.
        host.Dispose();

        using var again = startInRoom(store);
        Assert.True(SceneManager.IsLoaded(3));
        Assert.False(SceneManager.IsLoaded(1));
        Assert.True(roomShown);
    }

    [Fact]
    public void a_completed_model_tapped_in_the_room_offers_its_variants_previewed_and_saved_on_select()
    {
        using var host = startInRoom();
        var sofa = tasks[0];
        sofa.complete(cheat: true);
        var furniture = sofa.furniture!;
        furniture.updateView();
        host.Step(1.5);
        Assert.True(furniture.variantCount >= 2);

        // The tap is aimed at the centre of the model's collider, turned into a canvas point, so
        // it goes through the camera and the click handling as a player's would.
        var model = furniture.modelOf(0)!;
        var collider = model.GetComponent<BoxCollider>()!;
        host.TapAt(HeadlessHost.CanvasPointOf(collider.WorldBounds.Center));
        host.Step(0.3);
        Assert.True(UIController.isPopupOpen(UIController.VariantsPopup), "the tap on the sofa opened no styles");
        var popup = window(UIController.VariantsPopup).GameObject.GetComponent<VariantsPopup>()!;
        // Inactive cells are left out; those shown must match the number of variants one to one.
        var cells = popup.group!.Children.Where(c => c.GameObject.ActiveSelf).ToList();
        Assert.Equal(furniture.variantCount, cells.Count);

        // A tap previews without saving; closing goes back to the saved look.
        popup.variantClick(cells[1]);
        Assert.True(furniture.variants!.GetChild(1).GameObject.ActiveSelf);
        Assert.False(furniture.variants.GetChild(0).GameObject.ActiveSelf);
        Assert.Equal(0, host.Store.GetInt("TASK_" + sofa.id + "_VARIANT"));
        // Hiding the popup without a selection has to undo the preview: variant 1 was on show, the
        // key still read 0, and variant 0 comes back.
        UIController.hidePopup(UIController.VariantsPopup);
        host.Step(0.5);
        Assert.True(furniture.variants.GetChild(0).GameObject.ActiveSelf);

        // The second round opens the styles through the piece's own click and ends in selectClick,
        // the step that writes the key.
        furniture.variantClick();
        host.Step(0.3);
        popup.variantClick(cells[1]);
        popup.selectClick();
        host.Step(0.5);
        Assert.Equal(1, host.Store.GetInt("TASK_" + sofa.id + "_VARIANT"));
        Assert.True(furniture.variants.GetChild(1).GameObject.ActiveSelf);
        // The chosen model needs its own click component, or the styles could not be opened again
        // by tapping it.
        Assert.NotNull(furniture.modelOf(1)!.GetComponent<FurnitureClick>());
        var store = host.Store;
        host.Dispose();

        // A new host on the same store must show the saved variant without any click.
        using var again = startInRoom(store);
        var shown = tasks[0].furniture!;
        Assert.True(shown.variants!.GetChild(1).GameObject.ActiveInHierarchy);
        Assert.False(shown.variants.GetChild(0).GameObject.ActiveSelf);
    }

    /// <summary>The colour of a model's biggest main part, by volume: the fabric the style is about.</summary>
    private static Color biggestMainPart(GameObject model) =>
        model.GetComponentsInChildren<MeshRenderer>(includeInactive: true)
            .Where(r => r.Slot == RoomController.MainSlot && r.Mesh != null)
            .MaxBy(r => { var s = r.Mesh!.LocalBounds.Size * r.Transform.LossyScale; return s.X * s.Y * s.Z; })!
            .SharedMaterial!.Color;

    [Fact]
    public void the_style_picker_names_the_piece_and_shows_each_styles_own_fabric()
    {
        using var host = startInRoom();
        var sofa = tasks[0];
        sofa.complete(cheat: true);
        var furniture = sofa.furniture!;
        furniture.updateView();
        host.Step(1.5);
        // The popup is opened directly here and not through the piece's click, so the piece it is
        // about has to be set by hand first.
        Furniture.instance = furniture;
        UIController.showPopup(UIController.VariantsPopup);
        host.Step(0.3);

        var popup = window(UIController.VariantsPopup).GameObject.GetComponent<VariantsPopup>()!;
        Assert.Equal(sofa.title, popup.titleText!.Value);
        Assert.False(string.IsNullOrEmpty(sofa.title));

        var swatches = popup.group!.Children.Where(c => c.GameObject.ActiveSelf)
            .Select(c => c.Find("Swatch")!.GameObject.GetComponent<Image>()!.Color).ToList();
        // Takes the fabric of each variant in index order, to compare with the swatches place by
        // place. Size is the mesh bounds times the world scale: a part of 2 by 1 by 0.5 has volume
        // 1 and wins over one of 0.5 by 0.5 by 0.2 with 0.05.
        var fabrics = Enumerable.Range(0, furniture.variantCount).Select(i => biggestMainPart(furniture.modelOf(i)!)).ToList();
        Assert.Equal(fabrics, swatches);
        // The sofa's styles differ in their fabric, and so must their swatches; the cushions
        // (the first main parts) are not what a swatch shows.
        Assert.Equal(fabrics.Count, swatches.Distinct().Count());
        var cushions = furniture.modelOf(0)!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).First(r => r.Slot == RoomController.MainSlot);
        Assert.NotEqual(cushions.SharedMaterial!.Color, swatches[0]);
    }

    [Fact]
    public void quick_taps_on_a_model_bounce_it_back_to_its_own_size()
    {
        using var host = startInRoom();
        tasks[0].complete(cheat: true);
        var furniture = tasks[0].furniture!;
        furniture.updateView();
        var model = furniture.modelOf(0)!.Transform;
        // The size is read before the first tap. The taps come a tenth of a second apart, so a
        // bounce that took the current, half-swollen scale as its resting size would end with a
        // different one.
        var rest = model.LocalScale;
        for (var i = 0; i < 5; i++)
        {
            furniture.animVariantClick(0);
            host.Step(0.1);
        }
        host.Step(1.2);
        Assert.Equal(rest, model.LocalScale);
    }

    /// <summary>
    /// The second number is the variant expected if the piece has three: 7 is past the end and
    /// gives the last, -4 is below the start and gives the first.
    /// </summary>
    [Theory]
    [InlineData(7, 2)]
    [InlineData(-4, 0)]
    public void a_saved_variant_out_of_range_shows_a_sane_variant_and_leaves_the_key(int saved, int shownIfThree)
    {
        var store = new MemoryPreferenceStore();
        var sofaId = "1_Task_1_1";
        // An active value of 0 loads the sofa as already completed, so its variants are on show
        // from the start.
        store.SetInt("TASK_" + sofaId + "_ACTIVE", 0);
        store.SetInt("TASK_" + sofaId + "_VARIANT", saved);
        using var host = startInRoom(store);
        var furniture = tasks[0].furniture!;
        var count = furniture.variantCount;
        // A completed piece never vanishes: a variant below any there is shows the first.
        var expected = Math.Min(shownIfThree, count - 1);
        Assert.True(furniture.variants!.GameObject.ActiveSelf);
        Assert.True(furniture.variants.GetChild(expected).GameObject.ActiveSelf);
        Assert.Equal(1, furniture.variants.Children.Count(c => c.GameObject.ActiveSelf));
        // Loading corrects what is shown but leaves the stored number as it was.
        Assert.Equal(saved, store.GetInt("TASK_" + sofaId + "_VARIANT"));
    }

    /// <summary>
    /// The scene is 1 + 2 × setting + orientation: setting 1 with orientation 0 gives 3, and with
    /// orientation 1 gives 4. The last row falls back to 0 and 0, which gives 1.
    /// </summary>
    [Theory]
    // groups; the room; its field of view
    [InlineData(0, 1, 2, 38f)]
    [InlineData(1, 0, 3, 38f)]
    [InlineData(1, 1, 4, 36f)]
    // Groups that name none are drawn again; the test host draws group 0.
    [InlineData(5, -2, 1, 40f)]
    public void the_groups_choose_the_room_and_its_camera(int setting, int orientation, int scene, float fieldOfView)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(RoomController.SettingKey, setting);
        store.SetInt(RoomController.OrientationKey, orientation);
        using var host = startInRoom(store);
        Assert.True(SceneManager.IsLoaded(scene));
        // Exactly one room may be loaded; scene 0 is left out of the count.
        Assert.Single(SceneManager.LoadedScenes, s => s.BuildIndex >= 1);
        Assert.Equal(fieldOfView, Camera.WorldCamera!.FieldOfView, 2);
    }
}
