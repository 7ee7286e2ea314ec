using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;

namespace Homemerge.Game.Ui;

/// <summary>
/// The keys page of the settings: each action with its key; a tap on a key waits for the next
/// key pressed and makes it that action's key (Escape gives up), Reset brings every default back.
/// While it waits the game's actions are off, so the key pressed does only this.
/// </summary>
public sealed class SettingsKeys : Component
{
    /// <summary>The actions a player may rebind: the board's moves and the main screens.</summary>
    public static readonly GameAction[] Rebindable =
    {
        GameAction.Up, GameAction.Down, GameAction.Left, GameAction.Right, GameAction.Confirm,
        GameAction.Back, GameAction.Settings, GameAction.Room, GameAction.Board,
    };

    public const string PressAKey = "Press a key";

    public readonly Dictionary<GameAction, Text> keyTexts = new();

    private static readonly Key[] allKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The action waiting for its new key, if any.</summary>
    public GameAction? listening { get; private set; }

    private bool actionsWereOn;
    // The frame the wait began: a key pressed on the key's button (Enter from the focus ring) is not the new key.
    private long listenFrame = -1;
    // The key that ended the wait is still down this frame: the actions come back on the next one.
    private bool enableNextFrame;

    public void listen(GameAction action)
    {
        if (listening == null)
        {
            actionsWereOn = Actions.Enabled;
            Actions.Enabled = false;
        }
        listening = action;
        listenFrame = EngineTime.FrameCount;
        refresh();
    }

    public void resetKeys()
    {
        stopListening();
        PlayerSettings.resetKeys();
        refresh();
    }

    protected override void OnEnable() => refresh();

    protected override void OnDisable()
    {
        stopListening();
        if (enableNextFrame) Actions.Enabled = actionsWereOn;
        enableNextFrame = false;
    }

    protected override void OnUpdate()
    {
        if (enableNextFrame)
        {
            enableNextFrame = false;
            Actions.Enabled = actionsWereOn;
        }
        if (listening is not { } action || EngineTime.FrameCount == listenFrame) return;
        // The one place that reads raw keys: any key may become a binding.
        foreach (var key in allKeys)
        {
            if (!Keyboard.WentDown(key)) continue;
            listening = null;
            enableNextFrame = true;
            if (key != Key.Escape) PlayerSettings.rebind(action, key);
            refresh();
            return;
        }
    }

    private void stopListening()
    {
        if (listening == null) return;
        listening = null;
        Actions.Enabled = actionsWereOn;
    }

    public void refresh()
    {
        foreach (var (action, text) in keyTexts)
            text.Value = listening == action ? PressAKey : nameOf(Actions.Bindings.KeysOf(action));
    }

    /// <summary>The key a player presses for the action (its first), as they would call it.</summary>
    public static string nameOf(IReadOnlyList<Key> keys) => keys.Count == 0 ? "None" : keyName(keys[0]);

    public static string keyName(Key key) => key switch
    {
        Key.Up or Key.Down or Key.Left or Key.Right => key + " arrow",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        _ => key.ToString(),
    };
}
