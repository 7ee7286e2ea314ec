using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Game.Board;

namespace Homemerge.Game.Economy;

/// <summary>
/// An on-screen board counter for one consumable chain. Its presence in <see cref="currencies"/>
/// is what makes chips of that chain consumable.
/// </summary>
public class Currency : Component
{
    public static Dictionary<ItemType, Currency> currencies = new();

    public ItemType type;

    static Currency() => ProcessState.Register(() => currencies = new());

    protected override void OnCreate() => currencies[type] = this;
}
