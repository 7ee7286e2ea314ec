using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;

namespace Homemerge.Game.Content.Rooms;

/// <summary>
/// One look of a furniture: a model, the material its "main" parts take instead of their own
/// (none keeps them), further repaints, and the popup cell's title and colour.
/// </summary>
public sealed record RoomVariant(
    string title,
    Color swatch,
    RoomModel model,
    MeshMaterial? main,
    IReadOnlyDictionary<MeshMaterial, MeshMaterial> repaint)
{
    /// <summary>What a part of the model is painted with in this variant.</summary>
    public MeshMaterial? paint(RoomPart part)
    {
        if (main != null && part.slot == RoomContentLoader.MainSlot) return main;
        if (part.material != null && repaint.TryGetValue(part.material, out var other)) return other;
        return part.material;
    }
}
