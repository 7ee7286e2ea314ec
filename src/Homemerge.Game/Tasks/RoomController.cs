using System.Globalization;
using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Routines;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tasks;

/// <summary>
/// Loads the room of the player's groups on top of the main scene, poses its camera and
/// bubbles, colours the sofa in the second setting, and when the last task of a room is done
/// celebrates it, shows the "Room finished" card, and on its Continue moves on to the other setting.
/// </summary>
[ExecutionOrder(-40)]
public sealed class RoomController : Component
{
    public const string Room1CompletedKey = "ROOM_1_COMPLETED";
    public const string SettingKey = "UG_SETTING";
    public const string OrientationKey = "UG_ORIENTATION";
    public const string SofaColorKey = "UG_REALISM_SOFA_COLOR";
    public const string CameraMarker = "CameraRoomTr";
    public const string RoomsPath = "3D/Room";
    public const string OttomanTask = "1_Task_1_4";
    public const int FirstRoomScene = 1;
    public const int LastRoomScene = 4;
    /// <summary>The settings are the seaside (0) and the city flat (1).</summary>
    public const int LastSetting = 1;
    private static readonly string[] SettingNames = { "Seaside living room", "City flat" };

    /// <summary>Waited after the last task before the look around: the last piece bounces into place.</summary>
    public const double PieceSettleSeconds = 1.8;

    public static RoomController? instance;
    public static int nextCellId;
    public static bool ROOM_1_COMPLETED;

    /// <summary>Whether the first set-up shows the room screen; later ones (a room change) always do.</summary>
    public static bool openRoomAtStart = true;
    private bool started_;

    public Camera? cameraRoom;
    public RenderSettings? renderSettings;
    public MeshMaterial[] sofaMaterials = Array.Empty<MeshMaterial>();
    public MeshMaterial[] pillowsMaterials = Array.Empty<MeshMaterial>();
    public MeshMaterial[] ottomanMaterials = Array.Empty<MeshMaterial>();
    public RoomCelebration? celebration;
    public RoomOrbit? orbit;
    // The finished room's moment is under way, and the change it leads to; each runs once at a time.
    private bool finishing_;
    private bool changing_;
    private Transform? rooms_;
    private int roomsScene_ = -1;

    static RoomController() => ProcessState.Register(() =>
    {
        instance = null;
        nextCellId = 0;
        ROOM_1_COMPLETED = false;
        openRoomAtStart = true;
    });

    /// <summary>The scene the player's groups choose: 1 to 4.</summary>
    public static int sceneId
    {
        get
        {
            var store = Platform.Store;
            var setting = store.GetInt(SettingKey, 0);
            var orientation = store.GetInt(OrientationKey, 0);
            var id = setting * 2 + orientation + 1;
            if (id is >= FirstRoomScene and <= LastRoomScene) return id;
            // Groups out of range: the nearest room that exists.
            var near = Math.Clamp(setting, 0, LastSetting) * 2 + Math.Clamp(orientation, 0, 1) + 1;
            DebugLog.LogWarning($"Groups {SettingKey} {setting} and {OrientationKey} {orientation} name no room; showing room {near}");
            return near;
        }
    }

    /// <summary>The room a setting furnishes, as the finished room's card names it.</summary>
    public static string settingName(int setting) => SettingNames[Math.Clamp(setting, 0, LastSetting)];

    /// <summary>The home on show: the saved setting, or the nearest that exists.</summary>
    public static int setting => Math.Clamp(Platform.Store.GetInt(SettingKey, 0), 0, LastSetting);

    /// <summary>The furniture root "3D/Room" of the room scene on show.</summary>
    public Transform? rooms
    {
        get
        {
            // The cached root counts only while it is alive and belongs to the room on show; after
            // a room change the search runs again. A failed search leaves null, so the next read
            // retries it.
            if (rooms_ != null && rooms_.IsAlive && rooms_.GameObject.IsAlive && roomsScene_ == currentScene) return rooms_;
            rooms_ = findInScene(currentScene, RoomsPath);
            roomsScene_ = currentScene;
            return rooms_;
        }
    }

    // The room being shown: the one init loaded last.
    private int currentScene = -1;

    /// <summary>The last task of the room is done: its moment, then the card; the change waits for Continue.</summary>
    public static void roomFinished() => instance?.startFinish(resumed: false);

    /// <summary>Changes to the other setting now (the card's Continue).</summary>
    public static void nextRoom()
    {
        var room = instance;
        if (room == null || room.changing_) return;
        room.changing_ = true;
        room.StartRoutine(room.nextRoomRoutine());
    }

    /// <summary>Whether the room on show is finished and waits for the player to go on.</summary>
    public static bool isRoomFinished => TasksController.instance?.tasks.Find(t => t.id == Task.LastTaskOfRoom) is { completed: true };

    protected override void OnCreate()
    {
        instance = this;
        ROOM_1_COMPLETED = Platform.Store.GetInt(Room1CompletedKey, 0) == 1;
        if (renderSettings != null) RenderSettings.Current = renderSettings;
    }

    protected override void OnStart()
    {
        StartRoutine(init());
        // The game closed between the last task of a room and the change to the next: the room
        // is shown with its card again, which leads on.
        if (isRoomFinished) startFinish(resumed: true);
    }

    private void startFinish(bool resumed)
    {
        if (finishing_ || changing_) return;
        finishing_ = true;
        StartRoutine(finishRoutine(resumed));
    }

    /// <summary>
    /// Confetti, a slow look around the finished room, then the card. Coming back to a finished
    /// room after a restart, the card shows at once. Whatever the player opened meanwhile
    /// closes; a player who went to the board meanwhile gets the card there, and Continue shows
    /// the next home's room.
    /// </summary>
    private IEnumerator<Wait> finishRoutine(bool resumed)
    {
        if (!resumed)
        {
            yield return Wait.Seconds(PieceSettleSeconds);
            if (UIController.isScreenShownOrComing(UIController.RoomScreen))
            {
                celebration?.play();
                if (orbit != null && cameraRoom != null && cameraRoom.GameObject.ActiveInHierarchy)
                {
                    orbit.play(roomMiddle() ?? cameraRoom.Transform.Position + cameraRoom.Forward * 8f);
                    while (orbit.isPlaying) yield return Wait.NextFrame;
                }
            }
        }
        // After the start's own screen and fade: the card comes once the room is up.
        yield return Wait.Until(() => (started_ || !SceneManager.InBuildList(sceneId)) && UIController.instance?.screenComing == null);
        UIController.hideAllPopups();
        Furniture.instance = null;
        RoomUI.instance?.takeBackPointer();
        finishing_ = false;
        // A change made meanwhile (none of the card's) leaves nothing to celebrate.
        if (!changing_ && isRoomFinished) UIController.showPopup(UIController.RoomFinishedPopup);
    }

    /// <summary>The middle of the furniture of the room on show, where the look around turns about.</summary>
    private Vector3? roomMiddle()
    {
        var root = rooms;
        if (root == null) return null;
        var sum = Vector3.Zero;
        var n = 0;
        foreach (var child in root.Children)
        {
            if (child.GameObject.GetComponent<Furniture>() == null) continue;
            sum += child.Position;
            n++;
        }
        return n == 0 ? null : sum / n;
    }

    public IEnumerator<Wait> init()
    {
        var id = sceneId;
        DebugLog.Log("sceneId: " + id.ToString(CultureInfo.InvariantCulture));
        if (!SceneManager.InBuildList(id))
        {
            DebugLog.LogWarning("no room scene " + id.ToString(CultureInfo.InvariantCulture) + " in the build");
            yield break;
        }
        if (!SceneManager.IsLoaded(id)) SceneManager.Load(id, additive: true);
        currentScene = id;
        Audio.AudioManager.playRoomMusic(id);
        yield return Wait.NextFrame;
        var show = started_ || openRoomAtStart;
        if (show && !started_) Audio.UiSounds.opensOn(UIController.RoomScreen); // no change of screen to hear
        started_ = true;
        if (show) UIController.showScreen(UIController.RoomScreen);

        var marker = findInScene(id, CameraMarker);
        if (marker != null && cameraRoom != null)
        {
            cameraRoom.Transform.Position = marker.Position;
            cameraRoom.Transform.Rotation = marker.Rotation;
            marker.GameObject.SetActive(false);
        }
        setUp(id);
    }

    /// <summary>
    /// How each scene looks at its room: field of view and angles (pitch, yaw), its shadow
    /// distance and the bubbles' canvas match. The camera's place is then fitted to them.
    /// </summary>
    private static readonly (float Fov, float Pitch, float Yaw, float Shadows, float? Match)[] framings =
    {
        (40, 38f, -138f, 7, 0.7f),
        (38, 16f, -135f, 7, 0.49f),
        (38, 38f, -18f, 17, null),
        (36, 16f, -17f, 17, 0.7f),
    };

    /// <summary>Where furniture may show, in viewport units (y up): clear of the interface's top and bottom bands.</summary>
    public static Vector4 freeArea(bool landscape) =>
        new(0.02f, Ui.InterfaceSize.bottomBand(landscape) + 0.015f, 0.98f, 1f - Ui.InterfaceSize.topBand(landscape) - 0.015f);

    /// <summary>Where the room's floor and walls may reach: the screen less a margin, so no corner of them is cut.</summary>
    public static readonly Vector4 RoomArea = new(0.01f, 0.01f, 0.99f, 0.99f);

    /// <summary>Frames the room again, for interface bands that changed size.</summary>
    public void refit()
    {
        if (currentScene >= FirstRoomScene && currentScene <= LastRoomScene) setUp(currentScene);
    }

    private void setUp(int id)
    {
        if (cameraRoom == null || id < FirstRoomScene || id > LastRoomScene) return;
        var cam = cameraRoom.Transform;
        var (fov, pitch, yaw, shadows, match) = framings[id - 1];
        cameraRoom.FieldOfView = fov;
        cam.EulerAngles = new Vector3(pitch, yaw, 0);
        if (renderSettings != null) renderSettings.ShadowDistance = shadows;
        if (id >= 3) applySofaColors();
        var root = findInScene(id, RoomsPath);
        if (root == null) return;
        var screen = Platform.ScreenSize;
        var groups = new List<RoomCameraFit.Group> { new(cornersUnder(root), freeArea(screen.X > screen.Y)) };
        if (root.Parent?.Find(ShellPath) is { } shell) groups.Add(new(cornersUnder(shell, skip: ViewPart), RoomArea));
        var fitted = RoomCameraFit.position(groups, cam.Rotation, fov, cameraRoom.Aspect);
        if (fitted != null) cam.Position = fitted.Value;
        foreach (var child in root.Children)
        {
            var furniture = child.GameObject.GetComponent<Furniture>();
            if (furniture == null) continue;
            var scaler = furniture.ui?.GameObject.GetComponent<CanvasScaler>();
            if (match != null && scaler != null && furniture.ui != null)
            {
                scaler.MatchWidthOrHeight = match.Value;
                furniture.ui.FitToScreen();
            }
        }
    }

    /// <summary>The room's floor and walls, beside "3D/Room".</summary>
    public const string ShellPath = "Shell";

    /// <summary>The shell's part seen only through the windows, which may run off the screen.</summary>
    public const string ViewPart = "View";

    /// <summary>The corners of every mesh under the object, shown or not: every style of the furniture, the placeholders.</summary>
    private static List<Vector3> cornersUnder(Transform root, string? skip = null)
    {
        var points = new List<Vector3>();
        foreach (var r in root.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.Mesh == null || (skip != null && r.Transform.Parent?.GameObject.Name == skip)) continue;
            var b = r.Mesh.LocalBounds;
            var m = r.Transform.LocalToWorld;
            for (var i = 0; i < 8; i++)
                points.Add(Vector3.Transform(new Vector3(
                    (i & 1) == 0 ? b.Min.X : b.Max.X,
                    (i & 2) == 0 ? b.Min.Y : b.Max.Y,
                    (i & 4) == 0 ? b.Min.Z : b.Max.Z), m));
        }
        return points;
    }

    private void applySofaColors()
    {
        var c = Platform.Store.GetInt(SofaColorKey, 0);
        var tasks = TasksController.instance?.tasks;
        if (tasks == null || tasks.Count == 0) return;
        // Relies on the sofa being the first task in the list and on its model's child order:
        // child 0 is the pillows, child 1 the sofa body. Only variant 0 is coloured.
        var sofa = tasks[0].furniture?.modelOf(0)?.Transform;
        if (sofa != null && sofa.ChildCount > 1)
        {
            paint(sofa.GetChild(1), pick(sofaMaterials, c));
            paint(sofa.GetChild(0), pick(pillowsMaterials, c));
        }
        var ottoman = tasks.Find(t => t.id == OttomanTask)?.furniture?.modelOf(0)?.Transform;
        if (ottoman != null) paint(ottoman, pick(ottomanMaterials, c));
    }

    private static MeshMaterial? pick(MeshMaterial[] materials, int c)
    {
        if (materials.Length == 0) return null;
        // Checked against each array's own length, so one colour index may be valid for the sofa
        // yet fall back to 0 for a shorter pillow or ottoman array.
        if (c < 0 || c >= materials.Length)
        {
            DebugLog.LogWarning($"{SofaColorKey} {c} is not a sofa colour; using colour 0");
            c = 0;
        }
        return materials[c];
    }

    /// <summary>The model's main fabric takes the colour; legs and trims keep theirs.</summary>
    public static void paint(Transform model, MeshMaterial? material)
    {
        if (material == null) return;
        // Inactive renderers are included because a model stays hidden until its task is
        // completed; without them it would later appear in its old material.
        foreach (var r in model.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
            if (r.Slot == MainSlot) r.SharedMaterial = material;
    }

    public const string MainSlot = "main";

    private IEnumerator<Wait> nextRoomRoutine()
    {
        orbit?.stop();
        // The card slides away first.
        yield return Wait.Seconds(Popup.SlideSeconds);
        // Nothing opened in the finished room may act on the fresh one (a style picked there
        // would be written for a task that starts over).
        UIController.hideAllPopups();
        // Only its own buttons close the card; any way the change began, it goes with the room.
        if (UIController.popups.TryGetValue(UIController.RoomFinishedPopup, out var card) && card.IsAlive && card.GameObject.ActiveSelf && !card.isClosing) card.hidePopup();
        Furniture.instance = null;
        RoomUI.instance?.takeBackPointer();
        var oldId = sceneId;
        UIController.instance?.showHideSplash(() => SceneManager.Unload(oldId));
        var store = Platform.Store;
        store.SetInt(SettingKey, store.GetInt(SettingKey, 0) == 0 ? 1 : 0);
        store.SetInt(Room1CompletedKey, 1);
        ROOM_1_COMPLETED = true;
        var tasks = TasksController.instance?.tasks;
        if (tasks != null)
            foreach (var t in tasks)
            {
                t.active = t.activeStarted;
                t.variant = -1;
            }
        // The fresh room's tasks need twice as much: what was ready a moment ago may not be now.
        Badge.updateView();
        changing_ = false;
        StartRoutine(init());
    }

    /// <summary>An object by name or path among the roots of the loaded scene with that build index.</summary>
    private static Transform? findInScene(int buildIndex, string path)
    {
        foreach (var scene in SceneManager.LoadedScenes)
        {
            // During a room change the old and new scenes can be loaded together, and the same
            // path may exist in both; the build index keeps the search in the requested one.
            if (scene.BuildIndex != buildIndex) continue;
            var slash = path.IndexOf('/');
            var rootName = slash < 0 ? path : path[..slash];
            foreach (var root in scene.Roots)
            {
                // For "3D/Room" the root must be named 3D and Room is then looked up beneath it. A
                // matching root without that child does not end the search.
                if (root.Name != rootName) continue;
                if (slash < 0) return root.Transform;
                var found = root.Transform.Find(path[(slash + 1)..]);
                if (found != null) return found;
            }
        }
        return null;
    }
}
