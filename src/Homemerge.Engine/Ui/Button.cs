using Homemerge.Engine.Core;
using Homemerge.Engine.Input;

namespace Homemerge.Engine.Ui;

/// <summary>Calls its listeners when tapped while interactable.</summary>
public sealed class Button : Scene.Component, IPointerClickHandler
{
    private List<Action> listeners = new();

    static Button() => ProcessState.Register(() => ClickObserver = null);

    /// <summary>One for every button of the process.</summary>
    public static IButtonClickObserver? ClickObserver { get; set; }

    public bool Interactable { get; set; } = true;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>What a tap does; also used by tests and scripted input.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // A button that does nothing gives no feedback either.
        var observer = listeners.Count > 0 ? ClickObserver : null;
        observer?.BeforeClick(this);
        try
        {
            foreach (var l in listeners.ToArray()) l();
        }
        finally
        {
            observer?.AfterClick(this);
        }
    }

    public void OnPointerClick(PointerEventData data) => Click();

    protected internal override void OnCloned(Scene.Component source)
    {
        // Listeners belong to the original; a clone starts with its own empty list.
        listeners = new List<Action>();
    }
}
