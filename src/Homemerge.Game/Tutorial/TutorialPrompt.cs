using Homemerge.Engine.Input;

namespace Homemerge.Game.Tutorial;

/// <summary>Names what to press in a tutorial text, for the keys as they are bound or for the pad.</summary>
public static class TutorialPrompt
{
    public const string ConfirmSlot = "{confirm}";
    public const string MoveSlot = "{move}";

    /// <summary>The text with the confirm key and the way to move filled in.</summary>
    public static string fill(string text, InputDevice device) =>
        text.Replace(ConfirmSlot, confirmName(device), StringComparison.Ordinal)
            .Replace(MoveSlot, moveName(device), StringComparison.Ordinal);

    /// <summary>"Enter" (the first key bound to Confirm), "A" on the pad.</summary>
    public static string confirmName(InputDevice device)
    {
        if (device == InputDevice.Gamepad) return "A";
        var keys = Actions.Bindings.KeysOf(GameAction.Confirm);
        return keys.Count > 0 ? keyName(keys[0]) : "Enter";
    }

    public static string moveName(InputDevice device) => device == InputDevice.Gamepad ? "the D-pad" : "the arrows";

    private static string keyName(Key key) => key switch
    {
        Key.Escape => "Esc",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
