using System.Globalization;
using System.Runtime.CompilerServices;
using Homemerge.Engine.Core;
using Homemerge.Engine.Scene;
using Homemerge.Engine.Ui;
using Homemerge.Game.Board;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;

namespace Homemerge.Game.Ui;

/// <summary>The item panel under the board: the selected chip's name, what merging it gives, and its actions.</summary>
public sealed class GameUI : Component
{
    public const string FreeText = "free";
    public const string FreeRefillHint = "Your first refill is free: tap it!";
    public const string FreeSpeedUpKey = "TUTORIAL_SPEEDUP";
    public const string FreeSpeedUpTask = "1_Task_1_7";
    public const string EmptyDescription = "Select Item";
    public const string MaxLevelDescription = "This item is at maximum level and can't be merged any futher.";
    public const string BubbleDescription = "You can break bubble and get the item by using gems.";
    /// <summary>The help line with nothing selected: how the board is played.</summary>
    public const string NoSelectionHelp = "Tap a chip to see what it is. Drag two equal chips together to make the next one.";
    /// <summary>The same for a player on keys or a pad, the key's name filled in.</summary>
    public const string NoSelectionKeysHelp = "Move with {move}. {confirm} lifts a chip, {confirm} on its twin merges them.";

    private static string noSelectionHelp(Engine.Input.InputDevice device) =>
        device == Engine.Input.InputDevice.Pointer ? NoSelectionHelp : Tutorial.TutorialPrompt.fill(NoSelectionKeysHelp, device);

    public static GameUI? instance;

    public Text? itemTitleText;
    public Text? itemDescText;
    public Text? itemHelpText;
    public Text? bubbleSecondsLeftText;
    public Button? costButton;
    public Text? costText;
    public Button? speedUpButton;
    public Text? speedUpPriceText;
    public Button? bubbleButton;
    public Text? bubblePriceText;
    public Button? infoButton;
    public Button? undoButton;
    public Text? undoPriceText;

    static GameUI() => ProcessState.Register(() => instance = null);

    /// <summary>While the price reads "free", a speed-up costs nothing.</summary>
    public bool speedUpIsFree => speedUpPriceText?.Value == FreeText;

    protected override void OnCreate() => instance = this;

    protected override void OnEnable() => updateView();

    /// <summary>Panel refreshes asked for during a merge run once, at its end.</summary>
    public static readonly App.BatchedCall refreshes = new(() => instance?.refreshPanel());

    public void updateView()
    {
        if (ReferenceEquals(this, instance)) refreshes.Request();
        else refreshPanel();
    }

    private void refreshPanel()
    {
        var s = Chip.instance;
        if (s != null && !s.IsAlive) s = null;
        infoButton?.GameObject.SetActive(s != null);
        setText(itemTitleText, s == null ? "" : s.item.title);
        var next = s?.item.next;
        setText(itemDescText, s == null ? EmptyDescription : next == null ? MaxLevelDescription : mergeText(next.title));
        setText(itemHelpText, s == null ? noSelectionHelp(Engine.Input.Actions.LastDevice) : ItemHelpText.forChip(s));

        var showBubble = false;
        var showCost = false;
        var showSpeedUp = false;
        if (s != null && s.bubbleSecondsLeft > 0)
        {
            showBubble = true;
            setNumber(bubblePriceText, s.bubblePrice);
            setText(itemDescText, BubbleDescription);
            setText(bubbleSecondsLeftText, bubbleSeconds.of((int)s.bubbleSecondsLeft));
            setText(itemHelpText, "");
        }
        else if (s != null && !s.item.consumable)
        {
            setNumber(costText, s.item.cost);
            var empty = s.item.isSource && !s.dropAvailable;
            if (empty) setSpeedUpPrice(s);
            showCost = !s.item.isSource;
            showSpeedUp = empty;
        }
        bubbleButton?.GameObject.SetActive(showBubble);
        costButton?.GameObject.SetActive(showCost);
        speedUpButton?.GameObject.SetActive(showSpeedUp);
        // The sold chip was the selected one, so nothing else shows in the panel while Undo does.
        var showUndo = SellUndo.available && s == null;
        if (showUndo) setNumber(undoPriceText, SellUndo.coinsBack);
        undoButton?.GameObject.SetActive(showUndo);

        // The saved flag is read first: once the free refill is used, the task is never looked up again.
        if (showSpeedUp && Platform.Store.GetInt(FreeSpeedUpKey, 0) == 0 && TaskLookup.completed(FreeSpeedUpTask))
        {
            setText(speedUpPriceText, FreeText);
            if (speedUpButton != null) TutorialController.instance?.instantiateHandSeparately(speedUpButton.GameObject, speedUpButton, FreeRefillHint);
            Platform.Store.SetInt(FreeSpeedUpKey, 1);
        }
    }

    /// <summary>
    /// The selected source's countdown, once a second: its charges line and its refill price,
    /// without a full refresh, which would take back an offered free refill.
    /// </summary>
    public void refreshSource(Chip chip)
    {
        if (!ReferenceEquals(Chip.instance, chip) || chip.bubbleSecondsLeft > 0) return;
        setText(itemHelpText, ItemHelpText.forChip(chip));
        if (speedUpButton is { GameObject.ActiveSelf: true } && !speedUpIsFree) setSpeedUpPrice(chip);
    }

    /// <summary>The last moments of a recharge round down to no gems: that reads "free", never "0".</summary>
    private void setSpeedUpPrice(Chip chip)
    {
        var price = chip.speedUpPrice;
        if (price <= 0) setText(speedUpPriceText, FreeText);
        else setNumber(speedUpPriceText, price);
    }

    public void sellChipClick() => Chip.instance?.sell();

    public void undoSellClick() => SellUndo.undo();

    /// <summary>A large refill asks first; a refill the player cannot pay, or a stale button, goes straight through to be told.</summary>
    public void speedUpChipClick()
    {
        var chip = Chip.instance;
        if (chip == null) return;
        var price = speedUpIsFree ? 0 : chip.speedUpPrice;
        if (chip.dropAvailable || Economy.Currency.gems is not { } gems || gems.value < price)
        {
            chip.speedUp();
            return;
        }
        ConfirmPopup.spendGems(price, () =>
        {
            if (chip.IsAlive) chip.speedUp();
        });
    }

    public void bubbleBreakChipClick()
    {
        var chip = Chip.instance;
        if (chip == null) return;
        var price = chip.bubblePrice;
        if (Economy.Currency.gems is not { } gems || gems.value < price)
        {
            chip.bubbleBreak();
            return;
        }
        // A bubble that pops on its own while the question shows is gone, and nothing is spent.
        ConfirmPopup.spendGems(price, () =>
        {
            if (chip.IsAlive && chip.isBubble) chip.bubbleBreak();
        });
    }

    private static void setText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }

    private static string number(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows a number; a text that already shows it keeps its string.</summary>
    private static void setNumber(Text? text, int value)
    {
        if (text == null) return;
        Span<char> digits = stackalloc char[11];
        if (value.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture) && digits[..length].SequenceEqual(text.Value)) return;
        text.Value = number(value);
    }

    // The panel is refreshed at every selection: each item's line is made once, keyed by its title.
    private static readonly ConditionalWeakTable<string, string> mergeTexts = new();

    private static string mergeText(string title) => mergeTexts.GetValue(title ?? "", t => "Merge to produce " + t);

    // A bubble shows its seconds once a second.
    private static readonly SecondTexts bubbleSeconds = new(seconds => number(seconds) + "s");
}
