using Homemerge.Engine.Input;

namespace Homemerge.Engine.Tests.Input;

public sealed class KeyBindingsTests
{
    private const string DefaultText =
        "Up=Up;Down=Down;Left=Left;Right=Right;Next=Tab;Previous=;Confirm=Enter,Space;Back=Escape,Backspace;Settings=O;Room=H;Board=B";

    private static string Keys(KeyBindings b, GameAction a) => string.Join(",", b.KeysOf(a));

    /// <summary>What the game relies on whatever was saved or rebound: one action a key, a key for every action but Shift+Tab's.</summary>
    private static void AssertPlayable(KeyBindings b)
    {
        var seen = new HashSet<Key>();
        foreach (var action in Enum.GetValues<GameAction>())
        {
            if (action != GameAction.Previous) Assert.True(b.KeysOf(action).Count > 0, $"{action} has no key: {b}");
            foreach (var key in b.KeysOf(action))
            {
                Assert.True(seen.Add(key), $"{key} serves two actions: {b}");
                Assert.Equal(action, b.ActionOf(key));
            }
        }
    }

    [Fact]
    public void The_defaults_are_the_saved_text_every_key_answers_its_action_and_others_answer_nothing()
    {
        var b = new KeyBindings();

        Assert.Equal(DefaultText, b.Serialize());
        foreach (var action in Enum.GetValues<GameAction>())
        {
            Assert.Equal(KeyBindings.DefaultsOf(action), b.KeysOf(action));
            foreach (var key in KeyBindings.DefaultsOf(action)) Assert.Equal(action, b.ActionOf(key));
        }
        Assert.Null(b.ActionOf(Key.Q));
        Assert.Null(b.ActionOf(Key.LeftShift));
        AssertPlayable(b);
    }

    [Theory]
    // A free key goes first and the old ones stay.
    [InlineData("Up:W", true, "Up=W,Up")]
    // Taken from another action that keeps a key.
    [InlineData("Confirm:Escape", true, "Confirm=Escape,Enter,Space;Back=Backspace")]
    // The only key of another action: the two swap.
    [InlineData("Up:Down", true, "Up=Down;Down=Up")]
    [InlineData("Back:Enter|Back:Space", true, "Confirm=Enter;Back=Space,Escape,Backspace")]
    // Its own key again: nothing changes.
    [InlineData("Next:Tab", true, "Next=Tab")]
    // Shift+Tab's action has nothing to give the Tab it would take.
    [InlineData("Previous:Tab", false, "Next=Tab;Previous=")]
    [InlineData("Up:None", false, "Up=Up")]
    [InlineData("Confirm:LeftShift", false, "Confirm=Enter,Space")]
    [InlineData("Back:F11", false, "Back=Escape,Backspace")]
    [InlineData("Previous:P", true, "Previous=P;Next=Tab")]
    public void Rebind_takes_the_key_from_whoever_had_it_and_leaves_no_action_keyless(string steps, bool lastResult, string expected)
    {
        var b = new KeyBindings();
        var result = false;
        foreach (var step in steps.Split('|'))
        {
            var parts = step.Split(':');
            result = b.Rebind(Enum.Parse<GameAction>(parts[0]), Enum.Parse<Key>(parts[1]));
        }

        Assert.Equal(lastResult, result);
        foreach (var pair in expected.Split(';'))
        {
            var eq = pair.IndexOf('=');
            Assert.Equal(pair[(eq + 1)..], Keys(b, Enum.Parse<GameAction>(pair[..eq])));
        }
        AssertPlayable(b);
    }

    [Fact]
    public void An_action_that_loses_its_only_key_gets_its_free_default_back()
    {
        var b = new KeyBindings();
        Assert.True(b.Parse("Room=W"));

        Assert.True(b.Rebind(GameAction.Board, Key.W));

        Assert.Equal("H", Keys(b, GameAction.Room));
        Assert.Equal("W,B", Keys(b, GameAction.Board));
    }

    [Fact]
    public void Any_run_of_rebinds_stays_playable_survives_a_save_and_resets_to_the_defaults()
    {
        var random = new Random(7);
        var actions = Enum.GetValues<GameAction>();
        var keys = Enum.GetValues<Key>();
        var b = new KeyBindings();
        for (var i = 0; i < 2000; i++)
        {
            var before = b.Serialize();
            if (!b.Rebind(actions[random.Next(actions.Length)], keys[random.Next(keys.Length)]))
                Assert.Equal(before, b.Serialize());
            AssertPlayable(b);
            if (i % 100 != 0) continue;
            var copy = new KeyBindings();
            Assert.True(copy.Parse(b.Serialize()), b.Serialize());
            Assert.Equal(b.Serialize(), copy.Serialize());
        }

        b.Reset();
        Assert.Equal(DefaultText, b.Serialize());
    }

    [Theory]
    // Nothing saved yet is not a fault.
    [InlineData(null, true, "")]
    [InlineData("", true, "")]
    [InlineData("   ", true, "")]
    [InlineData("Up = W ; Confirm=Escape", true, "Up=W;Confirm=Escape;Back=Backspace")]
    // A key read for one action leaves the defaults of another.
    [InlineData("Board=O;Settings=P", true, "Board=O;Settings=P")]
    [InlineData("Board=O", false, "")]
    [InlineData("Jump=Space", false, "")]
    [InlineData("Up=Banana", false, "")]
    [InlineData("Up=", false, "")]
    [InlineData("Up=None", false, "")]
    [InlineData("Up=RightShift,W", false, "Up=W")]
    [InlineData("Up=W,W", false, "Up=W")]
    [InlineData("Up=W;Up=I", false, "Up=W")]
    [InlineData("Up=W;Down=W", false, "Up=W")]
    // Numbers and flag lists are enum syntax, not names a save holds.
    [InlineData("Up=3", false, "")]
    [InlineData("1=W", false, "")]
    [InlineData("Up,Down=W", false, "")]
    [InlineData("up=W", false, "")]
    [InlineData("garbage;;==;=;Up", false, "")]
    // Down's only key taken with nothing to give back: the whole text is dropped.
    [InlineData("Up=Down", false, "")]
    public void Parse_reads_what_it_can_and_always_leaves_playable_bindings(string? text, bool clean, string changed)
    {
        var b = new KeyBindings();
        b.Rebind(GameAction.Left, Key.A);

        Assert.Equal(clean, b.Parse(text));

        var expected = new KeyBindings();
        foreach (var pair in changed.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = pair.IndexOf('=');
            var action = Enum.Parse<GameAction>(pair[..eq]);
            var keys = pair[(eq + 1)..];
            Assert.Equal(keys, Keys(b, action));
        }
        // Everything the text did not name is as it comes.
        foreach (var action in Enum.GetValues<GameAction>())
            if (!changed.Contains(action + "=")) Assert.Equal(Keys(expected, action), Keys(b, action));
        AssertPlayable(b);
    }
}
