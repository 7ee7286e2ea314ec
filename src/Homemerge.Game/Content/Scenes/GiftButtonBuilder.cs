using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Economy;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;
using Timer = Homemerge.Game.Economy.Timer;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The free gift's round button in the room's bottom left corner: it glows and rocks while the
/// gift is ready, and shows the time to the next one under it while the period runs.
/// </summary>
public static class GiftButtonBuilder
{
    public const string Name = "GiftButton";

    public static Timer build(Transform parent, GiftTimer gift)
    {
        FreeGift? free = null;
        var root = RoomScreenBuilder.roundButton(Name, parent, new Vector2(0f, 0f), new Vector2(130, RoomScreenBuilder.buttonRowY), "Ui/gift", "Gift", () => free?.claim());
        free = root.AddComponent<FreeGift>();

        // Behind the face: a soft halo that breathes while the gift waits.
        var glow = placed("ReadyGlow", root.Transform, new Vector2(0.5f, 0.5f), new Vector2(230, 230), Vector2.Zero);
        glow.Transform.SiblingIndex = 0;
        var halo = image(glow, Sprite.CircleShape, Theme.Glow.WithAlpha(0.7f));
        var pulse = glow.AddComponent<Anim>();
        pulse.duration = 0.9f;
        pulse.image = halo;
        pulse.anims.Add(new AnimSettings { animType = AnimType.Size, endValue = 1.15f, animEase = Ease.OutQuad });
        pulse.anims.Add(new AnimSettings { animType = AnimType.Alpha, endValue = 0.15f, animEase = Ease.InQuad });

        // The ready picture rocks; while the period runs a still, faded one stands in for it.
        var idle = root.Transform.Find("Icon")!.GameObject;
        idle.GetComponent<Image>()!.Color = Color.White.WithAlpha(0.55f);
        var readyIcon = placed("ReadyIcon", root.Transform, new Vector2(0.5f, 0.5f), RoomScreenBuilder.RoundIconSize, RoomScreenBuilder.RoundIconOffset);
        readyIcon.Transform.SiblingIndex = idle.Transform.SiblingIndex + 1;
        picture(readyIcon, "Ui/gift");
        var rock = readyIcon.AddComponent<Anim>();
        rock.duration = 0.35f;
        rock.anims.Add(new AnimSettings { animType = AnimType.Shake, endValue = 8f, animEase = Ease.InOutQuad });

        var tag = placed("CountdownTag", root.Transform, new Vector2(0.5f, 0f), new Vector2(200, 64), new Vector2(0, -22));
        image(tag, Sprite.Rounded(1f), Theme.TimerTag);
        var countdown = text(stretched("TimerText", tag.Transform, 6), "", Readability.MinTextSize, Theme.Cream);

        // Over the room, of any colour: a heavy dark outline carries it.
        var claimed = text(placed("ClaimedText", root.Transform, new Vector2(0.5f, 1f), new Vector2(560, 70), new Vector2(230, 34)), "Chest added to Rewards!", Readability.MinTextSize, Color.White);
        claimed.Outline = Theme.Ink;
        claimed.GameObject.SetActive(false);

        var timer = root.AddComponent<Timer>();
        timer.title = gift.title;
        timer.firstDuration = gift.firstDuration;
        timer.duration = gift.duration;
        timer.activeGOs.Add(glow);
        timer.activeGOs.Add(readyIcon);
        timer.inactiveGOs.Add(tag);
        timer.inactiveGOs.Add(idle);
        timer.button = root.GetComponent<Button>();
        timer.timerText = countdown;
        timer.timerAdditionalStr = "";

        free.timer = timer;
        free.reward = gift.reward;
        free.claimedText = claimed;
        free.flyingChest = buildChest(parent, gift.reward);
        free.flyTarget = parent.Find(RoomScreenBuilder.PlayButton);
        return timer;
    }

    public const string ChestName = "FlyingChest";

    /// <summary>The gift's picture in flight: over everything on the screen, and no obstacle to a tap.</summary>
    private static Image buildChest(Transform parent, Board.Item reward)
    {
        var chest = placed(ChestName, parent, new Vector2(0.5f, 0.5f), new Vector2(130, 130), Vector2.Zero);
        var layer = chest.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = 30;
        layer.HitTesting = false;
        var picture = image(chest, reward.icon, Color.White);
        chest.SetActive(false);
        return picture;
    }
}
