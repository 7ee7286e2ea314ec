using System.Numerics;

namespace Homemerge.Desktop.Rendering.Room;

/// <summary>
/// Matrices between the engine and raylib. The engine multiplies row vectors (v' = v * M);
/// raylib's matrices are the column-vector transpose, laid out the same in memory as a
/// transposed System.Numerics matrix. The engine's projections map depth to 0..1; OpenGL
/// clips at -1..1, so the projections here are rebuilt with the OpenGL range and the same x and y.
/// </summary>
internal static class RoomMatrices
{
    public static Matrix4x4 ToRaylib(in Matrix4x4 engine) => Matrix4x4.Transpose(engine);

    public static Matrix4x4 Perspective(float fieldOfViewDegrees, float aspect, float near, float far)
    {
        var m = Matrix4x4.CreatePerspectiveFieldOfView(fieldOfViewDegrees * (MathF.PI / 180f), aspect, near, far);
        m.M33 = (far + near) / (near - far);
        m.M43 = 2 * far * near / (near - far);
        return m;
    }

    public static Matrix4x4 Orthographic(float left, float right, float bottom, float top, float near, float far)
    {
        var m = Matrix4x4.CreateOrthographicOffCenter(left, right, bottom, top, near, far);
        m.M33 = 2 / (near - far);
        m.M43 = (near + far) / (near - far);
        return m;
    }
}
