/*
 * Plays the tutorial's board steps from the keyboard and checks that each step advances and that
 * its words name the right key. TutorialTests brings the game to the wanted step, BoardCursorTests
 * walks the cursor to a cell, and Enter lifts, drops or presses there. Both the controller and the
 * cursor come from static singletons of the running host, and hints and targets may be read only
 * once the step is showing, so untilShown comes first.
 */
using Homemerge.Engine.Input;
using Homemerge.Game.Board;
using Homemerge.Game.Tests.Board;
using Homemerge.Game.Tutorial;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Tutorial;

/// <summary>The tutorial played with the keys: the board's steps take the keys' way of doing them, and the words name the keys.</summary>
[Collection("Game")]
public sealed class TutorialKeyTests
{
    private static TutorialController controller => TutorialController.instance!;

    private static BoardCursor cursor => FieldController.instance!.cursor!;

    private static void mergeWithKeys(HeadlessHost host, string id)
    {
        // The hint pair is read only after the step shows, and both chips are held in locals
        // before the first Enter, so the second walk does not depend on the hint staying unchanged
        // while a chip is lifted.
        TutorialTests.untilShown(host, id);
        var a = FieldController.hintChip1!;
        var b = FieldController.hintChip2!;
        BoardCursorTests.walkTo(host, a.cellId);
        host.Press(Key.Enter);
        BoardCursorTests.walkTo(host, b.cellId);
        host.Press(Key.Enter);
        // Lets the merge finish and the tutorial move on before the caller reads the current step.
        host.Step(0.8);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void the_first_merges_the_source_and_the_way_home_are_done_with_keys_and_named_in_the_words(bool landscape)
    {
        using var host = HeadlessHost.Start(openRoom: true, tutorial: true, landscape: landscape);
        TutorialTests.playUntil(host, "MergeTools");
        TutorialTests.untilShown(host, "MergeTools");
        var words = controller.descInfoText!;
        // Until a key is pressed the words are those for a pointer. The same text object is read
        // again later to see them change.
        Assert.Equal("Drag one onto its twin\nto merge them.", words.Value);

        // The first press shows the cursor on the pair the hand points at.
        host.Press(Key.Down);
        // The first arrow press does not move from some earlier cell: it reveals the cursor on the
        // first hinted chip, and the words change with the same press.
        Assert.Equal(FieldController.hintChip1!.cellId, cursor.cell);
        Assert.Equal("Go to one with the arrows,\nEnter lifts it, Enter on its twin.", words.Value);
        mergeWithKeys(host, "MergeTools");
        Assert.Equal("MergeBrushes", TutorialController.currentId);
        mergeWithKeys(host, "MergeBrushes");

        TutorialTests.untilShown(host, "Source");
        Assert.Equal("Boxes like this make new things.\nGo onto it and press Enter.\nEach one costs a spark of energy.", words.Value);
        // For this step the hand's target is the source chip itself, so its cell can be read from
        // the Chip component.
        var source = controller.steps[TutorialController.currentStep].goForHand!.GetComponent<Chip>()!;
        var chips = ItemsController.chips.Count;
        BoardCursorTests.walkTo(host, source.cellId);
        host.Press(Key.Enter);
        host.Step(0.8);
        // One Enter is enough with the keys, so exactly one chip is added; the pointer's words ask
        // for a tap to pick and another to use.
        Assert.Equal(chips + 1, ItemsController.chips.Count);
        Assert.Equal("Ready", TutorialController.currentId);

        TutorialTests.next(host, "Ready");
        TutorialTests.untilShown(host, "HomeClick");
        // The step waits for Home: the cursor goes there, and only there Enter counts.
        host.Press(Key.Right);
        Assert.Equal("RoomButton", cursor.button?.GameObject.Name);
        Assert.Equal("Press Enter on Home\nto go back to the house.", controller.overlayText!.Value);
        host.Press(Key.Enter);
        host.Step(0.8);
        Assert.Equal("TaskClick", TutorialController.currentId);
    }

    public static TheoryData<InputDevice, Key, string> Prompts => new()
    {
        // device, key bound first to Confirm (None: the default), the Source step's middle line
        { InputDevice.Pointer, Key.None, "Tap it to pick it, then tap again." },
        { InputDevice.Keyboard, Key.None, "Go onto it and press Enter." },
        { InputDevice.Keyboard, Key.Alpha5, "Go onto it and press 5." },
        { InputDevice.Keyboard, Key.X, "Go onto it and press X." },
        { InputDevice.Gamepad, Key.X, "Go onto it and press A." },
    };

    [Theory]
    [MemberData(nameof(Prompts))]
    public void a_step_names_the_key_as_it_is_bound_or_the_pads_button(InputDevice device, Key confirm, string line)
    {
        using var host = HeadlessHost.Start(tutorial: true);
        // The rebinding is made before descFor is called, as the key's name is put into the text
        // there. Key.None means the default binding is left alone.
        if (confirm != Key.None) Actions.Bindings.Rebind(GameAction.Confirm, confirm);
        var step = controller.steps.Single(s => s.id == "Source");
        // The text has three lines and index 1 is the one naming the key. In the gamepad case
        // Confirm is bound to X on the keyboard, yet the line must still name the pad's A.
        Assert.Equal(line, step.descFor(device).Split('\n')[1]);
    }
}
