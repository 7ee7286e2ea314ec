/*
 * Checks the place that RoomCameraFit.position gives a camera by projecting the fitted points
 * again with System.Numerics matrices, so the fit is not judged by its own sums. Random clouds
 * serve as furniture and room, each with its own rectangle of the screen, and the test measures
 * the gaps between points and edges. A second test covers input that gives no place.
 */
using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Tests.Tasks;

/// <summary>The camera fit, against a projection of its own: every group inside its rectangle, and no closer place would do.</summary>
public sealed class RoomCameraFitTests
{
    /// <summary>
    /// Gives the point's place on screen as fractions, (0, 0) at the bottom left and (1, 1) at the
    /// top right. Dividing by W leaves -1 to 1; halving and adding 0.5 turns -1 into 0 and 1 into
    /// 1. The point must lie in front of the eye, as a negative W would mirror it.
    /// </summary>
    private static Vector2 project(Vector3 p, Vector3 eye, Quaternion rotation, float fov, float aspect)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var view = Matrix4x4.CreateLookAt(eye, eye + forward, up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fov * MathF.PI / 180, aspect, 0.1f, 100);
        var clip = Vector4.Transform(new Vector4(p, 1), view * proj);
        return new Vector2(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f);
    }

    /// <summary>
    /// Scatters the points in a cube about the centre: size 3 keeps them within 1.5 of it along an
    /// axis.
    /// </summary>
    private static List<Vector3> cloud(Random random, Vector3 centre, float size, int count) =>
        Enumerable.Range(0, count).Select(_ => centre + new Vector3(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * size).ToList();

    public static TheoryData<float, float, float, float> Views => new()
    {
        // pitch, yaw, field of view, aspect
        { 38, -138, 40, 9 / 16f },
        { 16, -135, 38, 16 / 9f },
        { 60, 20, 70, 1f },
        { 0, 90, 25, 2.2f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void every_group_lands_inside_its_rectangle_and_the_tightest_one_touches_an_edge(float pitch, float yaw, float fov, float aspect)
    {
        // The fixed seed gives the same clouds on every run. Both draw from this one generator, so
        // swapping their order changes the points.
        var random = new Random(7);
        var rotation = MathUtil.FromEulerDegrees(new Vector3(pitch, yaw, 0));
        var furniture = new RoomCameraFit.Group(cloud(random, new Vector3(2, 1, 2), 3, 200), new Vector4(0.02f, 0.2f, 0.98f, 0.85f));
        var room = new RoomCameraFit.Group(cloud(random, new Vector3(2.2f, 1.4f, 2.2f), 4.5f, 200), new Vector4(0.01f, 0.01f, 0.99f, 0.99f));
        var eye = RoomCameraFit.position(new[] { furniture, room }, rotation, fov, aspect)!.Value;

        // The smallest gap between a point and an edge of its own rectangle, over both groups.
        // Above the tolerance, nothing holds the camera back from coming closer.
        var slack = float.MaxValue;
        foreach (var g in new[] { furniture, room })
            foreach (var p in g.Points)
            {
                var v = project(p, eye, rotation, fov, aspect);
                var r = g.Inside;
                Assert.InRange(v.X, r.X - 1e-3f, r.Z + 1e-3f);
                Assert.InRange(v.Y, r.Y - 1e-3f, r.W + 1e-3f);
                slack = MathF.Min(slack, MathF.Min(MathF.Min(v.X - r.X, r.Z - v.X), MathF.Min(v.Y - r.Y, r.W - v.Y)));
            }
        // As close as it can be: some point sits on its rectangle's edge.
        Assert.InRange(slack, -1e-3f, 1e-3f);
    }

    [Fact]
    public void nothing_to_fit_or_a_rectangle_beside_the_middle_of_the_screen_gives_no_place()
    {
        var rotation = Quaternion.Identity;
        Assert.Null(RoomCameraFit.position(Array.Empty<RoomCameraFit.Group>(), rotation, 40, 1));
        Assert.Null(RoomCameraFit.position(new[] { new RoomCameraFit.Group(Array.Empty<Vector3>(), new Vector4(0, 0, 1, 1)) }, rotation, 40, 1));
        // This rectangle runs from 0.6 to 1 across, leaving out the middle at 0.5, and is refused
        // even for a single point.
        Assert.Null(RoomCameraFit.position(new[] { new RoomCameraFit.Group(new[] { Vector3.One }, new Vector4(0.6f, 0, 1, 1)) }, rotation, 40, 1));
    }
}
