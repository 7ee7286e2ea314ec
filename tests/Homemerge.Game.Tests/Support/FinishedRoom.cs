using Homemerge.Engine.Scene;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using Homemerge.Testing;

namespace Homemerge.Game.Tests.Support;

/// <summary>The "Room finished" card as a player meets it: waited for after the last task, and gone on from with Continue.</summary>
public static class FinishedRoom
{
    /// <summary>Longest the moment before the card takes: the piece settling, the look around, the fade.</summary>
    public const double MomentSeconds = 10;

    public static bool cardUp => UIController.isPopupOpen(UIController.RoomFinishedPopup);

    public static RoomFinishedPopup card => UIController.popups[UIController.RoomFinishedPopup].GameObject.GetComponent<RoomFinishedPopup>()!;

    /// <summary>Steps until the card is up and slid in; fails when it does not come.</summary>
    public static void waitForCard(HeadlessHost host)
    {
        for (var waited = 0.0; !cardUp; waited += 0.1)
        {
            Assert.True(waited < MomentSeconds, "the finished room shows no card");
            host.Step(0.1);
        }
        host.Step(0.3);
    }

    /// <summary>Taps Continue on the card and lets the change to the next home run.</summary>
    public static void pressContinue(HeadlessHost host)
    {
        host.Tap(card.continueButton!.GameObject);
        host.Step(2);
    }
}
