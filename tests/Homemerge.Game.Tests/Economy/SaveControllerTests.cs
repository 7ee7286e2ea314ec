/*
 * Exercises SaveController's direct writes, its synced log, and the hold-back that keeps values in
 * memory until dontRestore releases them. The controller's state is static, so the constructor
 * resets the process and then installs a memory store and a capturing log. The tests read those
 * two to see what was written and printed.
 */
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Loop;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Game.Economy;

namespace Homemerge.Game.Tests.Economy;

[Collection("Game")]
public sealed class SaveControllerTests : IDisposable
{
    private readonly CapturingLogSink log = new();
    private readonly MemoryPreferenceStore store = new();

    /// <summary>
    /// Runs before each test. The reset comes first, so that it can't undo the store and the sink
    /// installed after it.
    /// </summary>
    public SaveControllerTests()
    {
        ProcessState.Reset();
        Platform.Store = store;
        DebugLog.AddSink(log);
    }

    /// <summary>
    /// The list of sinks outlives the test object, so without this a later test would still log
    /// into this one.
    /// </summary>
    public void Dispose() => DebugLog.RemoveSink(log);

    private sealed class Empty(string name) : ISceneBuilder
    {
        public string Name => name;

        public void Build(Scene scene)
        {
        }
    }

    /// <summary>
    /// Builds eleven empty scenes, so indices 0 to 10 exist and the highest row of the theory can
    /// be loaded.
    /// </summary>
    private static void activeSceneIndex(int index)
    {
        SceneManager.SetBuildList(Enumerable.Range(0, 11).Select(i => new Empty("S" + i)));
        SceneManager.Load(index);
    }

    [Fact]
    public void save_writes_each_type_at_once_and_logs_nothing_unless_synced()
    {
        SaveController.save("A", 5);
        SaveController.save("B", 1.5f);
        SaveController.save("C", "x");
        Assert.Equal(5, store.GetInt("A"));
        Assert.Equal(1.5f, store.GetFloat("B"));
        Assert.Equal("x", store.GetString("C"));
        Assert.Empty(log.Lines);
    }

    /// <summary>
    /// The number lines are expected in every scene, ahead of the string line, because the list is
    /// compared in order. Scenes 0 and 4 sit just outside the range that prints strings.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(10, true)]
    public void synced_prints_numbers_everywhere_and_strings_only_in_scenes_1_to_3_and_10(int sceneIndex, bool stringLogged)
    {
        activeSceneIndex(sceneIndex);
        SaveController.synced = true;
        SaveController.save("N", 7);
        SaveController.save("F", 0.25f);
        SaveController.save("S", "hello");
        var expected = new List<string> { "save: N = 7", "save: F = 0.25" };
        if (stringLogged) expected.Add("save: S = hello");
        Assert.Equal(expected, log.Messages);
    }

    [Fact]
    public void hold_back_counts_one_second_and_dontRestore_unlocks_and_writes_the_held_values()
    {
        var go = new GameObject("Save");
        var panel = new GameObject("RestorePopup");
        var controller = go.AddComponent<SaveController>();
        controller.restorePopup = panel;
        Assert.False(SaveController.canSave);
        // Sixty frames of a sixtieth make one second; the extra one keeps the count from hanging
        // on rounding.
        for (var i = 0; i < 61; i++) FrameLoop.RunFrame(1 / 60.0);
        Assert.Equal(1, SaveController.waitTimer);
        Assert.False(SaveController.canSave);

        SaveController.intPull["I"] = 3;
        SaveController.stringPull["T"] = "v";
        // Called twice on purpose: the second call must leave the unlocked state and the written
        // values as they are.
        controller.dontRestore();
        controller.dontRestore();
        Assert.True(SaveController.canSave);
        Assert.Equal(3, store.GetInt("I"));
        Assert.Equal("v", store.GetString("T"));
        Assert.False(panel.ActiveSelf);
    }

    [Fact]
    public void dontRestore_with_empty_maps_writes_no_key()
    {
        // No popup is assigned here, so dontRestore also has to cope with a missing restorePopup.
        var controller = new GameObject("Save").AddComponent<SaveController>();
        controller.dontRestore();
        Assert.Empty(store.Keys);
        Assert.True(SaveController.canSave);
    }

    /// <summary>
    /// Each of the seven keys prints its own line and then a mark. The first six get "!" and the
    /// last one "!vv", so order and mark are both checked.
    /// </summary>
    [Fact]
    public void testRegex_marks_string_and_float_keys()
    {
        var controller = new GameObject("Save").AddComponent<SaveController>();
        controller.testRegex();
        Assert.Equal(new[]
        {
            "s: RIVALS_LAST_UPDATE", "!", "s: RIVAL_44_SCORE", "!", "s: userDataLocal", "!", "s: DAILY_DEALS_IDS", "!",
            "s: LAST_MATCHES", "!", "s: sdfsdTimer", "!", "s: RIVAL_sddd_FREQUENCY_UPDATE", "!vv",
        }, log.Messages);
    }
}
