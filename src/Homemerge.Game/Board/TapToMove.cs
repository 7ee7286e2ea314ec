using Homemerge.Engine.Core;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Board;

/// <summary>
/// Tap-to-move: with a chip selected, a tap on another cell moves it there as a drag would.
/// Saved as -1 (follows the device: on for keys and pad players), 0 (off) or 1 (on).
/// </summary>
public static class TapToMove
{
    public const string Key = "TAP_TO_MOVE";
    public const int Auto = -1;
    public const int Off = 0;
    public const int On = 1;

    // Whether the board has been played with the keys or the pad (its cursor shown): such a
    // player taps rarely, and a tap then means "here", not "show me this one". A key that only
    // closes a window does not make a pointer player a keys player.
    private static bool keysUsed;

    static TapToMove() => ProcessState.Register(() => keysUsed = false);

    /// <summary>The board's cursor has been used: auto means on from now.</summary>
    public static void noteKeysPlay() => keysUsed = true;

    /// <summary>What the player chose: <see cref="Auto"/>, <see cref="Off"/> or <see cref="On"/>.</summary>
    public static int setting
    {
        get
        {
            var value = Platform.Store.GetInt(Key, Auto);
            return value is Off or On ? value : Auto;
        }
        set => SaveController.save(Key, value is Off or On ? value : Auto);
    }

    /// <summary>Whether a tap on another cell moves the selected chip now.</summary>
    public static bool isOn => setting switch
    {
        On => true,
        Off => false,
        // A pointer player taps a second chip to look at it; a key or pad player has no drag.
        _ => keysUsed,
    };
}
