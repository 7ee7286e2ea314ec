/*
 * Pairs an item id with a percent; ContentLibrary resolves the id and rejects a null or unknown
 * one.
 */
namespace Homemerge.Game.Content;

public sealed class DropData
{
    public string? item { get; set; }
    public float percent { get; set; }
}
