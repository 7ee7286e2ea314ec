/*
 * Checks the four shipped rooms in a running game, and the loader's reports when a room file is
 * broken. The live tests go through startIn, which picks the room by saved settings and lets the
 * room controller build it; roomRoot and furnitureOf then read the scene, whose furniture stands
 * in task order with the sofa first. The budget test and the sharing test read only loaded data.
 * For broken files, the shipped content is copied to a temporary folder, breakFile spoils one
 * entry there, and the load must name that file and entry.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Engine.Ui;
using Homemerge.Game.Content;
using Homemerge.Game.Content.Rooms;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Task = Homemerge.Game.Tasks.Task;

namespace Homemerge.Game.Tests.Content;

/// <summary>
/// The four rooms as the player meets them: every task has its furniture with two or three
/// different looks, the sofa colours find their fabric, every bubble can be seen and tapped,
/// and a broken room file names itself and its entry.
/// </summary>
[Collection("Game")]
public sealed class RoomContentTests
{
    public static TheoryData<int> scenes => new() { 1, 2, 3, 4 };

    /// <summary>The game started in the room of a scene id's groups, set up by the room controller.</summary>
    private static HeadlessHost startIn(int sceneId, int sofaColor = 0)
    {
        var store = new MemoryPreferenceStore();
        // Scene ids run through the orientations of one setting before the next: id 3 gives
        // setting 1 and orientation 0, id 4 gives setting 1 and orientation 1.
        store.SetInt(RoomController.SettingKey, (sceneId - 1) / 2);
        store.SetInt(RoomController.OrientationKey, (sceneId - 1) % 2);
        store.SetInt(RoomController.SofaColorKey, sofaColor);
        // The first frame is held back so that the controller has its sofa, pillow and ottoman
        // materials before it runs; the step further down then runs the frames with them in place.
        var host = HeadlessHost.Start(store, openRoom: true, runFirstFrame: false);
        var controller = RoomController.instance!;
        var rooms = ContentLibrary.current.rooms;
        controller.sofaMaterials = rooms.sofaMaterials;
        controller.pillowsMaterials = rooms.pillowsMaterials;
        controller.ottomanMaterials = rooms.ottomanMaterials;
        host.Step(1);
        Assert.True(SceneManager.IsLoaded(sceneId), $"room {sceneId} is not loaded");
        return host;
    }

    /// <summary>
    /// Relies on exactly one loaded scene with this id and one root named 3D; Single throws if
    /// either is missing or doubled.
    /// </summary>
    private static Transform roomRoot(int sceneId)
    {
        var scene = SceneManager.LoadedScenes.Single(s => s.BuildIndex == sceneId);
        return scene.Roots.Single(r => r.Name == "3D").Transform.Find("Room")!;
    }

    /// <summary>
    /// Keeps the order of the room's children, which another test ties to the order of the tasks.
    /// Index 0 is used as the sofa throughout.
    /// </summary>
    private static List<Furniture> furnitureOf(int sceneId) =>
        roomRoot(sceneId).Children.Select(c => c.GameObject.GetComponent<Furniture>()!).ToList();

    /// <summary>
    /// Inactive objects are included because variants that are not chosen, and furniture not yet
    /// placed, would otherwise look empty.
    /// </summary>
    private static List<MeshRenderer> renderers(GameObject model) => model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);

    /// <summary>What a variant looks like: each mesh's shape, size and colour, in order.</summary>
    private static string look(GameObject model) => string.Join(";", renderers(model).Select(r =>
        $"{r.Mesh!.Shape}{r.Mesh.Size}{r.Transform.Position}{r.SharedMaterial!.Color}{r.SharedMaterial.Texture}"));

    /// <summary>
    /// Once the child names are shown to match the task ids in order, one index serves for the
    /// task, its furniture in the scene and its entry in the layout.
    /// </summary>
    [Theory]
    [MemberData(nameof(scenes))]
    public void every_task_has_one_furniture_with_two_or_three_different_looks(int sceneId)
    {
        using var host = startIn(sceneId);
        var tasks = ContentLibrary.current.tasks;
        var room = roomRoot(sceneId);
        Assert.Equal(tasks.Select(t => t.id), room.Children.Select(c => c.GameObject.Name));
        for (var i = 0; i < tasks.Count; i++)
        {
            var furniture = room.GetChild(i).GameObject.GetComponent<Furniture>();
            Assert.NotNull(furniture);
            Assert.Same(tasks[i], furniture.task);
            Assert.Same(furniture, tasks[i].furniture);
            var id = tasks[i].id;
            Assert.InRange(furniture.variantCount, 2, 3);
            var looks = new List<string>();
            for (var v = 0; v < furniture.variantCount; v++)
            {
                var info = furniture.variants!.GetChild(v).GameObject.GetComponent<VariantInfo>();
                Assert.False(string.IsNullOrWhiteSpace(info?.title), $"{id} variant {v} has no title");
                var model = furniture.modelOf(v);
                Assert.NotNull(model);
                Assert.True(renderers(model).Count > 0, $"{id} variant {v} shows nothing");
                Assert.All(renderers(model), r => Assert.True(r.Mesh != null && r.SharedMaterial != null, $"{id} variant {v}: {r.GameObject.Name} has no mesh or material"));
                looks.Add(look(model));
            }
            // Looks are compared as text built from shape, size, position, colour and texture, so
            // two variants that differ only in title count as the same.
            Assert.True(looks.Distinct().Count() == looks.Count, $"{id}: two variants look the same");
            if (furniture.defaultFurniture != null) Assert.True(renderers(furniture.defaultFurniture).Count > 0, $"{id}: an empty placeholder");
            // The layout links to the task whose furniture is to be hidden, the scene to that
            // furniture itself. Comparing through the task also covers the entries that hide
            // nothing, where both sides are null.
            var placed = ContentLibrary.current.rooms.scene(sceneId).layout.furniture[i];
            Assert.Same(placed.hideFurniture, furniture.hideFurniture?.task);
        }
    }

    [Fact]
    public void the_bubble_pictures_are_in_the_atlas()
    {
        foreach (var name in RoomSceneBuilder.IconPictures.Append(RoomSceneBuilder.FilledPicture))
            Assert.True(File.Exists(Path.Combine(HeadlessHost.DefaultContentFolder, "Pictures", name + ".png")), $"no picture {name}");
    }

    /// <summary>
    /// The order Hammer, Brush, Box is part of the contract: the task's icon value is cast to an
    /// index into these children further down, so reordering them would show the wrong picture.
    /// </summary>
    [Theory]
    [MemberData(nameof(scenes))]
    public void each_bubble_is_a_button_with_the_three_icons_and_a_hidden_tick_over_its_furniture(int sceneId)
    {
        using var host = startIn(sceneId);
        foreach (var f in furnitureOf(sceneId))
        {
            Assert.Equal(RoomSceneBuilder.BubblesSortingOrder, f.ui!.SortingOrder);
            Assert.Equal(new Vector2(1080, 1920), f.ui.GameObject.GetComponent<CanvasScaler>()!.ReferenceResolution);
            var anchor = f.taskGO!.Transform.Parent!.GameObject.GetComponent<WorldAnchor>()!;
            Assert.Same(f.Transform.Find("BubblePoint"), anchor.Target);
            Assert.NotNull(f.taskGO.GetComponent<Button>());
            Assert.True(f.taskGO.GetComponent<Image>()!.RaycastTarget);
            Assert.Equal(new[] { "Hammer", "Brush", "Box" }, f.taskIcons!.Children.Select(c => c.GameObject.Name));
            Assert.NotNull(f.taskGO.Transform.Find("Filled"));
        }
        // A fresh game: only the sofa's bubble is up, showing its own icon, not yet filled.
        var sofa = furnitureOf(sceneId)[0];
        Assert.True(sofa.taskGO!.ActiveInHierarchy);
        Assert.False(sofa.taskGO.Transform.Find("Filled")!.GameObject.ActiveSelf);
        Assert.True(sofa.taskIcons!.GetChild((int)sofa.task!.taskIcon).GameObject.ActiveSelf);
        Assert.All(furnitureOf(sceneId).Skip(1), f => Assert.False(f.taskGO!.ActiveInHierarchy, $"{f.task!.id} shows a bubble while locked"));
    }

    /// <summary>
    /// Only scenes 3 and 4 are used, since the rooms of the first setting keep their own fabric.
    /// </summary>
    [Theory]
    [InlineData(3, 0)]
    [InlineData(3, 2)]
    [InlineData(4, 3)]
    public void the_sofa_colour_repaints_the_sofa_its_pillows_and_the_ottoman(int sceneId, int colour)
    {
        using var host = startIn(sceneId, colour);
        var rooms = ContentLibrary.current.rooms;
        Assert.Equal(RoomContentLoader.SofaColorCount, rooms.sofaMaterials.Length);
        Assert.Equal(RoomContentLoader.SofaColorCount, rooms.pillowsMaterials.Length);
        Assert.Equal(RoomContentLoader.SofaColorCount, rooms.ottomanMaterials.Length);
        // Guards against a colour that repeats another one's material, which the length checks
        // would let through.
        Assert.Equal(4, rooms.sofaMaterials.Distinct().Count());

        // Child 0 of the sofa model holds the pillows and child 1 the sofa itself, and each takes
        // its fabric from a different array at the same colour index.
        var sofa = furnitureOf(sceneId)[0].modelOf(0)!.Transform;
        var ottoman = furnitureOf(sceneId).Single(f => f.task!.id == RoomController.OttomanTask).modelOf(0)!;
        List<MeshMaterial?> fabric(GameObject model) => renderers(model).Where(r => r.Slot == RoomController.MainSlot).Select(r => r.SharedMaterial).ToList();
        // Needed before the check on all fabrics, because Assert.All passes on an empty list and
        // would hide a model without meshes in the main slot.
        Assert.NotEmpty(fabric(sofa.GetChild(0).GameObject));
        Assert.All(fabric(sofa.GetChild(0).GameObject), m => Assert.Same(rooms.pillowsMaterials[colour], m));
        Assert.NotEmpty(fabric(sofa.GetChild(1).GameObject));
        Assert.All(fabric(sofa.GetChild(1).GameObject), m => Assert.Same(rooms.sofaMaterials[colour], m));
        Assert.NotEmpty(fabric(ottoman));
        Assert.All(fabric(ottoman), m => Assert.Same(rooms.ottomanMaterials[colour], m));
        // Legs and trims keep their own wood.
        Assert.Contains(renderers(sofa.GetChild(1).GameObject), r => r.Slot == null && r.SharedMaterial != rooms.sofaMaterials[colour]);
    }

    /// <summary>
    /// Starts with colour 2 saved, so a repaint that ignored the setting would put one of the
    /// shared sofa fabrics on this sofa.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void the_first_setting_shows_its_sofa_in_its_own_fabric(int sceneId)
    {
        using var host = startIn(sceneId, 2);
        var sofa = furnitureOf(sceneId)[0].modelOf(0)!;
        Assert.DoesNotContain(renderers(sofa), r => ContentLibrary.current.rooms.sofaMaterials.Contains(r.SharedMaterial));
    }

    /// <summary>
    /// Every bubble, once the room camera is posed for the screen, shows whole on the screen,
    /// clear of the Play and Tasks buttons along the bottom and with room above it for the
    /// pointing hand. Margins are in units of the screen's own canvas.
    /// </summary>
    [Theory]
    [MemberData(nameof(scenes))]
    public void every_bubble_shows_on_screen_clear_of_the_buttons_with_the_room_set_up_for_its_screen(int sceneId)
    {
        using var host = startIn(sceneId);
        var camera = RoomController.instance!.cameraRoom!;
        Assert.True(camera.IsActiveAndEnabled, "the room camera is off");
        // The margins below are divided by this size to compare them with fractions: on a canvas
        // 1080 wide, the side margin of 80 would be about 0.074.
        var screen = ((RectTransform)UIController.instance!.canvasUI!.Transform).Size;
        const float side = 80, bottom = 300, top = 190;
        var centres = new Dictionary<Task, Vector2>();
        foreach (var f in furnitureOf(sceneId))
        {
            var id = f.task!.id;
            var v = camera.WorldToViewportPoint(f.Transform.Find("BubblePoint")!.Position);
            Assert.True(v.Z > camera.NearClip, $"{id}: the bubble point is behind the camera");
            // Where the shifted bubble itself lands, as a fraction of its canvas.
            f.ui!.GameObject.SetActive(true);
            // In a fresh game all bubbles but the sofa's are hidden, so each is switched on by
            // hand. The canvas is fitted before the anchor is placed, and only then are sizes and
            // positions read.
            f.taskGO!.SetActive(true);
            f.ui.FitToScreen();
            f.taskGO.Transform.Parent!.GameObject.GetComponent<WorldAnchor>()!.Place();
            var canvas = ((RectTransform)f.ui.Transform).Size;
            var (min, max) = ((RectTransform)f.taskGO.Transform).WorldRect();
            var centre = (min + max) / 2 / canvas;
            var at = $"{id} at ({v.X:F2}, {v.Y:F2})";
            Assert.True(centre.X >= side / screen.X && centre.X <= 1 - side / screen.X, $"{at} is cut by the side of the screen");
            Assert.True(centre.Y >= bottom / screen.Y, $"{at} is under the buttons");
            Assert.True(centre.Y <= 1 - top / screen.Y, $"{at} leaves no room for the pointer above it");
            // The bubble may be shifted away from its point to fit the screen, but by less than a
            // tenth of the screen along each axis.
            Assert.True(Math.Abs(centre.X - v.X) < 0.1f && Math.Abs(centre.Y - v.Y) < 0.1f, $"{at}: the bubble is not over its point");
            // Turned from a fraction back into canvas units, so that distances between bubbles can
            // be held against MinBubbleGap.
            centres[f.task] = centre * screen;
        }
        // Two bubbles that can be up together must not cover each other: tasks on different
        // branches of the opening order are active at the same time.
        foreach (var a in centres.Keys)
            foreach (var b in centres.Keys)
            {
                // The ordinal comparison drops a task paired with itself and the mirrored half of
                // the pairs. If one task leads to the other, directly or through others, their
                // bubbles are not up together and may overlap.
                if (string.CompareOrdinal(a.id, b.id) >= 0 || opens(a, b) || opens(b, a)) continue;
                var apart = Vector2.Distance(centres[a], centres[b]);
                Assert.True(apart >= MinBubbleGap, $"the bubbles of {a.id} and {b.id} can show together and are only {apart:F0} apart");
            }
    }

    /// <summary>Centres of bubbles closer than this overlap by more than a sliver of their 130-unit circles.</summary>
    private const float MinBubbleGap = 120;

    /// <summary>
    /// Follows the opening order to any depth: if a opens n and n opens b, then a opens b. It ends
    /// only because the order has no loops; tasks that opened each other in a circle could recurse
    /// without end.
    /// </summary>
    private static bool opens(Task a, Task b) => a.opensTasks.Contains(b) || a.opensTasks.Any(n => opens(n, b));

    /// <summary>
    /// Works on the loaded layout without starting a game. Variants of 5 and 8 meshes with a
    /// placeholder of 3 count as 8, as only one of them is shown at a time; the lower bound of 1
    /// catches an empty room.
    /// </summary>
    [Theory]
    [MemberData(nameof(scenes))]
    public void a_room_stays_within_its_draw_budget(int sceneId)
    {
        var layout = ContentLibrary.load(HeadlessHost.DefaultContentFolder).rooms.scene(sceneId).layout;
        // The most a room can show at once: the shell and, per task, its largest variant or its placeholder.
        var shown = layout.shell.Sum(p => p.meshCount)
            + layout.furniture.Sum(f => Math.Max(f.variants.Max(v => v.model.meshCount), f.defaultFurniture?.meshCount ?? 0));
        Assert.InRange(shown, 1, RoomBudget);
    }

    /// <summary>
    /// Counted in meshes and inclusive: a room of 250 passes and one of 251 fails.
    /// </summary>
    private const int RoomBudget = 250;

    // ------------------------------------------------------------------ broken room files

    public static TheoryData<string, string, string, string> brokenFiles => new()
    {
        // case, file, entry named, thing named
        { "unparseable", "Rooms/models/sofa_classic.json", "line", "" },
        { "misspelt field", "Rooms/room_2.json", "line", "camra" },
        { "unknown task", "Rooms/layouts/seaside.json", "furniture '1_Task_9_9'", "1_Task_9_9" },
        { "unknown model", "Rooms/layouts/city.json", "furniture '1_Task_2_2', variant 2", "armchair_gone" },
        { "unknown material", "Rooms/models/rug_round.json", "part 'Ring'", "mauve_fog" },
        { "unknown shape", "Rooms/models/clock_round.json", "part 'Face'", "Pyramid" },
        { "one variant", "Rooms/layouts/seaside.json", "furniture '1_Task_1_4'", "1 variants" },
        { "four variants", "Rooms/layouts/city.json", "furniture '1_Task_3_3'", "4 variants" },
        { "task without furniture", "Rooms/layouts/city.json", "task '1_Task_2_3'", "no furniture" },
        { "sofa without pillows", "Rooms/layouts/seaside.json", "furniture '1_Task_1_1', variant 1", "pillows" },
        { "three sofa colours", "Rooms/materials.json", "sofaColors", "3 entries" },
        { "room for the wrong groups", "Rooms/room_3.json", "setting", "scene 4" },
    };

    /// <summary>
    /// Spoils one thing in an otherwise valid file, so the error can have no other cause. Each name
    /// here must match a row of brokenFiles, and the ids looked up must exist in the shipped files,
    /// or Single throws before the loader is reached.
    /// </summary>
    private static void breakFile(string root, string name, string file)
    {
        var path = Path.Combine(root, file);
        if (name == "unparseable")
        {
            // Keeps the first forty characters, which cuts the JSON off before its closing brace.
            // A file shorter than that would make the range throw.
            File.WriteAllText(path, File.ReadAllText(path)[..40]);
            return;
        }
        var json = JsonNode.Parse(File.ReadAllText(path))!;
        // Both helpers return the live node inside the parsed tree, so assigning to it changes
        // what is written back.
        JsonObject furniture(string task) => json["furniture"]!.AsArray().Select(n => n!.AsObject()).Single(o => (string?)o["task"] == task);
        JsonObject part(string partName) => json["parts"]!.AsArray().Select(n => n!.AsObject()).Single(o => (string?)o["name"] == partName);
        switch (name)
        {
            case "misspelt field":
                // A node can have only one parent, so the value is cloned to stand under the
                // misspelt name before the right one is removed.
                json["camra"] = json["camera"]!.DeepClone();
                json.AsObject().Remove("camera");
                break;
            case "unknown task": furniture("1_Task_1_3")["task"] = "1_Task_9_9"; break;
            // Index 1 is the second entry, which the message calls variant 2.
            case "unknown model": furniture("1_Task_2_2")["variants"]![1]!["model"] = "armchair_gone"; break;
            case "unknown material": part("Ring")["material"] = "mauve_fog"; break;
            case "unknown shape": part("Face")["shape"] = "Pyramid"; break;
            case "one variant":
                var few = furniture("1_Task_1_4")["variants"]!.AsArray();
                while (few.Count > 1) few.RemoveAt(1);
                break;
            case "four variants":
                var variants = furniture("1_Task_3_3")["variants"]!.AsArray();
                while (variants.Count < 4) variants.Add(variants[0]!.DeepClone());
                break;
            case "task without furniture": json["furniture"]!.AsArray().Remove(furniture("1_Task_2_3")); break;
            // Uses a model that exists but has no pillows; an unknown name would be reported as a
            // missing model and miss the rule under test.
            case "sofa without pillows": furniture("1_Task_1_1")["variants"]![0]!["model"] = "table_round"; break;
            case "three sofa colours": json["sofaColors"]!.AsArray().RemoveAt(3); break;
            // Room 3 has setting 1 and orientation 0. With orientation 1 the pair belongs to scene
            // 4, as 1 * 2 + 1 + 1 shows, which is the number expected in the message.
            case "room for the wrong groups": json["orientation"] = 1; break;
            // Stops a row added to the table without a branch here, which would otherwise load an
            // unspoilt file and fail with a misleading message.
            default: throw new ArgumentException(name);
        }
        File.WriteAllText(path, json.ToJsonString());
    }

    /// <summary>
    /// Every case gets its own full copy of the shipped content, deleted even when an assertion
    /// fails, so the real files are not touched.
    /// </summary>
    [Theory]
    [MemberData(nameof(brokenFiles))]
    public void a_broken_room_file_is_reported_by_file_and_entry(string name, string file, string entry, string named)
    {
        var root = Path.Combine(Path.GetTempPath(), "hm-rooms-" + Guid.NewGuid().ToString("N"));
        copy(HeadlessHost.DefaultContentFolder, root);
        try
        {
            breakFile(root, name, file);
            var e = Assert.Throws<ContentException>(() => ContentLibrary.load(root));
            Assert.Equal(file, e.File);
            Assert.Contains(entry, e.Message);
            Assert.Contains(named, e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    private static void copy(string from, string to)
    {
        // Folders are made first because File.Copy does not create them. It also refuses to
        // overwrite, so the target has to be new.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }

    [Fact]
    public void the_shipped_rooms_load_with_their_materials_shared_between_meshes()
    {
        var rooms = ContentLibrary.load(HeadlessHost.DefaultContentFolder).rooms;
        Assert.Equal(new[] { 1, 2, 3, 4 }, rooms.scenes.Select(s => s.sceneId));
        Assert.Equal(new[] { (0, 0), (0, 1), (1, 0), (1, 1) }, rooms.scenes.Select(s => (s.setting, s.orientation)));
        // Both orientations of a setting use one layout object, so a change to it shows in two
        // scenes, while the other setting has its own.
        Assert.Same(rooms.scene(1).layout, rooms.scene(2).layout);
        Assert.NotSame(rooms.scene(1).layout, rooms.scene(3).layout);
        var fabric = rooms.materials["linen_sand"];
        // Compared by reference: a material that merely looks the same would mean that the models
        // hold separate copies. Part 1 is the sofa without its pillows.
        Assert.Contains(rooms.models["sofa_classic"].parts[1].children, p => ReferenceEquals(p.material, fabric));
        Assert.Contains(rooms.models["ottoman_square"].parts, p => ReferenceEquals(p.material, fabric));
    }
}
