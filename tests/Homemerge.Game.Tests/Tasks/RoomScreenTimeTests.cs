/*
 * Switches between the board and room screens while the host's clock runs, and checks that energy,
 * an emptied source and a bubble catch up once the board is back. The objects on the hidden screen
 * are inactive, so elapsed time must be made up on return. The frames stepped after the switch
 * give them the chance to do so.
 */
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tests.Support;
using Homemerge.Game.Ui;
using B = Homemerge.Game.Tests.Support.Board;

namespace Homemerge.Game.Tests.Tasks;

/// <summary>
/// The board's clocks live on the board screen, which the room screen switches off: time spent
/// in the room must still count when the player comes back.
/// </summary>
[Collection("Game")]
public sealed class RoomScreenTimeTests
{
    private static void show(string screen) => UIController.screens[screen].showScreen_();

    [Fact]
    public void energy_comes_back_while_the_room_is_shown()
    {
        using var host = B.emptyBoard();
        var energy = Currency.energy!;
        energy.value = 50;
        show(UIController.RoomScreen);
        Assert.False(energy.GameObject.ActiveInHierarchy);

        // Ten minutes bring 5 energy, one for every 120 seconds, so 50 becomes 55. The further 120
        // seconds on the board add one more, which shows that the timer runs on normally.
        host.Step(600, 0.5);
        show(UIController.BoardScreen);
        host.Frames(1);

        Assert.Equal(55, energy.value);
        Assert.True(energy.isEnergyTimerRunning);
        host.Step(120, 0.5);
        Assert.Equal(56, energy.value);
    }

    [Fact]
    public void an_empty_source_refills_and_counts_down_again_after_the_room()
    {
        using var host = B.emptyBoard();
        var item = B.item("Toolbox_2");
        // Set on the item before the chip is put down, so the times below do not depend on the
        // content.
        item.rechargeDuration = 60;
        var source = B.put(item.id, 10);
        source.dropsLeft = 0;
        source.lastDropTime = host.Clock.UtcNow;
        host.Frames(2);
        Assert.False(source.dropAvailable);

        show(UIController.RoomScreen);
        host.Step(20, 0.5);
        show(UIController.BoardScreen);
        host.Frames(1);
        Assert.True(source.currentDropTimerRoutine is { IsRunning: true });
        Assert.True(source.rechargeTimerIcon.ActiveSelf);

        // 20 seconds in the room and 41 here make 61, just past the 60 of the recharge. Had the
        // time in the room been lost, the source would still be empty.
        host.Step(41, 0.5);
        Assert.True(source.dropAvailable);
        Assert.False(source.rechargeTimerIcon.ActiveSelf);
    }

    [Fact]
    public void a_bubble_that_expired_in_the_room_is_a_coin_when_the_board_comes_back()
    {
        using var host = B.emptyBoard();
        var chip = B.put("Tool_3", 10);
        chip.isBubble = true;
        chip.bubbleCreatedTime = host.Clock.UtcNow;
        host.Frames(1);
        show(UIController.RoomScreen);
        host.Step(70, 0.5);
        show(UIController.BoardScreen);
        host.Frames(3);
        // The old chip is gone and a new one lies in the same cell, so code must not hold on to
        // the bubble's chip.
        Assert.False(chip.IsAlive);
        Assert.Equal("Coin_3", B.chipIn(10)?.item.id);
    }
}
