using Homemerge.Engine.Rendering;

namespace Homemerge.Game.Content.Rooms;

/// <summary>
/// The rooms of the game: the four scene descriptions, the named materials (shared: a change
/// shows on every mesh using one), the models, and the sofa group's fabrics per sofa colour.
/// </summary>
public sealed class RoomLibrary
{
    public const int SceneCount = 4;

    public RoomLibrary(IReadOnlyList<RoomScene> scenes, IReadOnlyDictionary<string, MeshMaterial> materials,
        IReadOnlyDictionary<string, RoomModel> models, MeshMaterial[] sofaMaterials, MeshMaterial[] pillowsMaterials, MeshMaterial[] ottomanMaterials)
    {
        this.scenes = scenes;
        this.materials = materials;
        this.models = models;
        this.sofaMaterials = sofaMaterials;
        this.pillowsMaterials = pillowsMaterials;
        this.ottomanMaterials = ottomanMaterials;
    }

    /// <summary>Scene i + 1 at index i.</summary>
    public readonly IReadOnlyList<RoomScene> scenes;

    public readonly IReadOnlyDictionary<string, MeshMaterial> materials;

    public readonly IReadOnlyDictionary<string, RoomModel> models;

    public readonly MeshMaterial[] sofaMaterials;
    public readonly MeshMaterial[] pillowsMaterials;
    public readonly MeshMaterial[] ottomanMaterials;

    /// <summary>The scene with build index <paramref name="sceneId"/>, 1 to 4.</summary>
    public RoomScene scene(int sceneId) =>
        sceneId is >= 1 and <= SceneCount ? scenes[sceneId - 1] : throw new ArgumentOutOfRangeException(nameof(sceneId), sceneId, "Room scenes are 1 to 4.");
}
