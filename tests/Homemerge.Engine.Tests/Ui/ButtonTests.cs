/*
 * Checks how a Button passes a click to its listeners, when a click does nothing, and what the
 * static click observer is told. xUnit builds a new instance for each test case, so the
 * constructor resets the process-wide state and then makes one button with two listeners that
 * write into a list. Each test changes the button, clicks it and compares that list, so the order
 * of its entries is the order of the calls.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Ui;

[Collection("Engine")]
public sealed class ButtonTests
{
    private readonly List<string> calls = new();
    private readonly Button button;

    public ButtonTests()
    {
        // ClickObserver is static and would outlive the test that set it, so the reset comes
        // before anything is built.
        ProcessState.Reset();
        button = new GameObject("play", isUi: true).AddComponent<Button>();
        button.AddListener(() => calls.Add("first"));
        button.AddListener(() => calls.Add("second"));
    }

    [Fact]
    public void A_click_calls_every_listener_in_order()
    {
        button.Click();
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    public enum Blocker
    {
        NotInteractable,
        Disabled,
        Inactive,
        Destroyed,
    }

    [Theory]
    [InlineData(Blocker.NotInteractable)]
    [InlineData(Blocker.Disabled)]
    [InlineData(Blocker.Inactive)]
    [InlineData(Blocker.Destroyed)]
    public void A_button_that_cannot_be_used_calls_nothing(Blocker blocker)
    {
        switch (blocker)
        {
            case Blocker.NotInteractable: button.Interactable = false; break;
            case Blocker.Disabled: button.Enabled = false; break;
            case Blocker.Inactive: button.GameObject.SetActive(false); break;
            case Blocker.Destroyed: GameObject.Destroy(button.GameObject); break;
        }
        // In the Destroyed case the C# reference outlives the object, so the click must return
        // quietly and not throw.
        button.Click();
        Assert.Empty(calls);
    }

    [Fact]
    public void A_listener_may_remove_all_listeners_while_the_click_runs()
    {
        button.RemoveAllListeners();
        button.AddListener(() =>
        {
            calls.Add("once");
            button.RemoveAllListeners();
        });
        // This one is removed by the listener before it, yet still runs: a click goes through the
        // listeners it started with. The second click finds none, so each text appears once.
        button.AddListener(() => calls.Add("still called"));
        button.Click();
        button.Click();
        Assert.Equal(new[] { "once", "still called" }, calls);
        Assert.Equal(0, button.ListenerCount);
    }

    [Fact]
    public void A_cloned_button_starts_without_the_originals_listeners()
    {
        var copy = GameObject.Instantiate(button);
        copy.Click();
        Assert.Empty(calls);
        copy.AddListener(() => calls.Add("copy"));
        // The original is clicked after the copy got its own listener, so a missing "copy" shows
        // that the two lists are separate.
        button.Click();
        Assert.Equal(new[] { "first", "second" }, calls);
    }

    private sealed class Observer(List<string> calls) : IButtonClickObserver
    {
        public void BeforeClick(Button b) => calls.Add("before " + b.GameObject.Name);

        public void AfterClick(Button b) => calls.Add("after " + b.GameObject.Name);
    }

    [Fact]
    public void The_click_observer_is_told_around_the_listeners_even_when_one_throws()
    {
        Button.ClickObserver = new Observer(calls);
        button.Click();
        Assert.Equal(new[] { "before play", "first", "second", "after play" }, calls);

        calls.Clear();
        button.AddListener(() => throw new InvalidOperationException("broken"));
        // The throwing listener stands third, so the first two have run. The exception must reach
        // the caller, and the observer must still hear the end of the click.
        Assert.Throws<InvalidOperationException>(button.Click);
        Assert.Equal(new[] { "before play", "first", "second", "after play" }, calls);
    }

    [Fact]
    public void The_click_observer_hears_nothing_of_a_click_that_does_nothing()
    {
        Button.ClickObserver = new Observer(calls);
        button.Interactable = false;
        button.Click();
        // Usable again, so that the next click is silent only for want of listeners.
        button.Interactable = true;
        button.RemoveAllListeners();
        button.Click();
        Assert.Empty(calls);
    }

    [Fact]
    public void A_new_process_has_no_click_observer()
    {
        Button.ClickObserver = new Observer(calls);
        ProcessState.Reset();
        button.Click();
        Assert.Equal(new[] { "first", "second" }, calls);
    }
}
