using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Tasks;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>The red counter in a button's corner: how many tasks can be completed now.</summary>
public static class BadgeBuilder
{
    public static Badge build(Transform button)
    {
        var go = placed("Badge", button, new Vector2(1f, 1f), new Vector2(64, 64), new Vector2(-14, -14));
        image(go, Sprite.CircleShape, Theme.Close);
        image(stretched("Edge", go.Transform), Sprite.RingShape(4f), Color.White);
        var badge = go.AddComponent<Badge>();
        badge.type = BadgeType.Tasks;
        badge.counterText = text(stretched("CounterText", go.Transform, 6), "0", Readability.MinTextSize, Color.White);
        // It shows only while a task can be completed, and rocks to draw the eye to it.
        var rock = go.AddComponent<Anim>();
        rock.duration = 0.5f;
        rock.anims.Add(new AnimSettings { animType = AnimType.Shake, endValue = 12f, animEase = Ease.InOutQuad });
        return badge;
    }
}
