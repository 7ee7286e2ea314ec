/*
 * Carries one start cell as read from JSON; item stays null when the entry leaves it out.
 */
namespace Homemerge.Game.Content;

public sealed class BoardEntryData
{
    public string? item { get; set; }
    public int trash { get; set; }
}
