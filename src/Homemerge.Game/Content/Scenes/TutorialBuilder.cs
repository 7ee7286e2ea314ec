using System.Numerics;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;
using static Homemerge.Game.Content.Scenes.UiFactory;

namespace Homemerge.Game.Content.Scenes;

/// <summary>
/// The tutorial's pieces: the dialog with the three character pictures, the overlay that dims
/// everything but the step's target, the pointing hand, and the steps of Content/Tutorial with
/// their buttons and scene actions resolved by name.
/// </summary>
public static class TutorialBuilder
{
    public const string PopupName = "TutorialPopup";
    public const string OverlayName = "TutorialOverlay";
    public const int OverlaySortingOrder = 90;
    public const float HandSize = 140f;
    /// <summary>The card's words: a landscape popup is drawn at 0.8, and they must still read there.</summary>
    public const float CardTextSize = Readability.MinPopupTextSize;
    /// <summary>The hint over the dimmed screen, which is no popup and is drawn at full size.</summary>
    public const float HintTextSize = Readability.MinTextSize;

    private static readonly string[] characterPictures = { "Ui/velka", "Ui/velka_smile", "Ui/ondri" };

    /// <summary>Where a step's named button is found, from the main canvas.</summary>
    private static readonly Dictionary<string, string> buttons = new(StringComparer.Ordinal)
    {
        ["Play"] = UIController.RoomScreen + "/" + RoomScreenBuilder.PlayButton,
        ["Home"] = UIController.BoardScreen + "/RoomButton",
        ["TaskComplete"] = "Popups/" + UIController.TaskPopup + "/Body/CompleteButton",
    };

    public static Popup build(TutorialController controller, Transform canvas, Transform popups, Transform templates, TutorialFile data)
    {
        controller.tutorialOverlay = buildOverlay(canvas, controller);
        controller.tutorialHandTemplate = buildHand(templates);
        var popup = buildDialog(popups, controller);
        controller.tutorialPopup = popup;
        controller.stepBeforeDeleteAll = data.stepBeforeDeleteAll;
        foreach (var s in data.steps) controller.steps.Add(step(s, controller, canvas));
        return popup;
    }

    private static TutorialStep step(TutorialStepData d, TutorialController controller, Transform canvas)
    {
        var s = new TutorialStep
        {
            id = d.id,
            name = d.name,
            desc = d.desc,
            keysDesc = d.keysDesc,
            delayBefore = d.delayBefore,
            type = Enum.Parse<TutorialStepType>(d.type),
            characterImage = Enum.Parse<TutorialPopupImage>(d.characterImage),
            autoCheck = d.autoCheck,
            isSave = d.isSave,
            plusStepForSave = d.plusStepForSave,
        };
        if (d.button != null)
        {
            if (!buttons.TryGetValue(d.button, out var path)) throw new ContentException(TutorialLoader.File, $"step '{d.id}'", $"button '{d.button}' is not Play, Home or TaskComplete");
            s.buttonForClick = canvas.Find(path)?.GameObject.GetComponent<Button>()
                ?? throw new ContentException(TutorialLoader.File, $"step '{d.id}'", $"the scene has no button '{d.button}'");
        }
        foreach (var name in d.eventsOnShow) s.eventsOnShow.Add(action(name, d.id, controller));
        return s;
    }

    /// <summary>The scene actions a step may run as it shows.</summary>
    private static Action action(string name, string stepId, TutorialController controller) => name switch
    {
        "showBoard" => () => showScreen(UIController.BoardScreen),
        "showRoom" => () => showScreen(UIController.RoomScreen),
        // The guided merges make what the first task asks for.
        "hintTaskPair" => () =>
        {
            var first = TasksController.instance?.tasks.FirstOrDefault();
            if (first is { completed: false }) FieldController.instance?.hintPairFor(first);
        },
        // Until the first task's items are in hand, the lesson goes back to merging.
        "needFirstTask" => () =>
        {
            var first = TasksController.instance?.tasks.FirstOrDefault();
            if (first is { completed: false, filled: false }) controller.jumpTo("MergeTools");
        },
        // A first task finished some other way leaves nothing to point at.
        "skipIfFirstTaskDone" => () =>
        {
            var first = TasksController.instance?.tasks.FirstOrDefault();
            if (first is { completed: true }) controller.jumpTo("Sofa");
        },
        _ => throw new ContentException(TutorialLoader.File, $"step '{stepId}'", $"event '{name}' is not showBoard, showRoom, hintTaskPair, needFirstTask or skipIfFirstTaskDone"),
    };

    /// <summary>A fade to the other screen may be under way: the step's own screen must be the one that ends up shown.</summary>
    private static void showScreen(string name)
    {
        if (UIController.screens.ContainsKey(name) && !UIController.isScreenShownOrComing(name)) UIController.showScreen(name);
    }

    /// <summary>Dims everything and takes every tap, except on the target lifted above it.</summary>
    private static GameObject buildOverlay(Transform canvas, TutorialController controller)
    {
        var overlay = stretched(OverlayName, canvas);
        var layer = overlay.AddComponent<Canvas>();
        layer.OverrideSorting = true;
        layer.SortingOrder = OverlaySortingOrder;
        image(stretched("Dim", overlay.Transform, -700), null, Theme.Backdrop.WithAlpha(0.45f), raycast: true);
        // What the step asks, on a cream tag high over the dimmed screen.
        // Room for three lines of the hint at its size.
        controller.hintTagSize = new Vector2(900, 3 * HintTextSize + 2 * 18 + 12);
        var tag = placed("HintTag", overlay.Transform, new Vector2(0.5f, 1f), controller.hintTagSize, new Vector2(0, -TutorialController.OverlayTextInset));
        image(tag, Sprite.Rounded(0.5f), Theme.Cream);
        image(stretched("Edge", tag.Transform), Sprite.Outline(0.5f, 5f), Theme.PillEdge);
        controller.overlayText = text(stretched("HintText", tag.Transform, 18), "", HintTextSize, Theme.Ink);
        overlay.SetActive(false);
        return overlay;
    }

    /// <summary>The hand points down with its fingertip at its own position, so placing it on a target points at the target.</summary>
    private static GameObject buildHand(Transform templates)
    {
        var hand = placed("Hand", templates, new Vector2(0.5f, 0.5f), new Vector2(HandSize, HandSize), Vector2.Zero, new Vector2(0.42f, 0.02f));
        picture(hand, "Ui/hand_down");
        hand.SetActive(false);
        return hand;
    }

    /// <summary>The character's card along the bottom: picture, name, text and a button to go on.</summary>
    private static Popup buildDialog(Transform popups, TutorialController controller)
    {
        var root = stretched(PopupName, popups);
        var popup = root.AddComponent<Popup>();
        // The story goes on with its own button only: Escape must not leave a step waiting for ever.
        popup.closableByPlayer = false;
        popup.fadesBackdrop(image(stretched("Backdrop", root.Transform, -700), null, Theme.Backdrop.WithAlpha(0.3f), raycast: true));

        var body = placed("Body", root.Transform, new Vector2(0.5f, 0f), new Vector2(1040, 620), Vector2.Zero, new Vector2(0.5f, 0f));
        popup.tween = body.RectTransform;
        var card = placed("Card", body.Transform, new Vector2(0.5f, 0f), new Vector2(1040, 470), new Vector2(0, 285));
        controller.dialogCard = card.RectTransform;
        controller.dialogCardRest = card.RectTransform!.AnchoredPosition;
        dropShadow(card.Transform, 10, Sprite.Rounded(0.2f), Theme.WoodDark);
        image(stretched("Bg", card.Transform), Sprite.Rounded(0.2f), Theme.Cream, raycast: true);
        image(stretched("Edge", card.Transform), Sprite.Outline(0.2f, 6f), Theme.PillEdge);

        var characters = placed("Characters", card.Transform, new Vector2(0f, 0.5f), new Vector2(220, 220), new Vector2(150, 70));
        image(placed("Halo", characters.Transform, new Vector2(0.5f, 0.5f), new Vector2(250, 250), Vector2.Zero), Sprite.CircleShape, Theme.Glow.WithAlpha(0.5f));
        var pictures = stretched("Pictures", characters.Transform);
        foreach (var name in characterPictures) picture(stretched(name[3..], pictures.Transform), name);
        controller.charactersImages = pictures.Transform;

        var ribbon = placed("NameRibbon", card.Transform, new Vector2(0f, 1f), new Vector2(300, 92), new Vector2(470, 0));
        image(ribbon, Sprite.Rounded(1f), Theme.Title);
        controller.nameRibbon = ribbon.RectTransform;
        var nameText = text(stretched("NameText", ribbon.Transform, 6), "", CardTextSize, Color.White);
        nameText.Outline = Theme.LevelBadge;
        controller.nameText = nameText;
        controller.popupDescText = text(placed("DescText", card.Transform, new Vector2(0f, 0.5f), new Vector2(770, 300), new Vector2(645, 20)), "", CardTextSize, Theme.Ink);

        var next = PopupFrameBuilder.labelledButton("NextButton", card.Transform, new Vector2(1f, 0f), new Vector2(250, 108), new Vector2(-150, 40),
            Theme.Buy, Theme.BuyEdge, "Next", CardTextSize, controller.hideTutorial);
        next.AddComponent<Audio.ButtonClickSound>();
        root.SetActive(false);
        return popup;
    }
}
