using Homemerge.Engine.Scene;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Content.Scenes;

/// <summary>The header bar and its four board counters, as the scene builder wires them.</summary>
public sealed record HeaderCounters(RectTransform header, Currency energy, Currency coins, Currency gems, Currency exp);
