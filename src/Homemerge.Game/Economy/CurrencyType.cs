/*
 * Tells the balances apart, so an indicator can skip other accounts' changes.
 */
namespace Homemerge.Game.Economy;

public enum CurrencyType
{
    Gem = 0,
    Coins = 1,
    Exp = 2,
    CoinsLevel = 3,
    Token = 4,
}
