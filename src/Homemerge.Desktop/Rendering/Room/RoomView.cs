using System.Numerics;
using Homemerge.Engine.Rendering;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>The camera as the room pass uses it; two equal views draw the same picture.</summary>
internal readonly record struct RoomView(Vector3 Position, Vector3 Forward, Vector3 Up, float FieldOfView, float Aspect, float Near, float Far)
{
    public static RoomView Of(Camera camera, float aspect) =>
        new(camera.Position, camera.Forward, camera.Up, camera.FieldOfView, aspect, camera.NearClip, camera.FarClip);

    /// <summary>The engine camera's view matrix: it looks along its forward with its up.</summary>
    public Matrix4x4 View => Matrix4x4.CreateLookAt(Position, Position + Forward, Up);

    /// <summary>The engine camera's projection in x and y, with OpenGL's depth range.</summary>
    public Matrix4x4 Projection => RoomMatrices.Perspective(FieldOfView, Aspect, Near, Far);
}
