namespace Homemerge.Game.Content.Rooms;

/// <summary>A furniture model: its name (the file's), the file, and its top-level parts in order.</summary>
public sealed record RoomModel(string name, string file, IReadOnlyList<RoomPart> parts)
{
    public int meshCount => parts.Sum(p => p.meshCount);
}
