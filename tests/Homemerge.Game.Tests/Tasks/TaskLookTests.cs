/*
 * Checks that a task's title, description and icon depend on the stored home setting, with the
 * task's shared values used for whatever a home leaves out. The first tests read the shipped
 * content, through a running game or straight from the loader. The others work on a temporary copy
 * of the content, rewrite the sofa's settings in it, and look either at what the task then shows
 * or at the error that stops the load.
 */
using Homemerge.Engine.Storage;
using Homemerge.Game.Content;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Task = Homemerge.Game.Tasks.Task;

namespace Homemerge.Game.Tests.Tasks;

/// <summary>Each home names its own tasks: the title, description and bubble icon follow the setting on show.</summary>
[Collection("Game")]
public sealed class TaskLookTests
{
    /// <summary>
    /// Single throws unless exactly one task has the id, so a missing or doubled id fails at once.
    /// </summary>
    private static Task task(string id) => TasksController.instance!.tasks.Single(t => t.id == id);

    [Theory]
    // task, setting, title shown, icon shown
    [InlineData("1_Task_1_1", 0, "A Seat by the Sea", TaskIcon.Hammer)]
    [InlineData("1_Task_1_1", 1, "Home from Work", TaskIcon.Hammer)]
    [InlineData("1_Task_2_3", 0, "A View of the Sea", TaskIcon.Brush)]
    [InlineData("1_Task_2_3", 1, "A Gallery Wall", TaskIcon.Hammer)]
    [InlineData("1_Task_3_5", 0, "The Finishing Touch", TaskIcon.Box)]
    [InlineData("1_Task_3_5", 1, "Fire in the Flat", TaskIcon.Hammer)]
    public void the_task_popup_and_the_bubble_show_the_homes_own_title_and_icon(string id, int setting, string title, TaskIcon icon)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(RoomController.SettingKey, setting);
        using var host = HeadlessHost.Start(store, openRoom: true);
        host.Step(1);
        var t = task(id);
        Assert.Equal(title, t.title);
        Assert.Equal(icon, t.taskIcon);
        // Opened, as a player finds it: the popup's ribbon and the bubble's picture.
        t.activate();
        var furniture = t.furniture!;
        furniture.updateView();
        // The icon's number is used as the child index, so the pictures under taskIcons must stand
        // in the same order as the values of TaskIcon.
        Assert.True(furniture.taskIcons!.GetChild((int)icon).GameObject.ActiveSelf, $"the bubble does not show the {icon}");
        Assert.Single(furniture.taskIcons.Children, c => c.GameObject.ActiveSelf);
        furniture.taskClick();
        host.Step(0.3);
        var popup = UIController.popups[UIController.TaskPopup].GameObject.GetComponent<TaskPopup>()!;
        Assert.Equal(title, popup.titleText!.Value);
        Assert.Equal(t.desc, popup.descText!.Value);
    }

    [Fact]
    public void every_task_reads_differently_in_the_two_homes_and_the_ids_stay_the_same()
    {
        var tasks = ContentLibrary.load(HeadlessHost.DefaultContentFolder).tasks;
        var store = new MemoryPreferenceStore();
        // The store is a static shared with other tests. It is swapped for a private one because
        // the tasks look up the setting there, and put back in the finally block even when a check
        // fails.
        var saved = Engine.Core.Platform.Store;
        Engine.Core.Platform.Store = store;
        try
        {
            // The same task objects are read for both homes; only the stored setting changes in
            // between. The texts are copied into an array straight away, so the later switch to
            // the other home cannot alter them.
            string[] read(int setting)
            {
                store.SetInt(RoomController.SettingKey, setting);
                return tasks.Select(t => t.title + " / " + t.desc).ToArray();
            }
            var seaside = read(0);
            var city = read(1);
            Assert.Equal(18, tasks.Count);
            Assert.All(tasks, t => Assert.StartsWith("1_Task_", t.id));
            // Compares the homes task by task, as both arrays follow the order of the task list.
            for (var i = 0; i < tasks.Count; i++) Assert.NotEqual(seaside[i], city[i]);
            // Two tasks with one title in a home would read as the same job twice.
            Assert.Equal(seaside.Length, seaside.Distinct().Count());
            Assert.Equal(city.Length, city.Distinct().Count());
        }
        finally
        {
            Engine.Core.Platform.Store = saved;
        }
    }

    /// <summary>
    /// Replaces the text from the "settings" key up to the "activeStarted" key. Both keys must be
    /// in the file in that order, as a key that is not found gives -1 and the slice throws. The
    /// replacement has to bring its own trailing comma; an empty one removes the field altogether.
    /// </summary>
    private static void writeSofa(string root, string settings)
    {
        var file = Path.Combine(root, "Tasks", "1_Task_1_1.json");
        var json = File.ReadAllText(file);
        var at = json.IndexOf("\"settings\"", StringComparison.Ordinal);
        var end = json.IndexOf("\"activeStarted\"", StringComparison.Ordinal);
        File.WriteAllText(file, json[..at] + settings + json[end..]);
    }

    /// <summary>
    /// Each field falls back by itself: a home that names only a title keeps the shared description
    /// and icon. In the last row the description belongs to home 0, so home 1 takes the icon and
    /// not the "Sand".
    /// </summary>
    [Theory]
    // the sofa's settings field; what the city then shows: title, description, icon
    [InlineData("", "A Seat by the Sea", "Bring in a cosy sofa", TaskIcon.Hammer)]
    [InlineData("\"settings\": {},", "A Seat by the Sea", "Bring in a cosy sofa", TaskIcon.Hammer)]
    [InlineData("\"settings\": { \"1\": { \"title\": \"Loft Sofa\" } },", "Loft Sofa", "Bring in a cosy sofa", TaskIcon.Hammer)]
    [InlineData("\"settings\": { \"1\": { \"taskIcon\": \"Box\" }, \"0\": { \"desc\": \"Sand\" } },", "A Seat by the Sea", "Bring in a cosy sofa", TaskIcon.Box)]
    public void a_task_without_a_homes_own_look_loads_and_shows_the_shared_one(string settings, string title, string desc, TaskIcon icon)
    {
        // The test rewrites a file, so it works on a copy and deletes it afterwards. The host is
        // declared inside the try block and is therefore disposed before its folder goes.
        var root = ContentCopy.make();
        try
        {
            writeSofa(root, settings);
            var store = new MemoryPreferenceStore();
            store.SetInt(RoomController.SettingKey, 1);
            using var host = HeadlessHost.Start(store, contentFolder: root);
            var sofa = task("1_Task_1_1");
            Assert.Equal((title, desc, icon), (sofa.title, sofa.desc, sofa.taskIcon));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// Each row spoils one thing: a home that does not exist, a key that is no number, a negative
    /// one, an unknown icon, a blank title and a misspelt field. The second value is a piece of
    /// text the message must contain, so that the mistake can be found.
    /// </summary>
    [Theory]
    [InlineData("\"settings\": { \"2\": { \"title\": \"Attic\" } },", "settings '2'")]
    [InlineData("\"settings\": { \"city\": { \"title\": \"Attic\" } },", "settings 'city'")]
    [InlineData("\"settings\": { \"-1\": { \"title\": \"Attic\" } },", "settings '-1'")]
    [InlineData("\"settings\": { \"1\": { \"taskIcon\": \"Saw\" } },", "taskIcon 'Saw'")]
    [InlineData("\"settings\": { \"1\": { \"title\": \" \" } },", "empty title")]
    [InlineData("\"settings\": { \"1\": { \"titel\": \"Loft\" } },", "titel")]
    public void a_homes_look_that_names_no_home_or_no_icon_stops_the_start_with_the_file(string settings, string problem)
    {
        var root = ContentCopy.make();
        try
        {
            writeSofa(root, settings);
            // The load itself must fail, before any game starts. The error names the file relative
            // to the content folder, with a forward slash.
            var e = Assert.Throws<ContentException>(() => ContentLibrary.load(root));
            Assert.Equal("Tasks/1_Task_1_1.json", e.File);
            Assert.Contains(problem, e.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
