using System.Numerics;
using Homemerge.Engine.Analytics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Diagnostics;
using Homemerge.Engine.Input;
using Homemerge.Engine.Rendering;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Tweens;
using Homemerge.Engine.Ui;
using Homemerge.Game.Analytics;
using Homemerge.Game.Audio;
using Homemerge.Game.Tasks;

namespace Homemerge.Game.Ui;

/// <summary>
/// A window: a popup that slides up over the game, a screen of which one is shown at a time,
/// or a panel that replaces its siblings. Which one depends on the list it is registered in.
/// </summary>
public sealed class Popup : Component
{
    public const float OffScreen = -2080f;
    public const float SlideSeconds = 0.2f;

    // Shorter for a player who asked for less motion.
    private static float slideSeconds => PlayerSettings.slideSeconds(SlideSeconds);

    /// <summary>The body that slides; without it the window appears and vanishes at once.</summary>
    public RectTransform? tween;

    private Canvas? canvas => GameObject.GetComponent<Canvas>();

    /// <summary>The dim layer behind the body: it fades in and out over the slide instead of cutting.</summary>
    public Image? backdrop { get; private set; }
    private float backdropAlpha;

    /// <summary>Takes the backdrop at the colour it is built with, which is where its fade in ends.</summary>
    public void fadesBackdrop(Image image)
    {
        backdrop = image;
        backdropAlpha = image.Color.A;
    }

    private void fadeBackdrop(float from, float to)
    {
        if (backdrop == null) return;
        TweenRunner.Kill(backdrop, complete: false);
        // Only its colour changes: it takes taps (and closes the popup) all along.
        backdrop.Color = backdrop.Color.WithAlpha(from);
        TweenRunner.Fade(backdrop, to, slideSeconds).SetEase(Ease.Linear).Recycled();
    }

    /// <summary>False for a window that only its own buttons may close (the tutorial's dialogue).</summary>
    public bool closableByPlayer = true;

    /// <summary>Sliding out: still drawn, but already closed for Escape and for a second close.</summary>
    public bool isClosing { get; private set; }

    public void showPopup()
    {
        DebugLog.Log("showPopup " + GameObject.Name);
        isClosing = false;
        // A drag under way would land under the window.
        PointerRouter.Cancel();
        // The window opened last is drawn over the others, and Escape closes it first.
        if (Transform.Parent is { } parent && Transform.SiblingIndex != parent.ChildCount - 1) Transform.SetAsLastSibling();
        if (tween != null)
        {
            TweenRunner.Kill(tween, complete: true);
            tween.LocalPosition = new Vector3(0, OffScreen, 0);
            TweenRunner.AnchorPosY(tween, 0, slideSeconds).SetEase(Ease.Linear).Recycled();
            fadeBackdrop(0f, backdropAlpha);
        }
        // At its size before it shows: what it sets up as it opens measures it at that size.
        fitToInterfaceSize();
        GameObject.SetActive(true);
        FocusController.instance?.popupOpened(this);
        UiSounds.popupMoved();
        AnalyticsController.sendEvent("PopupShow", new EventParameters { { "Name", GameObject.Name } });
    }

    /// <summary>The window's scale: the landscape layout's 0.8, grown by the player's interface size where it fits.</summary>
    public void fitToInterfaceSize() =>
        Transform.LocalScale = new Vector3(InterfaceSize.popupScale(tween, Platform.Store.GetInt("UG_ORIENTATION", 0) == 1 ? 0.8f : 1f));

    /// <summary>What the player's close does instead, for a window that leads on rather than closes (the finished room's card).</summary>
    public Action? closeAction;

    /// <summary>A close the player asks for (its X, a tap beside it): refused while the tutorial's hand points into it.</summary>
    public void closeByPlayer()
    {
        if (Tutorial.TutorialController.instance?.holds(this) == true) return;
        if (closeAction != null) closeAction();
        else if (closableByPlayer) hidePopup();
    }

    public void hidePopup()
    {
        DebugLog.Log("hide popup: " + GameObject.Name);
        // Hiding a popup that is not on show (a clean-up before a change) makes no sound.
        var shown = GameObject.ActiveSelf && !isClosing;
        if (tween != null)
        {
            TweenRunner.Kill(tween, complete: true);
            isClosing = true;
            TweenRunner.AnchorPosY(tween, OffScreen, slideSeconds).SetEase(Ease.Linear).OnComplete(() =>
            {
                isClosing = false;
                GameObject.SetActive(false);
            }).Recycled();
            if (backdrop != null) fadeBackdrop(backdrop.Color.A, 0f);
        }
        else
        {
            GameObject.SetActive(false);
        }
        if (shown) UiSounds.popupMoved();
    }

    public void showScreen()
    {
        var ui = UIController.instance;
        if (ui == null) return;
        UiSounds.screenAsked(GameObject.Name);
        ui.screenComing = GameObject.Name;
        ui.showHideSplash(showScreen_);
    }

    public void showScreen_()
    {
        UiSounds.screenShown(GameObject.Name);
        DebugLog.Log("showScreen " + GameObject.Name);
        var ui = UIController.instance;
        if (ui != null && ui.screenComing == GameObject.Name) ui.screenComing = null;
        var room = RoomController.instance;
        foreach (var (name, screen) in UIController.screens)
        {
            if (name == GameObject.Name || !screen.IsAlive || !screen.GameObject.ActiveSelf) continue;
            screen.GameObject.SetActive(false);
            if (name != UIController.RoomScreen) continue;
            room?.rooms?.GameObject.SetActive(false);
            if (ui?.cameraUI != null)
            {
                ui.cameraUI.RenderType = CameraRenderType.Base;
                var stack = room?.cameraRoom?.Stack;
                if (stack is { Count: 1 }) stack.Remove(ui.cameraUI);
            }
        }
        var ownCanvas = canvas;
        if (tween != null)
        {
            TweenRunner.Kill(tween, complete: true);
            if (ownCanvas is { Enabled: false })
            {
                tween.LocalPosition = new Vector3(0, OffScreen, 0);
                TweenRunner.AnchorPosY(tween, 0, slideSeconds).Recycled();
            }
        }
        if (ownCanvas != null) ownCanvas.Enabled = true;
        if (!GameObject.ActiveSelf) GameObject.SetActive(true);
        switchCameras(GameObject.Name == UIController.RoomScreen, ui, room);
    }

    /// <summary>On the room screen only the room camera renders and the interface is drawn over it.</summary>
    private static void switchCameras(bool roomShown, UIController? ui, RoomController? room)
    {
        var cameraUI = ui?.cameraUI;
        var cameraRoom = room?.cameraRoom;
        if (roomShown)
        {
            room?.rooms?.GameObject.SetActive(true);
            if (cameraUI != null)
            {
                cameraUI.RenderType = CameraRenderType.Overlay;
                // Added only to an empty stack, so showing the room twice does not stack the
                // interface camera twice.
                if (cameraRoom is { Stack.Count: 0 }) cameraRoom.Stack.Add(cameraUI);
            }
            cameraRoom?.GameObject.SetActive(true);
            cameraUI?.GameObject.SetActive(false);
            if (ui?.canvasUI != null) ui.canvasUI.RenderMode = CanvasRenderMode.ScreenOverlay;
        }
        else
        {
            cameraRoom?.GameObject.SetActive(false);
            cameraUI?.GameObject.SetActive(true);
            if (ui?.canvasUI != null) ui.canvasUI.RenderMode = CanvasRenderMode.Camera;
        }
    }

    public void hideScreen()
    {
        DebugLog.Log("hide screen");
        var ownCanvas = canvas;
        if (tween == null || ownCanvas is not { Enabled: true })
        {
            if (ownCanvas != null) ownCanvas.Enabled = false;
            return;
        }
        TweenRunner.Kill(tween, complete: true);
        TweenRunner.AnchorPosY(tween, OffScreen, slideSeconds).OnComplete(() =>
        {
            ownCanvas.Enabled = false;
            DebugLog.Log("hide screen on complete");
        }).Recycled();
    }

    public void showPanel()
    {
        DebugLog.Log("showPanel " + GameObject.Name);
        foreach (var (name, panel) in UIController.panels)
            if (name != GameObject.Name && panel.IsAlive) panel.GameObject.SetActive(false);
        GameObject.SetActive(true);
    }

    public void hidePanel() => GameObject.SetActive(false);
}
