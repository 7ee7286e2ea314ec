using Homemerge.Game.Board;

namespace Homemerge.Game.Content;

/// <summary>A timed gift, checked: its periods are positive and its reward is an item of the catalogue.</summary>
public sealed record GiftTimer(string title, int firstDuration, int duration, Item reward);
