/*
 * Holds five saved balances behind static properties, each with a cached copy, a store key and a
 * default. Reads take the cache or else the store; writes update both and then raise the event
 * with the old and new balance. Adding and spending by type go through these properties, so they
 * are saved and announced the same way. Amounts below zero are refused in both directions, and
 * sums stop at the int limit.
 */
using Homemerge.Engine.Core;
using Homemerge.Game.App;
using Homemerge.Game.Audio;

namespace Homemerge.Game.Economy;

/// <summary>
/// The player's five accounts (gems, coins, level coins, tokens, experience), each one key of
/// the store. They are a wallet of their own: the board's counters never touch these keys.
/// Every write is announced through <see cref="updateCurrency"/>.
/// </summary>
public sealed class CurrencyController : Singleton<CurrencyController>
{
    public const string GemsKey = "GEMS";
    public const string CoinsKey = "COINS";
    public const string CoinsLevelKey = "COINS_LEVEL";
    public const string TokensKey = "TOKENS";
    public const string ExpKey = "EXP";

    /// <summary>
    /// -1 in these caches means nothing has been written yet, so reads go to the store.
    /// </summary>
    private static int _gems = -1;
    private static int _coins = -1;
    private static int _coinsLevel = -1;
    /// <summary>
    /// Unlike the accounts, this is a plain field: setting it saves nothing and raises no event.
    /// </summary>
    public static float coinsLevelMulti;
    private static int _tokens = -1;
    private static int _exp = -1;

    /// <summary>Raised after every write of an account with (type, previous, new).</summary>
    public static event Action<CurrencyType, int, int> updateCurrency = delegate { };

    static CurrencyController() => ProcessState.Register(() =>
    {
        // Back at -1, the accounts read the store again. The event gets an empty handler rather
        // than null, so it can be raised without a null check.
        _gems = _coins = _coinsLevel = _tokens = _exp = -1;
        coinsLevelMulti = 0;
        updateCurrency = delegate { };
    });

    public static int gems
    {
        get => read(_gems, GemsKey, 0);
        set => write(CurrencyType.Gem, ref _gems, GemsKey, 0, value);
    }

    public static int coins
    {
        // A new player has 200 coins without any key being saved. Getter and setter must share
        // this default: a first gain of 50 is then announced as 200 to 250.
        get => read(_coins, CoinsKey, 200);
        set => write(CurrencyType.Coins, ref _coins, CoinsKey, 200, value);
    }

    public static int coinsLevel
    {
        get => read(_coinsLevel, CoinsLevelKey, 0);
        set => write(CurrencyType.CoinsLevel, ref _coinsLevel, CoinsLevelKey, 0, value);
    }

    public static int tokens
    {
        get => read(_tokens, TokensKey, 0);
        // Private, so outside code changes tokens only through addCurrency and spendCurrency.
        private set => write(CurrencyType.Token, ref _tokens, TokensKey, 0, value);
    }

    public static int exp
    {
        get => read(_exp, ExpKey, 0);
        set => write(CurrencyType.Exp, ref _exp, ExpKey, 0, value);
    }

    /// <summary>The balance of an account; 0 for a type that has none.</summary>
    public static int balance(CurrencyType type) => type switch
    {
        CurrencyType.Gem => gems,
        CurrencyType.Coins => coins,
        CurrencyType.Exp => exp,
        CurrencyType.CoinsLevel => coinsLevel,
        CurrencyType.Token => tokens,
        _ => 0,
    };

    public static void addCurrency(CurrencyType type, int amount, string src) =>
        addCurrency(type, amount, System.Numerics.Vector3.Zero, src);

    /// <summary>
    /// Neither the position nor the source text affects the result.
    /// </summary>
    public static void addCurrency(CurrencyType type, int amount, System.Numerics.Vector3 vectorFrom, string src)
    {
        if (amount < 0) return;
        switch (type)
        {
            case CurrencyType.Gem:
                gems = sum(gems, amount);
                restart(AudioController.instance?.gemSound);
                break;
            case CurrencyType.Coins:
                coins = sum(coins, amount);
                break;
            case CurrencyType.Exp:
                exp = sum(exp, amount);
                restart(AudioController.instance?.expSound);
                break;
            case CurrencyType.CoinsLevel:
                // Only the sound is played; the level coin balance changes through its own
                // property.
                restart(AudioController.instance?.coinSound);
                break;
            case CurrencyType.Token:
                tokens = sum(tokens, amount);
                break;
        }
    }

    /// <summary>
    /// Returns false and changes nothing when the balance is too small; spending exactly the whole
    /// balance succeeds and leaves 0. Callers should hand over goods only on true.
    /// </summary>
    public static bool spendCurrency(CurrencyType type, int amount, string src)
    {
        if (amount < 0) return false;
        switch (type)
        {
            case CurrencyType.Gem:
                if (gems < amount) return false;
                gems -= amount;
                return true;
            case CurrencyType.Coins:
                if (coins < amount) return false;
                coins -= amount;
                return true;
            case CurrencyType.Exp:
                if (exp < amount) return false;
                exp -= amount;
                return true;
            case CurrencyType.Token:
                if (tokens < amount) return false;
                tokens -= amount;
                return true;
            default:
                // Level coins are never held back; nothing in this game spends them.
                return true;
        }
    }

    public void addCashLevel(int adding)
    {
    }

    /// <summary>
    /// Does not fill the cache, so an account that has not been written is looked up in the store
    /// at every read.
    /// </summary>
    private static int read(int cached, string key, int fallback) => cached != -1 ? cached : Platform.Store.GetInt(key, fallback);

    private static void write(CurrencyType type, ref int cached, string key, int fallback, int value)
    {
        // Taken before the cache is overwritten, as handlers are given the old balance too.
        var previous = cached != -1 ? cached : Platform.Store.GetInt(key, fallback);
        cached = value;
        Platform.Store.SetInt(key, value);
        // Raised last, so a handler that reads the account already gets the new balance. Writing
        // an unchanged value is announced as well.
        updateCurrency(type, previous, value);
    }

    // A balance near the int limit stays there instead of wrapping to a negative one.
    private static int sum(int balance, int amount) => (int)Math.Min((long)balance + amount, int.MaxValue);

    /// <summary>
    /// Stopping first makes the sound begin anew when gains follow each other quickly. Without an
    /// audio controller the player is null and the gain stays silent.
    /// </summary>
    private static void restart(Engine.Audio.AudioSource? player)
    {
        if (player == null) return;
        player.Stop();
        player.Play();
    }
}
