/*
 * Runs the currency controller against the store of a headless host and compares three things: the
 * stored number, the balance read back and the change events. A test sets the stored balance
 * first, then subscribes through record, then adds or spends, so only the events of the tested
 * call are seen. Two tables hold the rules that differ by account, one for additions and one for
 * spends. The last tests cover the single live controller and a ban on one kind of call in the
 * game's source.
 */
using Homemerge.Engine.Scene;
using Homemerge.Game.Economy;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Economy;

/// <summary>The five accounts: defaults, the change event, the add and spend rules, one controller.</summary>
[Collection("Game")]
public sealed class AccountTests
{
    /// <summary>
    /// Collects the events in the order they are raised, so a test can compare whole sequences; an
    /// event raised before the call is not in the list.
    /// </summary>
    private static List<(CurrencyType Type, int Previous, int Now)> record()
    {
        var seen = new List<(CurrencyType, int, int)>();
        CurrencyController.updateCurrency += (type, previous, now) => seen.Add((type, previous, now));
        return seen;
    }

    [Fact]
    public void a_new_install_holds_200_coins_and_an_addition_is_stored_and_announced()
    {
        using var host = HeadlessHost.Start();
        Assert.Equal((0, 200, 0, 0, 0), (CurrencyController.gems, CurrencyController.coins, CurrencyController.coinsLevel, CurrencyController.tokens, CurrencyController.exp));
        var seen = record();
        CurrencyController.addCurrency(CurrencyType.Coins, 10, "test");
        Assert.Equal(210, host.Store.GetInt("COINS"));
        Assert.Equal(new[] { (CurrencyType.Coins, 200, 210) }, seen);
        // The board's coin counter is a different balance under a different key.
        Assert.Equal(Homemerge.Game.Content.Scenes.HeaderBuilder.CoinsDefault, Currency.coins!.value);
    }

    /// <summary>
    /// A zero addition is still announced, with 4 as both the old and the new balance. A negative
    /// one is dropped without an event, and so is every addition to the level coins: 4 plus 9 stays
    /// 4.
    /// </summary>
    public static TheoryData<CurrencyType, string, int, int, bool> additions => new()
    {
        // type, key, stored before, amount, whether it is announced (and changes the key)
        { CurrencyType.Gem, "GEMS", 4, 0, true },
        { CurrencyType.Exp, "EXP", 4, 3, true },
        { CurrencyType.Token, "TOKENS", 4, 2, true },
        { CurrencyType.CoinsLevel, "COINS_LEVEL", 4, 9, false },
        { CurrencyType.Gem, "GEMS", 4, -1, false },
    };

    [Theory]
    [MemberData(nameof(additions))]
    public void additions_follow_each_accounts_rule(CurrencyType type, string key, int before, int amount, bool announced)
    {
        using var host = HeadlessHost.Start();
        host.Store.SetInt(key, before);
        var seen = record();
        CurrencyController.addCurrency(type, amount, "test");
        var expected = announced ? before + amount : before;
        Assert.Equal(expected, host.Store.GetInt(key));
        Assert.Equal(expected, CurrencyController.balance(type));
        // A refused addition has to be silent as well as leave the number alone, hence the
        // comparison with an empty list.
        Assert.Equal(announced ? new[] { (type, before, expected) } : Array.Empty<(CurrencyType, int, int)>(), seen);
    }

    /// <summary>
    /// A spend may take the whole balance, 5 of 5, but not one more, 201 of 200. A negative amount
    /// is refused even though the balance covers it. Level coins report success for 1000 out of 0
    /// and stay at 0.
    /// </summary>
    public static TheoryData<CurrencyType, int, int, bool, int> spends => new()
    {
        // type, balance, amount, result, balance after
        { CurrencyType.Gem, 4, 5, false, 4 },
        { CurrencyType.Gem, 5, 5, true, 0 },
        { CurrencyType.Coins, 200, 201, false, 200 },
        { CurrencyType.Token, 3, 1, true, 2 },
        { CurrencyType.Exp, 3, -1, false, 3 },
        { CurrencyType.CoinsLevel, 0, 1000, true, 0 },
    };

    [Theory]
    [MemberData(nameof(spends))]
    public void a_spend_is_refused_when_the_balance_is_short(CurrencyType type, int balance, int amount, bool result, int after)
    {
        using var host = HeadlessHost.Start();
        var key = type switch
        {
            CurrencyType.Gem => "GEMS", CurrencyType.Coins => "COINS", CurrencyType.Token => "TOKENS",
            CurrencyType.Exp => "EXP", _ => "COINS_LEVEL",
        };
        host.Store.SetInt(key, balance);
        Assert.Equal(result, CurrencyController.spendCurrency(type, amount, "test"));
        Assert.Equal(after, CurrencyController.balance(type));
    }

    [Fact]
    public void the_first_write_announces_the_stored_balance_as_the_previous_one()
    {
        using var host = HeadlessHost.Start();
        // Written straight to the store, past the controller, so the 17 in the first event can
        // only come from reading the stored balance.
        host.Store.SetInt("GEMS", 17);
        var seen = record();
        CurrencyController.gems = 3;
        CurrencyController.gems = 8;
        Assert.Equal(new[] { (CurrencyType.Gem, 17, 3), (CurrencyType.Gem, 3, 8) }, seen);
    }

    [Fact]
    public void a_balance_at_the_int_limit_does_not_wrap()
    {
        using var host = HeadlessHost.Start();
        // One below the limit plus 5 would wrap to a negative number in plain int arithmetic; the
        // balance stops at the limit instead.
        host.Store.SetInt("TOKENS", int.MaxValue - 1);
        CurrencyController.addCurrency(CurrencyType.Token, 5, "test");
        Assert.Equal(int.MaxValue, CurrencyController.tokens);
    }

    [Fact]
    public void a_second_controller_removes_its_own_object_and_the_first_stays()
    {
        using var host = HeadlessHost.Start();
        var first = new GameObject("First").AddComponent<CurrencyController>();
        host.Frames(1);
        Assert.Same(first, CurrencyController.Instance);
        var second = new GameObject("Second").AddComponent<CurrencyController>();
        // The second controller's object is gone after this frame, while the instance still points
        // at the first.
        host.Frames(1);
        Assert.False(second.GameObject.IsAlive);
        Assert.True(first.GameObject.IsAlive);
        Assert.Same(first, CurrencyController.Instance);
    }

    [Fact]
    public void no_game_code_spends_level_coins()
    {
        // That spend reports success and charges nothing; it must stay unused.
        var source = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Homemerge.Game"));
        // The path climbs five levels from the test binaries, so it depends on the output folder's
        // depth; the message shows where it ended up.
        Assert.True(Directory.Exists(source), source);
        // Searches the source text for the call as literally written, leaving out obj, where the
        // build puts generated files.
        var callers = Directory.EnumerateFiles(source, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .Where(f => File.ReadAllText(f).Contains("spendCurrency(CurrencyType.CoinsLevel"))
            .ToList();
        Assert.Empty(callers);
    }
}
