using Homemerge.Engine.Rendering;
using Raylib_cs;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// One uploaded mesh per distinct primitive, made the first time a renderer needs it and shared by
/// every renderer with an equal primitive. Meshes are drawn without models, so each is unloaded
/// exactly once, here.
/// </summary>
internal sealed unsafe class RoomMeshes
{
    private readonly Dictionary<PrimitiveMesh, Mesh> meshes = new();

    public Mesh Get(PrimitiveMesh primitive)
    {
        if (meshes.TryGetValue(primitive, out var mesh)) return mesh;
        mesh = Upload(RoomMeshBuilder.For(primitive));
        meshes.Add(primitive, mesh);
        return mesh;
    }

    private static Mesh Upload(RoomMeshBuilder b)
    {
        var mesh = new Mesh(b.VertexCount, b.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var v = mesh.VerticesAs<float>();
        var n = mesh.NormalsAs<float>();
        var t = mesh.TexCoordsAs<float>();
        for (var i = 0; i < b.VertexCount; i++)
        {
            var p = b.Positions[i];
            var nn = b.Normals[i];
            var uv = b.Uvs[i];
            v[i * 3] = p.X;
            v[i * 3 + 1] = p.Y;
            v[i * 3 + 2] = p.Z;
            n[i * 3] = nn.X;
            n[i * 3 + 1] = nn.Y;
            n[i * 3 + 2] = nn.Z;
            t[i * 2] = uv.X;
            t[i * 2 + 1] = uv.Y;
        }
        var idx = mesh.IndicesAs<ushort>();
        for (var i = 0; i < b.Indices.Count; i++) idx[i] = checked((ushort)b.Indices[i]);
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Unload()
    {
        foreach (var mesh in meshes.Values) Raylib.UnloadMesh(mesh);
        meshes.Clear();
    }
}
