namespace Homemerge.Engine.Ui;

/// <summary>Told around every click that reaches a button's listeners: where a host hangs its click feedback (a sound).</summary>
public interface IButtonClickObserver
{
    void BeforeClick(Button button);

    /// <summary>After the listeners, also when one of them threw.</summary>
    void AfterClick(Button button);
}
