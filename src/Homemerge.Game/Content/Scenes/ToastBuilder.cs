using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>The toast: a dark rounded pill near the top middle of the screen, in a layer over the popups, taking no taps.</summary>
public static class ToastBuilder
{
    /// <summary>Above the popups (a failed purchase in a popup is told too), below chips flying to a counter.</summary>
    public const int SortingOrder = MainSceneBuilder.PopupsSortingOrder + 5;

    public static readonly Vector2 Size = new(860, 100);

    public static Toast build(Transform canvas)
    {
        var root = stretched("Toast", canvas);
        var layer = root.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = SortingOrder;
        var toast = root.AddComponent<Toast>();
        var pill = placed("Pill", root.Transform, new Vector2(0.5f, 1f), Size, new Vector2(0, -300));
        toast.pill = pill;
        toast.background = image(pill, Sprite.Rounded(1f), Theme.TimerTag.WithAlpha(0.92f));
        toast.messageText = text(stretched("MessageText", pill.Transform, 12), "", Readability.MinTextSize, Theme.Cream);
        pill.SetActive(false);
        return toast;
    }
}
