/*
 * Builds the room library in one pass through a private Reader that lives for a single load.
 * Materials come first because parts and variants look them up, then models, which may nest other
 * models, then layouts, which place models for tasks, and last the scenes, which pick a layout by
 * name. The Reader's dictionaries are shared by these steps, so changing the order makes lookups
 * fail. Each helper takes the file and an entry label along, only to name the place of an error.
 */
using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Assets;
using Homemerge.Engine.Core;
using Homemerge.Engine.Rendering;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Content.Rooms;

/// <summary>
/// Reads Content/Rooms: the materials, the models (one per file, named by the file), the
/// layouts of the two settings and the four room scenes, and checks every reference. Each task
/// must have its furniture in every layout, with two or three variants; the sofa of the first
/// task and the ottoman must carry the fabric the sofa colours repaint.
/// </summary>
public static class RoomContentLoader
{
    public const string Folder = "Rooms";
    public const string MaterialsFile = "Rooms/materials.json";
    public const string ModelsFolder = "Rooms/models";
    public const string LayoutsFolder = "Rooms/layouts";
    public const string MainSlot = RoomController.MainSlot;
    public const int MinVariants = 2;
    public const int MaxVariants = 3;
    /// <summary>
    /// The sofaColors list must have exactly this many rows, and a row's index is the sofa colour
    /// it describes.
    /// </summary>
    public const int SofaColorCount = 4;

    /// <summary>
    /// Scene 3 gives "Rooms/room_3.json"; the invariant culture keeps the number's text independent
    /// of the machine's settings.
    /// </summary>
    public static string roomFile(int sceneId) => $"Rooms/room_{sceneId.ToString(CultureInfo.InvariantCulture)}.json";

    /// <summary>Loads and checks the rooms for <paramref name="tasks"/>; throws <see cref="ContentException"/>.</summary>
    public static RoomLibrary load(string root, IReadOnlyList<Task> tasks)
    {
        try
        {
            return new Reader(root, tasks).read();
        }
        catch (ContentFileException e)
        {
            throw new ContentException(e.File, e.Where, e.Problem);
        }
    }

    /// <summary>
    /// Holds the state of one load. A failed load abandons the whole object, so nothing here has to
    /// be restored after an exception.
    /// </summary>
    private sealed class Reader
    {
        private readonly string root;
        private readonly IReadOnlyList<Task> tasks;
        /// <summary>
        /// Filled by readMaterials before anything else runs; the material helper can only find
        /// what is already in here.
        /// </summary>
        private readonly Dictionary<string, MeshMaterial> materials = new(StringComparer.Ordinal);
        /// <summary>
        /// The raw models by file name without extension. All are collected before the first one is
        /// built, so a model can contain one whose file comes later.
        /// </summary>
        private readonly Dictionary<string, (string File, RoomModelFile Data)> modelFiles = new(StringComparer.Ordinal);
        /// <summary>
        /// Finished models, so each is built once and all its users get the same object.
        /// </summary>
        private readonly Dictionary<string, RoomModel> models = new(StringComparer.Ordinal);
        /// <summary>
        /// The chain of models being built right now, outermost first. It serves to detect a model
        /// that contains itself.
        /// </summary>
        private readonly List<string> resolving = new();

        public Reader(string root, IReadOnlyList<Task> tasks)
        {
            this.root = root;
            this.tasks = tasks;
        }

        /// <summary>
        /// Runs the stages in dependency order and returns the library only after the last scene
        /// has passed its checks.
        /// </summary>
        public RoomLibrary read()
        {
            var (sofa, pillows, ottoman) = readMaterials();
            foreach (var (file, data) in JsonContent.ReadFolder(root, ModelsFolder, ContentJson.Files.RoomModelFile))
                modelFiles[Path.GetFileNameWithoutExtension(file)] = (file, data);
            if (modelFiles.Count == 0) throw new ContentException(ModelsFolder, "folder", "holds no model");
            // Every model is checked, also one no room uses yet.
            foreach (var name in modelFiles.Keys.OrderBy(n => n, StringComparer.Ordinal)) model(name, modelFiles[name].File, "file");

            var layouts = new Dictionary<string, RoomLayout>(StringComparer.Ordinal);
            foreach (var (file, data) in JsonContent.ReadFolder(root, LayoutsFolder, ContentJson.Files.RoomLayoutFile))
            {
                var name = Path.GetFileNameWithoutExtension(file);
                // Each layout in the folder is read and checked here, including one that no scene
                // names.
                layouts[name] = readLayout(name, file, data);
            }

            var scenes = new List<RoomScene>();
            for (var id = 1; id <= RoomLibrary.SceneCount; id++)
            {
                var file = roomFile(id);
                var data = JsonContent.ReadFile(root, file, ContentJson.Files.RoomFile);
                if (data.setting is not (0 or 1)) throw new ContentException(file, "setting", $"{data.setting} is not 0 or 1");
                if (data.orientation is not (0 or 1)) throw new ContentException(file, "orientation", $"{data.orientation} is not 0 or 1");
                // Numbers the four combinations from 1: setting 0 with orientation 0 is scene 1,
                // and setting 1 with orientation 0 is 1 * 2 + 0 + 1 = 3. A room file whose
                // contents disagree with its number is refused, so lookup by scene id and by the
                // two settings agree.
                var named = data.setting * 2 + data.orientation + 1;
                if (named != id)
                    throw new ContentException(file, "setting", $"setting {data.setting} and orientation {data.orientation} make scene {named}, not {id}");
                if (string.IsNullOrWhiteSpace(data.layout)) throw new ContentException(file, "layout", "is missing");
                // Scenes naming the same layout share one RoomLayout object.
                if (!layouts.TryGetValue(data.layout, out var layout))
                    throw new ContentException(file, "layout", $"'{data.layout}' names no layout in {LayoutsFolder}");
                if (data.camera == null) throw new ContentException(file, "camera", "is missing");
                // Needs its own check because pose would quietly turn a missing position into
                // zero. A missing camera rotation is accepted and becomes zero.
                if (data.camera.position == null) throw new ContentException(file, "camera", "has no position");
                scenes.Add(new RoomScene(id, data.setting, data.orientation, file, layout, pose(data.camera, file, "camera")));
            }
            return new RoomLibrary(scenes, materials, models, sofa, pillows, ottoman);
        }

        /// <summary>
        /// Fills the materials dictionary, then picks three materials for each sofa colour. The
        /// returned arrays are indexed by colour and hold the same objects as the dictionary, not
        /// copies.
        /// </summary>
        private (MeshMaterial[] Sofa, MeshMaterial[] Pillows, MeshMaterial[] Ottoman) readMaterials()
        {
            var data = JsonContent.ReadFile(root, MaterialsFile, ContentJson.Files.RoomMaterialsFile);
            for (var i = 0; i < data.materials.Count; i++)
            {
                var m = data.materials[i];
                var entry = m.name is { Length: > 0 } ? $"material '{m.name}'" : $"material {i + 1}";
                if (string.IsNullOrWhiteSpace(m.name)) throw new ContentException(MaterialsFile, entry, "has no name");
                if (materials.ContainsKey(m.name)) throw new ContentException(MaterialsFile, entry, "is defined twice");
                var material = new MeshMaterial(m.name, color(m.color, MaterialsFile, entry, "color"));
                if (m.texture != null)
                {
                    // A texture is written without folder or extension: "wood" must exist as
                    // Pictures/wood.png under the root. Only the file's presence is tested here.
                    if (!File.Exists(Path.Combine(root, "Pictures", m.texture + ".png")))
                        throw new ContentException(MaterialsFile, entry, $"texture '{m.texture}' names no picture in Pictures");
                    material.Texture = m.texture;
                }
                if (m.emission is < 0 or > 1) throw new ContentException(MaterialsFile, entry, $"emission {m.emission} is not between 0 and 1");
                if (m.gloss is < 0 or > 1) throw new ContentException(MaterialsFile, entry, $"gloss {m.gloss} is not between 0 and 1");
                material.Emission = m.emission;
                material.Gloss = m.gloss;
                materials[m.name] = material;
            }
            if (data.sofaColors.Count != SofaColorCount)
                throw new ContentException(MaterialsFile, "sofaColors", $"has {data.sofaColors.Count} entries, one is needed for each sofa colour 0 to {SofaColorCount - 1}");
            var sofa = new MeshMaterial[SofaColorCount];
            var pillows = new MeshMaterial[SofaColorCount];
            var ottoman = new MeshMaterial[SofaColorCount];
            // Runs after the loop above, so a colour row may name a material from anywhere in the
            // list.
            for (var c = 0; c < SofaColorCount; c++)
            {
                var entry = $"sofaColors entry {c}";
                var row = data.sofaColors[c];
                sofa[c] = material(row.sofa, MaterialsFile, entry, "sofa");
                pillows[c] = material(row.pillows, MaterialsFile, entry, "pillows");
                ottoman[c] = material(row.ottoman, MaterialsFile, entry, "ottoman");
            }
            return (sofa, pillows, ottoman);
        }

        /// <summary>
        /// Returns the finished model if there is one and otherwise builds it, which may call back
        /// here through nested parts. The file and entry passed in belong to the place that asked
        /// and are used only when the name is unknown; errors inside the model name its own file.
        /// </summary>
        private RoomModel model(string name, string file, string entry)
        {
            if (models.TryGetValue(name, out var done)) return done;
            if (!modelFiles.TryGetValue(name, out var source))
                throw new ContentException(file, entry, $"model '{name}' names no model in {ModelsFolder}");
            // A name still on the chain means a loop. If a contains b and b contains a, the chain
            // is a, b when a is asked for again, and the message reads "a > b". Without this test
            // the recursion would not end.
            if (resolving.Contains(name))
                throw new ContentException(source.File, "file", $"model '{name}' contains itself through {string.Join(" > ", resolving)}");
            resolving.Add(name);
            // The qualifier this is needed because the local variable hides the method of the same
            // name. The empty parent path makes part labels start at the model's top level.
            var parts = this.parts(source.Data.parts, source.File, "");
            // Taken off once its parts are done, so a model used twice side by side is not
            // mistaken for a loop.
            resolving.RemoveAt(resolving.Count - 1);
            if (parts.Count == 0) throw new ContentException(source.File, "parts", "the list is empty");
            var result = new RoomModel(name, source.File, parts);
            models[name] = result;
            return result;
        }

        /// <summary>
        /// Keeps authored order, which the sofa check relies on when it looks at a model's first
        /// and second part.
        /// </summary>
        private List<RoomPart> parts(List<RoomPartData> list, string file, string parentPath)
        {
            var result = new List<RoomPart>(list.Count);
            for (var i = 0; i < list.Count; i++) result.Add(part(list[i], file, parentPath, i));
            return result;
        }

        /// <summary>
        /// Builds one part and, by recursion, all below it. A part may draw a shape, group other
        /// parts, pull in a whole model, or combine these.
        /// </summary>
        private RoomPart part(RoomPartData d, string file, string parentPath, int index)
        {
            // The path is for messages only. The second unnamed part under "shell" is "shell/part
            // 2"; at the top of a model it is just "part 2".
            var path = parentPath + (parentPath.Length > 0 ? "/" : "") + (d.name ?? $"part {index + 1}");
            var entry = $"part '{path}'";
            PrimitiveMesh? mesh = null;
            MeshMaterial? material = null;
            if (d.shape != null)
            {
                // The upper-case test refuses numeric text such as "0", which TryParse accepts and
                // which could match a defined member.
                if (!Enum.TryParse<MeshShape>(d.shape, ignoreCase: false, out var shape) || !Enum.IsDefined(shape) || !char.IsUpper(d.shape[0]))
                    throw new ContentException(file, entry, $"shape '{d.shape}' is not Box, Cylinder, Sphere, Cone or Plane");
                if (d.size == null) throw new ContentException(file, entry, "has a shape but no size");
                var size = vector(d.size, file, entry, "size");
                var flat = shape == MeshShape.Plane;
                // A plane may have a height of zero, other shapes may not: [2, 0, 3] passes for
                // Plane and throws for Box.
                if (size.X <= 0 || size.Z <= 0 || (flat ? size.Y < 0 : size.Y <= 0))
                    throw new ContentException(file, entry, $"size {format(size)} is not positive");
                if (d.rounding < 0) throw new ContentException(file, entry, $"rounding {d.rounding} is negative");
                if (d.segments is < 3 or > 96) throw new ContentException(file, entry, $"segments {d.segments} is not between 3 and 96");
                mesh = new PrimitiveMesh(shape, size, d.rounding, d.segments);
                // A shape must have a material; the helper throws when the name is missing or
                // unknown.
                material = this.material(d.material, file, entry, "material");
            }
            else if (d.size != null || d.material != null || d.slot != null)
            {
                throw new ContentException(file, entry, "has a size, material or slot but no shape");
            }
            if (d.slot != null && d.slot != MainSlot) throw new ContentException(file, entry, $"slot '{d.slot}' is not \"{MainSlot}\"");
            var scale = d.scale == null ? Vector3.One : vector(d.scale, file, entry, "scale");
            if (scale.X <= 0 || scale.Y <= 0 || scale.Z <= 0) throw new ContentException(file, entry, $"scale {format(scale)} is not positive");

            var children = new List<RoomPart>();
            // The parts of the named model come before the part's own children. They are the same
            // RoomPart objects the model holds, not copies.
            if (d.model != null) children.AddRange(model(d.model, file, entry).parts);
            children.AddRange(parts(d.parts, file, path));
            // A part with a shape may stand alone; one without must have something below it.
            if (mesh == null && children.Count == 0) throw new ContentException(file, entry, "has no shape, parts or model");
            // The stored name prefers the model's name to the shape's, and "Part" remains for a
            // plain unnamed group. It differs from the numbered label used in messages.
            var name = d.name ?? d.model ?? d.shape ?? "Part";
            return new RoomPart(name, mesh, material, d.slot, optional(d.position, file, entry, "position"), optional(d.rotation, file, entry, "rotation"), scale, children);
        }

        /// <summary>
        /// Checks one layout in two steps: furniture is first gathered by task in file order, then
        /// listed in task order with its hide links filled in.
        /// </summary>
        private RoomLayout readLayout(string name, string file, RoomLayoutFile data)
        {
            var rootPose = data.root == null ? default : pose(data.root, file, "root");
            // Stays null when the layout gives no light. When it does, a direction is required,
            // while each missing colour takes the value of a fresh RenderSettings.
            RoomLight? light = null;
            if (data.light != null)
            {
                var defaults = new RenderSettings();
                if (data.light.direction == null) throw new ContentException(file, "light", "has no direction");
                var direction = vector(data.light.direction, file, "light", "direction");
                // The squared length is compared, so directions shorter than 0.001 are refused:
                // [0.0005, 0, 0] gives 0.00000025. This must come before Normalize, which cannot
                // give a direction for a zero vector.
                if (direction.LengthSquared() < 1e-6f) throw new ContentException(file, "light", "direction is zero");
                light = new RoomLight(Vector3.Normalize(direction),
                    data.light.color == null ? defaults.LightColor : color(data.light.color, file, "light", "color"),
                    data.light.ambient == null ? defaults.AmbientColor : color(data.light.ambient, file, "light", "ambient"),
                    data.light.sky == null ? defaults.SkyColor : color(data.light.sky, file, "light", "sky"));
            }
            var shell = parts(data.shell, file, "shell");
            if (shell.Count == 0) throw new ContentException(file, "shell", "the list is empty");

            var byTask = new Dictionary<Task, (RoomFurniture Furniture, RoomFurnitureData Data, string Entry)>();
            for (var i = 0; i < data.furniture.Count; i++)
            {
                var f = data.furniture[i];
                var entry = f.task is { Length: > 0 } ? $"furniture '{f.task}'" : $"furniture {i + 1}";
                if (string.IsNullOrWhiteSpace(f.task)) throw new ContentException(file, entry, "names no task");
                var task = taskNamed(f.task) ?? throw new ContentException(file, entry, $"task '{f.task}' names no task");
                if (byTask.ContainsKey(task)) throw new ContentException(file, entry, "is placed twice");
                // Both limits are allowed. At least two variants also guarantees that variants[0]
                // exists for the sofa check.
                if (f.variants.Count is < MinVariants or > MaxVariants)
                    throw new ContentException(file, entry, $"has {f.variants.Count} variants, a furniture needs {MinVariants} or {MaxVariants}");
                var variants = new List<RoomVariant>();
                for (var v = 0; v < f.variants.Count; v++) variants.Add(variant(f.variants[v], file, $"{entry}, variant {v + 1}"));
                var placeholder = f.defaultFurniture == null ? null : model(f.defaultFurniture, file, entry + ", defaultFurniture");
                var furniturePose = new RoomPose(optional(f.position, file, entry, "position"), optional(f.rotation, file, entry, "rotation"));
                // Without an authored value the bubble vector points one unit up.
                var bubble = f.bubble == null ? new Vector3(0, 1, 0) : vector(f.bubble, file, entry, "bubble");
                var scale = f.scale == null ? Vector3.One : vector(f.scale, file, entry, "scale");
                if (scale.X <= 0 || scale.Y <= 0 || scale.Z <= 0) throw new ContentException(file, entry, $"scale {format(scale)} is not positive");
                // The hide link is left null here and the raw data kept beside the furniture,
                // because the link is resolved in the loop below.
                byTask[task] = (new RoomFurniture(task, furniturePose, scale, bubble, variants, placeholder, null), f, entry);
            }

            var furniture = new List<RoomFurniture>();
            // Walking the tasks, not the file, puts furniture[i] at the place of tasks[i] whatever
            // order the author used, and exposes tasks that have no furniture.
            foreach (var task in tasks)
            {
                if (!byTask.TryGetValue(task, out var placed))
                    throw new ContentException(file, $"task '{task.id}'", "has no furniture in this room");
                var hide = placed.Data.hideFurniture;
                if (hide == null)
                {
                    furniture.Add(placed.Furniture);
                    continue;
                }
                // It is enough that the name is a task: this loop throws for a task without
                // furniture, so in a finished layout the hidden one has furniture too.
                var other = taskNamed(hide) ?? throw new ContentException(file, placed.Entry, $"hideFurniture '{hide}' names no task");
                if (other == task) throw new ContentException(file, placed.Entry, "hides its own furniture");
                // The with expression makes a changed copy of the record; the entry in byTask
                // keeps its null link.
                furniture.Add(placed.Furniture with { hideFurniture = other });
            }
            checkSofaGroup(file, furniture);
            return new RoomLayout(name, file, rootPose, light, shell, furniture);
        }

        /// <summary>The sofa colours repaint the fabric of these two models; without it they would silently do nothing.</summary>
        private void checkSofaGroup(string file, List<RoomFurniture> furniture)
        {
            // Searches the part and everything below it. A slot counts only on a part that has a
            // mesh, since that is where a material can be shown.
            static bool hasMain(RoomPart p) => (p.slot == MainSlot && p.mesh != null) || p.children.Any(hasMain);
            // Index 0 is the first task's furniture because the list follows task order, so at
            // least one task is required. Only the first variant is checked.
            var sofa = furniture[0];
            var sofaModel = sofa.variants[0].model;
            if (sofaModel.parts.Count < 2 || !hasMain(sofaModel.parts[0]) || !hasMain(sofaModel.parts[1]))
                throw new ContentException(file, $"furniture '{sofa.task.id}', variant 1",
                    $"model '{sofaModel.name}' needs the pillows as its first part and the sofa as its second, each with fabric on slot \"{MainSlot}\"");
            // Find returns null when no task has the ottoman's id, and the check is then skipped.
            var ottoman = furniture.Find(f => f.task.id == RoomController.OttomanTask);
            if (ottoman != null && !ottoman.variants[0].model.parts.Any(hasMain))
                throw new ContentException(file, $"furniture '{ottoman.task.id}', variant 1",
                    $"model '{ottoman.variants[0].model.name}' is the ottoman and needs fabric on slot \"{MainSlot}\"");
        }

        /// <summary>
        /// Title, model and swatch are required, while main is optional and stays null when absent.
        /// </summary>
        private RoomVariant variant(RoomVariantData v, string file, string entry)
        {
            if (string.IsNullOrWhiteSpace(v.model)) throw new ContentException(file, entry, "names no model");
            if (string.IsNullOrWhiteSpace(v.title)) throw new ContentException(file, entry, "has no title");
            var swatch = color(v.swatch, file, entry, "swatch");
            var m = model(v.model, file, entry);
            var main = v.main == null ? null : material(v.main, file, entry, "main");
            // Maps a material to its replacement. Both names must be known, so a misspelt key is
            // reported instead of never matching.
            var repaint = new Dictionary<MeshMaterial, MeshMaterial>();
            foreach (var (from, to) in v.materials)
                repaint[material(from, file, entry, "materials key")] = material(to, file, entry, $"materials '{from}'");
            return new RoomVariant(v.title, swatch, m, main, repaint);
        }

        /// <summary>
        /// Compares ids with exact case and returns null when none matches; callers turn that into
        /// an error naming their own field.
        /// </summary>
        private Task? taskNamed(string id)
        {
            foreach (var t in tasks)
                if (t.id == id) return t;
            return null;
        }

        /// <summary>
        /// Treats a blank name as an error, so callers with an optional material test for null
        /// first. The shared object is returned, so users of one name hold the same material.
        /// </summary>
        private MeshMaterial material(string? name, string file, string entry, string field)
        {
            if (string.IsNullOrWhiteSpace(name)) throw new ContentException(file, entry, $"{field} names no material");
            return materials.TryGetValue(name, out var m) ? m : throw new ContentException(file, entry, $"{field} '{name}' names no material in {MaterialsFile}");
        }

        private static Color color(string? hex, string file, string entry, string field)
        {
            if (string.IsNullOrWhiteSpace(hex)) throw new ContentException(file, entry, $"{field} is missing");
            // The leading # is optional: "#FFAA00" and "FFAA00" give the same six digits. The
            // short form "#FFF" leaves three and throws.
            var digits = hex.StartsWith('#') ? hex[1..] : hex;
            if (digits.Length is not (6 or 8) || !digits.All(Uri.IsHexDigit))
                throw new ContentException(file, entry, $"{field} '{hex}' is not #RRGGBB or #RRGGBBAA");
            return Color.FromHex(digits);
        }

        private static RoomPose pose(RoomPoseData data, string file, string entry) =>
            new(optional(data.position, file, entry, "position"), optional(data.rotation, file, entry, "rotation"));

        /// <summary>
        /// Only an absent list becomes zero; one that is present must pass the full check, so an
        /// empty list throws.
        /// </summary>
        private static Vector3 optional(List<float>? numbers, string file, string entry, string field) =>
            numbers == null ? Vector3.Zero : vector(numbers, file, entry, field);

        private static Vector3 vector(List<float> numbers, string file, string entry, string field)
        {
            if (numbers.Count != 3) throw new ContentException(file, entry, $"{field} has {numbers.Count} numbers, it needs 3 (x, y, z)");
            // NaN fails every comparison, so it would slip through the later "is not positive"
            // tests if it were not stopped here.
            if (numbers.Any(n => !float.IsFinite(n))) throw new ContentException(file, entry, $"{field} is not a finite vector");
            return new Vector3(numbers[0], numbers[1], numbers[2]);
        }

        /// <summary>
        /// The invariant culture keeps a decimal point in messages, as in [1.5, 0, 2], where a
        /// comma would blur with the separators.
        /// </summary>
        private static string format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"[{v.X}, {v.Y}, {v.Z}]");
    }
}
