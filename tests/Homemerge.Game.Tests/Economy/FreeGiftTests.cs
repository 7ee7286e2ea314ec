using System.Numerics;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Storage;
using Homemerge.Game.Content.Scenes;
using Homemerge.Game.Economy;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Economy;

/// <summary>The room's free gift claimed: the chest is seen flying to the way to the board, and is stored from the tap.</summary>
[Collection("Game")]
public sealed class FreeGiftTests
{
    private static Vector2 flat(Vector3 v) => new(v.X, v.Y);

    [Fact]
    public void the_claimed_chest_flies_from_the_gift_to_play_and_a_game_closed_mid_flight_keeps_it()
    {
        var store = new MemoryPreferenceStore();
        int stored;
        {
            using var host = HeadlessHost.Start(store, openRoom: true);
            var gift = TimerController.timers["FreeGift"].GameObject.GetComponent<FreeGift>()!;
            host.Step(61);
            Assert.True(gift.ready);
            var chest = gift.flyingChest!;
            Assert.Equal(GiftButtonBuilder.ChestName, chest.GameObject.Name);
            Assert.False(chest.GameObject.ActiveInHierarchy);
            var play = gift.flyTarget!;
            Assert.Equal(RoomScreenBuilder.PlayButton, play.GameObject.Name);
            var before = StorageController.instance!.queued.Count;

            host.Tap(gift.Transform.Find("Face")!.GameObject);
            // In the storage from the tap on, not from the landing.
            stored = StorageController.instance.queued.Count;
            Assert.Equal(before + 1, stored);
            Assert.True(chest.GameObject.ActiveInHierarchy);
            Assert.Same(gift.reward!.icon, chest.Sprite);
            var start = flat(gift.Transform.Position);
            var end = flat(play.Position);
            var path = Vector2.Distance(start, end);
            Assert.True(path > 100, "the gift and Play stand apart");
            Assert.True(Vector2.Distance(flat(chest.Transform.Position), start) < path * 0.1f, "the chest leaves from the gift");

            // Halfway through it is on its way, nearer Play than it was.
            host.Step(FreeGift.FlightSeconds * 0.7);
            var midway = Vector2.Distance(flat(chest.Transform.Position), end);
            Assert.InRange(midway, path * 0.05f, path * 0.95f);
            Assert.True(chest.GameObject.ActiveInHierarchy);
        }
        {
            // Closed mid-flight: the chest is in the storage all the same, and nothing flies on start.
            using var host = HeadlessHost.Start(store, openRoom: true);
            host.Frames(2);
            Assert.Equal(stored, StorageController.instance!.queued.Count);
            Assert.Equal("BrownChest_1", StorageController.instance.queued[^1]);
            var gift = TimerController.timers["FreeGift"].GameObject.GetComponent<FreeGift>()!;
            Assert.False(gift.flyingChest!.GameObject.ActiveInHierarchy);
        }
    }

    [Fact]
    public void the_chest_lands_on_play_and_goes_and_a_second_claim_flies_it_again()
    {
        using var host = HeadlessHost.Start(openRoom: true);
        var gift = TimerController.timers["FreeGift"].GameObject.GetComponent<FreeGift>()!;
        host.Step(61);
        host.Tap(gift.Transform.Find("Face")!.GameObject);
        var chest = gift.flyingChest!;
        var end = flat(gift.flyTarget!.Position);
        var path = Vector2.Distance(flat(gift.Transform.Position), end);
        var last = Vector2.Zero;
        var frames = 0;
        for (; chest.GameObject.ActiveSelf && frames < 120; frames++)
        {
            last = flat(chest.Transform.Position);
            host.Frames(1);
        }
        Assert.False(chest.GameObject.ActiveSelf);
        Assert.InRange(frames * HeadlessHost.FrameSeconds, FreeGift.FlightSeconds - 0.05, FreeGift.FlightSeconds + 0.05);
        // Its last frame on show is at Play, a frame's flight short at most.
        Assert.True(Vector2.Distance(last, end) < path * 0.1f, "the chest reaches Play");
        host.Step(0.1);
        Assert.False(chest.GameObject.ActiveSelf);

        // The next period over, the next claim starts from the gift again.
        host.Jump(gift.timer!.duration + 1);
        host.Frames(2);
        Assert.True(gift.ready);
        host.Tap(gift.Transform.Find("Face")!.GameObject);
        Assert.True(chest.GameObject.ActiveSelf);
        Assert.True(Vector2.Distance(flat(chest.Transform.Position), flat(gift.Transform.Position)) < 40);
    }
}
