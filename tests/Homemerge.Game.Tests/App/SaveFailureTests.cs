using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Game.App;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;

namespace Homemerge.Game.Tests.App;

/// <summary>A save that stops taking commits (a full disk) is told to the player, not only to the log.</summary>
[Collection("Game")]
public sealed class SaveFailureTests
{
    /// <summary>A store whose commits fail while <see cref="Full"/> is set, as a full disk would.</summary>
    private sealed class FillingStore : IPreferenceStore
    {
        private readonly MemoryPreferenceStore inner = new();

        public bool Full { get; set; }

        public int Commits { get; private set; }

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public float GetFloat(string key, float defaultValue = 0f) => inner.GetFloat(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        public void SetInt(string key, int value) => inner.SetInt(key, value);

        public void SetFloat(string key, float value) => inner.SetFloat(key, value);

        public void SetString(string key, string value) => inner.SetString(key, value);

        public bool HasKey(string key) => inner.HasKey(key);

        public void DeleteKey(string key) => inner.DeleteKey(key);

        public void DeleteAll() => inner.DeleteAll();

        public void Commit()
        {
            if (Full) throw new IOException("The save at test.db could not be written: database or disk is full");
            Commits++;
        }
    }

    [Fact]
    public void a_save_that_stops_taking_commits_is_told_on_screen_again_while_it_lasts_and_logged_once()
    {
        var store = new FillingStore();
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        try
        {
            using var host = HeadlessHost.Start(store);
            host.Frames(2);
            Assert.Null(Toast.current);

            store.Full = true;
            host.Frames(1);
            Assert.Equal(SaveController.NotSavedText, Toast.current);

            // Told again only after a while, not at every failed frame.
            host.Step(Toast.ShownSeconds + 1);
            Assert.Null(Toast.current);
            host.Step(Engine.Loop.FrameLoop.SaveFailedRepeatSeconds - Toast.ShownSeconds - 2);
            Assert.Null(Toast.current);
            host.Step(2);
            Assert.Equal(SaveController.NotSavedText, Toast.current);
            Assert.Single(log.Messages, m => m.Contains("disk is full"));

            // Room again: commits go through and nothing more is told.
            store.Full = false;
            var before = store.Commits;
            host.Step(Toast.ShownSeconds + 1);
            Assert.True(store.Commits > before);
            host.Step(Engine.Loop.FrameLoop.SaveFailedRepeatSeconds + 1);
            Assert.Null(Toast.current);
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }
}
