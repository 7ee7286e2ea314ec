using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Storage;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using Homemerge.Testing;
using Homemerge.Testing.Saves;

namespace Homemerge.Game.Tests.App;

/// <summary>A save that stops taking commits (a full disk) is told to the player, not only to the log.</summary>
[Collection("Game")]
public sealed class SaveFailureTests
{
    [Fact]
    public void a_save_that_stops_taking_commits_is_told_on_screen_again_while_it_lasts_and_logged_once()
    {
        // Commits fail while the disk is full, as SQLite's would.
        var full = false;
        var durable = 0;
        var store = new ObservedStore(new MemoryPreferenceStore())
        {
            BeforeCommit = _ =>
            {
                if (full) throw new IOException("The save at test.db could not be written: database or disk is full");
            },
            AfterCommit = _ => durable++,
        };
        var log = new CapturingLogSink();
        DebugLog.AddSink(log);
        try
        {
            using var host = HeadlessHost.Start(store);
            host.Frames(2);
            Assert.Null(Toast.current);

            full = true;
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
            full = false;
            var before = durable;
            host.Step(Toast.ShownSeconds + 1);
            Assert.True(durable > before);
            host.Step(Engine.Loop.FrameLoop.SaveFailedRepeatSeconds + 1);
            Assert.Null(Toast.current);
        }
        finally
        {
            DebugLog.RemoveSink(log);
        }
    }
}
