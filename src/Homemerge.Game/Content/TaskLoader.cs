/*
 * Builds the task graph in passes over the files that `JsonContent.ReadFolder` returns. The first
 * pass turns each file into a `Task`, with `parseIcon` and `readLooks` checking its icon and its
 * looks, and records it by id. The second links `opensTasks` once every id is known, so a file may
 * name a task that is read after it. A last walk up the openers refuses cycles. A fault throws a
 * `ContentException` at once, so the caller gets the whole list or nothing.
 */
using Homemerge.Engine.Assets;
using Homemerge.Game.Board;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Content;

/// <summary>
/// Reads the tasks of Content/Tasks in file-name order and resolves their items and follow-up
/// tasks. A follow-up that would open the first task again, or a task opened twice, is refused:
/// re-opening a completed task would drop the variant its player chose.
/// </summary>
public static class TaskLoader
{
    public const string Folder = "Tasks";

    public static List<Task> load(string root, IReadOnlyList<Item> items)
    {
        var files = JsonContent.ReadFolder(root, Folder, ContentJson.Files.TaskFile);
        var byItem = new Dictionary<string, Item>(StringComparer.Ordinal);
        // The first item with a given id wins; later duplicates are ignored. Ids match by exact
        // case.
        foreach (var item in items) byItem.TryAdd(item.id, item);
        var tasks = new List<Task>();
        var byId = new Dictionary<string, (Task Task, string File, TaskFile Data)>(StringComparer.Ordinal);
        foreach (var (file, data) in files)
        {
            // Built before the id check, so the error for a missing id still has an entry to name.
            var entry = data.id is { Length: > 0 } ? $"task '{data.id}'" : "task";
            if (string.IsNullOrWhiteSpace(data.id)) throw new ContentException(file, entry, "has no id");
            if (byId.ContainsKey(data.id)) throw new ContentException(file, entry, "is defined twice");
            var icon = parseIcon(data.taskIcon, file, entry);
            var task = new Task
            {
                id = data.id,
                title = data.title,
                desc = data.desc,
                taskIcon = icon,
                activeStarted = data.activeStarted,
            };
            readLooks(task, data, file, entry);
            foreach (var row in data.itemsCount)
            {
                if (!byItem.TryGetValue(row.item, out var item)) throw new ContentException(file, entry, $"requirement '{row.item}' names no item");
                if (row.count < 1) throw new ContentException(file, entry, $"requirement '{row.item}' asks for {row.count}");
                task.itemsCount.Add(new ItemCount { item = item, count = row.count });
            }
            foreach (var id in data.rewards)
                task.rewards.Add(byItem.TryGetValue(id, out var reward) ? reward : throw new ContentException(file, entry, $"reward '{id}' names no item"));
            tasks.Add(task);
            // The file name and raw data are kept for the second pass, which needs both to resolve
            // follow-ups and report errors.
            byId[task.id] = (task, file, data);
        }
        if (tasks.Count == 0) throw new ContentException(Folder, "folder", "holds no task");

        // Maps a follow-up to the one task that opens it, the reverse of `opensTasks`.
        var openedBy = new Dictionary<Task, Task>();
        foreach (var (task, file, data) in byId.Values)
        {
            foreach (var id in data.opensTasks)
            {
                var entry = $"task '{task.id}'";
                if (!byId.TryGetValue(id, out var next)) throw new ContentException(file, entry, $"opensTasks '{id}' names no task");
                if (next.Task.activeStarted) throw new ContentException(file, entry, $"opens '{id}', which is active from the start");
                // This also catches an id listed twice in the same file; the message then names
                // the task itself as the other opener.
                if (openedBy.TryGetValue(next.Task, out var other))
                    throw new ContentException(file, entry, $"opens '{id}', which '{other.id}' opens too");
                openedBy[next.Task] = task;
                task.opensTasks.Add(next.Task);
            }
        }
        // Each task has at most one opener and none reopens a start task, so a cycle is the last way back.
        foreach (var task in tasks)
        {
            // Climbs from opener to opener until a task has none. If A opens B, B opens C and C
            // opens A, the climb from A visits A, C, B and then A again, where `Add` returns
            // false. Without `seen` that climb would not end.
            var seen = new HashSet<Task>();
            for (var t = task; openedBy.TryGetValue(t, out var parent); t = parent)
                if (!seen.Add(t)) throw new ContentException(byId[task.id].File, $"task '{task.id}'", "is opened again by a task that follows it");
        }
        return tasks;
    }

    private static TaskIcon parseIcon(string name, string file, string entry)
    {
        // `TryParse` also accepts a numeric string that matches no member, so `IsDefined` has to
        // refuse it. Case counts: "hammer" fails.
        if (!Enum.TryParse<TaskIcon>(name, ignoreCase: false, out var icon) || !Enum.IsDefined(icon))
            throw new ContentException(file, entry, $"taskIcon '{name}' is not Hammer, Brush or Box");
        return icon;
    }

    /// <summary>The homes' own titles, descriptions and icons, keyed by setting index.</summary>
    private static void readLooks(Task task, TaskFile data, string file, string entry)
    {
        if (data.settings == null) return;
        foreach (var (key, look) in data.settings)
        {
            // `NumberStyles.None` allows digits only, so "-1" and " 1" fail to parse and just the
            // upper bound is left to test.
            if (!int.TryParse(key, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var setting) || setting > RoomController.LastSetting)
                throw new ContentException(file, entry, $"settings '{key}' is not a setting index 0 to {RoomController.LastSetting}");
            if (look == null) continue;
            // A title left out stays null and is accepted; one that is present but blank is
            // refused.
            if (look.title is { } t && string.IsNullOrWhiteSpace(t)) throw new ContentException(file, entry, $"settings '{key}' has an empty title");
            TaskIcon? icon = look.taskIcon == null ? null : parseIcon(look.taskIcon, file, entry);
            task.looks[setting] = new TaskLook(look.title, look.desc, icon);
        }
    }
}
