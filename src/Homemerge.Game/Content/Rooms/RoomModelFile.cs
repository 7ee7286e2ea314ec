namespace Homemerge.Game.Content.Rooms;

/// <summary>One furniture model in Content/Rooms/models, named by its file: the parts it is made of.</summary>
public sealed class RoomModelFile
{
    public List<RoomPartData> parts { get; set; } = new();
}
