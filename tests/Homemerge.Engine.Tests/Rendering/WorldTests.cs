/*
 * Checks where 3D space and the screen meet: camera projection, ray picks against box colliders,
 * canvases mixed with 3D objects, taps that fall through to models, and anchors that follow a
 * target. Each test builds its objects in the body of a one-off scene, then asks the camera, the
 * physics or the pointer router directly, running a frame first where components have to update.
 * The helpers for cameras and boxes are meant to be called inside such a body. Screen size and
 * engine state are process-wide, so the constructor sets both before each test.
 */
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Effects;
using Homemerge.Engine.Input;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Physics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tests.Scene;
using Homemerge.Engine.Tests.Ui;
using Homemerge.Engine.Ui;

namespace Homemerge.Engine.Tests.Rendering;

// Inside Homemerge.Engine a bare "Physics" is the namespace; this names the class.
using Physics = Homemerge.Engine.Physics.Physics;

/// <summary>Cameras, colliders, ray picks and the meeting of canvas space and 3D space.</summary>
[Collection("Engine")]
public sealed class WorldTests
{
    public WorldTests()
    {
        ProcessState.Reset();
        // The expected pixel positions below depend on this size: the middle of the view is (540,
        // 960).
        Platform.ScreenSize = new Vector2(1080, 1920);
    }

    /// <summary>
    /// Angles are in degrees, X for pitch and Y for yaw. The tests do not keep the returned camera
    /// but reach it through Camera.WorldCamera after loading.
    /// </summary>
    private static Camera camera(Vector3 position, Vector3 euler, float fov = 60)
    {
        var go = new GameObject("Camera");
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler;
        var c = go.AddComponent<Camera>();
        c.FieldOfView = fov;
        return c;
    }

    private static BoxCollider box(string name, Vector3 position, Vector3 size, Vector3? euler = null, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        if (euler != null) go.Transform.LocalEulerAngles = euler.Value;
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return c;
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.9f)]
    [InlineData(0.95f, 0.02f)]
    public void a_viewport_ray_passes_through_the_points_that_project_back_to_it(float x, float y)
    {
        DelegateScene.Load(() => camera(new Vector3(2, 3, -4), new Vector3(20, -35, 0), 50));
        var cam = Camera.WorldCamera!;
        var ray = cam.ViewportPointToRay(new Vector2(x, y));
        // Every point along one ray must project to the same viewport position, so near and far
        // distances are both tried. Z tells the side: positive in front of the camera, negative
        // behind it.
        foreach (var d in new[] { 1f, 5f, 20f })
        {
            var v = cam.WorldToViewportPoint(ray.GetPoint(d));
            Assert.Equal(x, v.X, 3);
            Assert.Equal(y, v.Y, 3);
            Assert.True(v.Z > 0);
        }
        Assert.True(cam.WorldToViewportPoint(cam.Position - cam.Forward).Z < 0, "a point behind the camera reads as behind");
    }

    [Fact]
    public void a_camera_looks_along_its_z_axis_and_pitching_down_looks_down()
    {
        DelegateScene.Load(() => camera(Vector3.Zero, new Vector3(30, 0, 0)));
        var f = Camera.WorldCamera!.Forward;
        // A pitch of 30 degrees gives a forward of about (0, -0.5, 0.87), so the limits leave room
        // for rounding but not for a flipped sign.
        Assert.True(f.Z > 0.8f && f.Y < -0.4f, $"forward {f}");
    }

    [Fact]
    public void the_ray_hits_the_nearest_active_collider_by_its_turned_box()
    {
        DelegateScene.Load(() =>
        {
            camera(new Vector3(0, 0, -10), Vector3.Zero);
            box("far", new Vector3(0, 0, 5), Vector3.One);
            box("near", new Vector3(0, 0, 0), Vector3.One);
            // Long and thin, turned a quarter about Y: it now crosses the ray's path.
            box("turned", new Vector3(3, 0, -3), new Vector3(0.2f, 0.2f, 8), new Vector3(0, 90, 0));
        });
        var ray = new Ray(new Vector3(0, 0, -10), Vector3.UnitZ);
        var hit = Physics.Raycast(ray);
        Assert.Equal("turned", hit?.Collider.GameObject.Name);
        // The quarter turn lays the 8 long side along X, from -1 to 7, so it covers the ray at x =
        // 0. Its thin side faces the ray at z = -3.1, which is 6.9 from the start at z = -10. An
        // unturned box at x = 3 would be missed.
        Assert.Equal(6.9f, hit!.Value.Distance, 2);

        // The nearest box is taken away step by step, first by switching off its object and then,
        // for the next one, by disabling only the collider. Both must hide it from the ray.
        SceneManager.LoadedScenes[0].Roots.Single(r => r.Name == "turned").SetActive(false);
        Assert.Equal("near", Physics.Raycast(ray)?.Collider.GameObject.Name);
        SceneManager.LoadedScenes[0].Roots.Single(r => r.Name == "near").GetComponent<BoxCollider>()!.Enabled = false;
        Assert.Equal("far", Physics.Raycast(ray)?.Collider.GameObject.Name);
        // The front of the last box is at z = 4.5, a distance of 14.5, so a limit of 10 ends the
        // ray before it.
        Assert.Null(Physics.Raycast(ray, maxDistance: 10));
    }

    [Fact]
    public void a_collider_added_to_a_model_wraps_its_meshes_in_the_models_space()
    {
        BoxCollider? collider = null;
        DelegateScene.Load(() =>
        {
            var model = new GameObject("Model");
            model.Transform.LocalPosition = new Vector3(5, 0, 0);
            model.Transform.LocalScale = new Vector3(2, 2, 2);
            var seat = new GameObject("Seat", model.Transform);
            seat.Transform.LocalPosition = new Vector3(0, 0.25f, 0);
            seat.AddComponent<MeshRenderer>().Mesh = new PrimitiveMesh(MeshShape.Box, new Vector3(2, 0.5f, 1));
            var back = new GameObject("Back", model.Transform);
            back.Transform.LocalPosition = new Vector3(0, 0.75f, 0.4f);
            back.AddComponent<MeshRenderer>().Mesh = new PrimitiveMesh(MeshShape.Box, new Vector3(2, 1, 0.2f));
            // Added after both meshes are in place, because the collider takes its size from the
            // meshes it finds under the model.
            collider = model.AddComponent<BoxCollider>();
        });
        // In the model's space the seat covers y from 0 to 0.5 and the back from 0.25 to 1.25, so
        // together they are 1.25 high around 0.625. The back reaches z = 0.5, no further than the
        // seat, so the depth stays 1.
        Assert.Equal(new Vector3(0, 0.625f, 0), collider!.Center);
        Assert.Equal(new Vector3(2, 1.25f, 1), collider.Size);
        // In the world the model is twice as large and 5 to the side.
        var world = collider.WorldBounds;
        Assert.Equal(new Vector3(5, 1.25f, 0), world.Center);
        // The world box runs from 3 to 7 in x, 0 to 2.5 in y and -1 to 1 in z. The first point is
        // just inside a corner, the second just past the side.
        Assert.True(collider.Contains(new Vector3(6.9f, 2.4f, 0.9f)));
        Assert.False(collider.Contains(new Vector3(7.1f, 1, 0)));
    }

    [Fact]
    public void a_canvas_under_a_3d_object_is_a_screen_of_its_own_and_a_3d_object_under_a_canvas_keeps_world_units()
    {
        GameObject? rect = null, effect = null;
        DelegateScene.Load(() =>
        {
            var furniture = new GameObject("Furniture");
            furniture.Transform.LocalPosition = new Vector3(3, 1, 2);
            furniture.Transform.LocalScale = new Vector3(0.01f);
            var ui = new GameObject("UI", furniture.Transform, isUi: true);
            ui.AddComponent<Canvas>();
            rect = UiBuild.Node(ui.Transform, "Bubble", 100, 200, 50, 50);

            var screen = UiBuild.RootCanvas("Screen");
            screen.Transform.LocalScale = new Vector3(3);
            effect = new GameObject("Effect", screen.Transform, isUi: false);
        });
        // The furniture's place and scale do not reach the canvas: it spans the screen in canvas units.
        Assert.Equal(new Vector2(1080, 1920), ((RectTransform)rect!.Transform.Parent!).Size);
        Assert.Equal(new Vector3(100, 200, 0), rect.Transform.Position);
        // If the canvas's scale of 3 reached the effect, the local position would come out as a
        // third of the world position. Equal values show that it does not.
        effect!.Transform.Position = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(1, 2, 3), effect.Transform.LocalPosition);
    }

    [Fact]
    public void where_no_graphic_is_hit_a_tap_goes_to_the_model_under_the_pointer()
    {
        var clicks = new List<string>();
        DelegateScene.Load(() =>
        {
            var canvas = UiBuild.RootCanvas("Canvas");
            canvas.AddComponent<CanvasScaler>();
            UiBuild.Box(canvas.Transform, "Button", 0, 0, 200, 200).gameObjectClick(clicks);
            camera(new Vector3(0, 0, -10), Vector3.Zero);
            var model = box("Sofa", Vector3.Zero, new Vector3(2, 2, 2));
            model.GameObject.AddComponent<ClickRecorder>().into = clicks;
        });
        FrameLoop.RunFrame(0.016);
        // A click needs both halves; pressing and releasing at one point makes it a tap.
        void tap(Vector2 p)
        {
            PointerRouter.PointerDown(p);
            PointerRouter.PointerUp(p);
        }

        tap(new Vector2(540, 960));
        tap(new Vector2(100, 100));
        // The first tap lands mid-screen, where the camera looks straight at the sofa, and the
        // second on the button. This one meets neither, so the list must stay at two names.
        tap(new Vector2(900, 300));
        Assert.Equal(new[] { "Sofa", "Button" }, clicks);
    }

    [Fact]
    public void a_world_anchor_keeps_its_rectangle_over_its_target()
    {
        WorldAnchor? anchor = null;
        DelegateScene.Load(() =>
        {
            camera(new Vector3(0, 0, -10), Vector3.Zero);
            var target = new GameObject("Lamp");
            target.Transform.LocalPosition = new Vector3(0, 0, 0);
            var ui = new GameObject("UI", target.Transform, isUi: true);
            ui.AddComponent<Canvas>();
            var go = UiBuild.Node(ui.Transform, "Anchor", 0, 0, 10, 10);
            anchor = go.AddComponent<WorldAnchor>();
            anchor.Target = target.Transform;
        });
        FrameLoop.RunFrame(0.016);
        Assert.Equal(new Vector3(540, 960, 0), anchor!.Transform.Position);

        // The camera stands at z = -10 and looks towards positive z, so this puts the target
        // behind it. The anchor only follows during a frame, and hides its rectangle by scaling it
        // to zero rather than by switching it off.
        anchor.Target!.LocalPosition = new Vector3(0, 0, -20);
        FrameLoop.RunFrame(0.016);
        Assert.False(anchor.IsInFront);
        Assert.Equal(Vector3.Zero, anchor.Transform.LocalScale);
    }
}

/// <summary>
/// Makes an image record taps under its object's name, turning on its raycast target so that the
/// pointer can hit it.
/// </summary>
internal static class ClickWiring
{
    public static void gameObjectClick(this Image image, List<string> into)
    {
        image.RaycastTarget = true;
        image.GameObject.AddComponent<ClickRecorder>().into = into;
    }
}
