using System.Text.Json.Serialization;
using Homemerge.Engine.Assets;
using Homemerge.Game.Content.Rooms;

namespace Homemerge.Game.Content;

/// <summary>
/// Readers for every content file, generated at build time: the start reads some 120 files,
/// and reflection spent more time finding out how to fill the records than reading them.
/// </summary>
[JsonSerializable(typeof(ItemFile))]
[JsonSerializable(typeof(TimersFile))]
[JsonSerializable(typeof(LevelsFile))]
[JsonSerializable(typeof(BoardFile))]
[JsonSerializable(typeof(TaskFile))]
[JsonSerializable(typeof(TutorialFile))]
[JsonSerializable(typeof(SoundsFile))]
[JsonSerializable(typeof(RoomModelFile))]
[JsonSerializable(typeof(RoomLayoutFile))]
[JsonSerializable(typeof(RoomFile))]
[JsonSerializable(typeof(RoomMaterialsFile))]
internal sealed partial class ContentJson : JsonSerializerContext
{
    /// <summary>The readers, with the rules every content file is read by.</summary>
    public static ContentJson Files { get; } = new(JsonContent.NewOptions());
}
