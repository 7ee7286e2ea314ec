using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Storage;
using Homemerge.Game.Board;
using Homemerge.Game.Economy;
using Homemerge.Game.Tasks;
using Homemerge.Game.Tutorial;
using Homemerge.Game.Ui;
using Homemerge.Testing.Saves;

namespace Homemerge.Testing.Soak;

/// <summary>
/// A restless player for soak runs: random but legal actions through taps, drags and the
/// panel's buttons, restarts of the process on the same save, and after every action a check
/// of the saved game and of the four balances against what the rules pay and charge.
/// </summary>
public sealed class RandomSession : IDisposable
{
    /// <summary>Kept above the regeneration cap so that energy changes only by what actions spend.</summary>
    private const int EnergyFloor = Currency.EnergyMax + 10;

    /// <summary>Frames of a tenth of a second between actions: animations land the same, at a fraction of the cost.</summary>
    private const double CoarseFrame = 0.1;

    private static readonly ItemType[] Balances = { ItemType.Coin, ItemType.Gem, ItemType.Energy, ItemType.Exp };

    private readonly Random random;
    private readonly SaveAudit audit = new();
    private readonly Dictionary<ItemType, int> expected = new();
    private readonly IPreferenceStore store;
    private readonly int gameSeed;
    private int restarts;
    private string? restartFault;

    public RandomSession(int seed, IPreferenceStore? store = null)
    {
        random = new Random(seed);
        gameSeed = seed;
        this.store = store ?? new MemoryPreferenceStore();
        // The developer keys top up energy and finish tasks, so this player runs with the aids on.
        Host = HeadlessHost.Start(this.store, seed, dev: true);
    }

    public HeadlessHost Host { get; private set; }

    public Dictionary<string, int> Done { get; } = new();

    public int Actions { get; private set; }

    /// <summary>Plays <paramref name="count"/> actions; the first fault ends the run and is returned with its action.</summary>
    public string? play(int count)
    {
        var fault = audit.check();
        if (fault != null) return "at start: " + fault;
        for (var i = 0; i < count; i++)
        {
            var name = step();
            Actions++;
            fault = restartFault ?? audit.check() ?? checkBalances();
            if (fault != null) return $"after action {Actions} ({name}): {fault}";
        }
        return null;
    }

    private string step()
    {
        keepEnergyUp();
        rememberBalances();
        var roll = random.Next(100);
        var name = followHand() ?? roll switch
        {
            < 22 => tapSource(),
            < 40 => merge(),
            < 48 => move(),
            < 54 => swap(),
            < 60 => sell(),
            < 64 => speedUp(),
            < 68 => bubbleBreak(),
            < 74 => claim(),
            < 79 => toInventory(),
            < 83 => fromInventory(),
            < 85 => buySlot(),
            < 88 => takeFromStorage(),
            < 91 => completeTask(),
            < 93 => levelUp(),
            < 94 => claimGift(),
            < 96 => wait(),
            _ => restart(),
        } ?? wait();
        Done[name] = Done.GetValueOrDefault(name) + 1;
        // Let flights land and slides settle before the books are checked.
        Host.Step(1.5, CoarseFrame);
        return name;
    }

    private void keepEnergyUp()
    {
        var energy = Currency.energy!;
        if (energy.value >= EnergyFloor) return;
        rememberBalances();
        while (energy.value < EnergyFloor)
        {
            Host.Press(Key.C);
            foreach (var type in Balances) expected[type] += 10;
        }
    }

    private void rememberBalances()
    {
        foreach (var type in Balances) expected[type] = Currency.currencies[type].value;
    }

    private string? checkBalances()
    {
        foreach (var type in Balances)
        {
            var actual = Currency.currencies[type].value;
            if (actual != expected[type]) return $"{type} is {actual}, the rules give {expected[type]}";
        }
        return null;
    }

    private List<Chip> board(Func<Chip, bool> where) => ItemsController.chips.Where(c => c.inField && where(c)).ToList();

    private T? pick<T>(List<T> list) where T : class => list.Count == 0 ? null : list[random.Next(list.Count)];

    private void select(Chip chip)
    {
        if (!ReferenceEquals(Chip.instance, chip)) Host.Tap(chip.GameObject);
    }

    private string? tapSource()
    {
        var source = pick(board(c => c.trash == 0 && c.item.isSource));
        if (source == null) return null;
        select(source);
        var spends = source.item.isEnergySpending && source.dropAvailable && FieldController.firstFreeCellId != -1;
        var last = Chip.lastId;
        Host.Tap(source.GameObject);
        if (spends && Chip.lastId > last) expected[ItemType.Energy] -= 1;
        return "drop";
    }

    private string? merge()
    {
        var free = board(c => c.canDrag && !c.isBubble && c.item.next != null);
        var pairs = free.SelectMany(a => board(b => b != a && b.trash != 2 && !b.isBubble && b.item.id == a.item.id).Select(b => (a, b))).ToList();
        if (pairs.Count == 0) return null;
        var (dragged, target) = pairs[random.Next(pairs.Count)];
        Host.Drag(dragged.GameObject, target.GameObject, random.Next(3, 9));
        return "merge";
    }

    private string? move()
    {
        var chip = pick(board(c => c.canDrag));
        var free = FieldController.instance!.cellsList.Where(FieldController.isFree).ToList();
        if (chip == null || free.Count == 0) return null;
        Host.Drag(chip.GameObject, pick(free)!.GameObject, random.Next(3, 9));
        return "move";
    }

    private string? swap()
    {
        var chip = pick(board(c => c.canDrag));
        var other = chip == null ? null : pick(board(c => c != chip && c.item.id != chip.item.id));
        if (chip == null || other == null) return null;
        Host.Drag(chip.GameObject, other.GameObject, random.Next(3, 9));
        return "swap";
    }

    private string? sell()
    {
        // An inventory chip can be selected, and so sold, only while the board is full.
        var boardFull = FieldController.firstFreeCellId == -1;
        var chip = pick(ItemsController.chips.Where(c => (c.inField || (boardFull && c.inInventory)) && c.trash == 0 && !c.item.isSource && !c.item.consumable).ToList());
        if (chip == null) return null;
        if (chip.inInventory)
        {
            var opened = openInventory();
            if (chip.GameObject.ActiveInHierarchy) Host.Tap(chip.GameObject);
            else chip.onClick();
            if (opened) UIController.hidePopup(UIController.InventoryPopup);
        }
        else
        {
            select(chip);
        }
        if (GameUI.instance?.costButton is { GameObject.ActiveInHierarchy: false }) return null;
        expected[ItemType.Coin] += chip.item.cost;
        GameUI.instance!.sellChipClick();
        return "sell";
    }

    private string? speedUp()
    {
        var chip = pick(board(c => c.trash == 0 && c.item.isSource && !c.dropAvailable));
        if (chip == null) return null;
        select(chip);
        var price = GameUI.instance!.speedUpIsFree ? 0 : chip.speedUpPrice;
        if (Currency.gems!.value >= price) expected[ItemType.Gem] -= price;
        GameUI.instance.speedUpChipClick();
        answerYes();
        return "speed-up";
    }

    private string? bubbleBreak()
    {
        var chip = pick(board(c => c.isBubble && c.bubbleSecondsLeft > 1));
        if (chip == null) return null;
        select(chip);
        if (Currency.gems!.value >= chip.bubblePrice) expected[ItemType.Gem] -= chip.bubblePrice;
        GameUI.instance!.bubbleBreakChipClick();
        answerYes();
        return "bubble";
    }

    /// <summary>This player always means a gem spend it starts.</summary>
    private static void answerYes()
    {
        var confirm = ConfirmPopup.find();
        if (confirm is { isAsking: true }) confirm.yes();
    }

    private string? claim()
    {
        var chip = pick(board(c => c.trash == 0 && c.item.consumable));
        if (chip == null) return null;
        select(chip);
        expected[chip.item.type] += chip.item.count;
        Host.Tap(chip.GameObject);
        return "claim";
    }

    private string? toInventory()
    {
        var button = InventoryController.instance?.inventoryButton;
        var chip = pick(board(c => c.canDrag));
        if (button == null || chip == null || InventoryController.nextCellId >= InventoryController.slotsCount) return null;
        Host.Drag(chip.GameObject, button, random.Next(3, 9));
        return "to inventory";
    }

    private string? fromInventory()
    {
        var chip = pick(ItemsController.chips.Where(c => c.inInventory).ToList());
        if (chip == null) return null;
        var opened = openInventory();
        // A bubble kept in the Bag may run out as the window shows it.
        if (!chip.IsAlive || !chip.GameObject.IsAlive)
        {
            if (opened) UIController.hidePopup(UIController.InventoryPopup);
            return "from inventory";
        }
        if (chip.GameObject.ActiveInHierarchy) Host.Tap(chip.GameObject);
        else chip.onClick();
        if (opened) UIController.hidePopup(UIController.InventoryPopup);
        return "from inventory";
    }

    private string? buySlot()
    {
        var popup = UIController.popups.GetValueOrDefault(UIController.InventoryPopup)?.GameObject.GetComponent<InventoryPopup>();
        if (popup == null) return null;
        var opened = openInventory();
        if (Currency.coins!.value >= InventoryController.newSlotPrice) expected[ItemType.Coin] -= InventoryController.newSlotPrice;
        popup.buyNewSlot();
        if (opened) UIController.hidePopup(UIController.InventoryPopup);
        return "buy slot";
    }

    private bool openInventory()
    {
        if (!UIController.popups.ContainsKey(UIController.InventoryPopup) || UIController.isPopupOpen(UIController.InventoryPopup)) return false;
        UIController.showPopup(UIController.InventoryPopup);
        Host.Step(0.3);
        return true;
    }

    private string? takeFromStorage()
    {
        var shown = StorageController.instance?.chip;
        if (shown == null || !shown.GameObject.ActiveInHierarchy) return null;
        Host.Tap(shown.GameObject);
        return "from storage";
    }

    /// <summary>
    /// Completes a task the player has filled through its row of the tasks popup, paying its
    /// rewards; without one, now and then the developer key completes the first active task,
    /// so that runs reach the end of a room and the change to the next.
    /// </summary>
    private string? completeTask()
    {
        var tasks = TasksController.activeTasks;
        var filled = tasks.FirstOrDefault(t => t.filled);
        var setting = store.GetInt(RoomController.SettingKey, 0);
        if (filled == null)
        {
            if (tasks.Count == 0 || random.Next(4) == 0) return null;
            Host.Press(Key.T);
            Host.Step(2.5, CoarseFrame);
            backToBoard();
            var changedByKey = store.GetInt(RoomController.SettingKey, 0) != setting;
            return changedByKey ? "room change" : "task by key";
        }
        if (!UIController.popups.TryGetValue(UIController.TasksPopup, out var window)) return null;
        UIController.showPopup(UIController.TasksPopup);
        Host.Step(0.3);
        var row = window.GameObject.GetComponent<TasksPopup>()!.tasksGroup!.GetChild(tasks.IndexOf(filled));
        foreach (var reward in filled.rewards)
            if (reward.consumable) expected[reward.type] += reward.count;
        row.Find("CompleteButton")!.GameObject.GetComponent<Engine.Ui.Button>()!.Click();
        Host.Step(2.5, CoarseFrame);
        backToBoard();
        var changed = store.GetInt(RoomController.SettingKey, 0) != setting;
        return changed ? "room change" : "task";
    }

    /// <summary>
    /// The game's pointing hand holds the screen (a ready level while at level 1): the player
    /// does what it shows, the level star and then the level-up button, before anything else.
    /// </summary>
    private string? followHand()
    {
        if (TutorialController.instance?.separateHandTarget is not { } target) return null;
        target.GetComponent<Engine.Ui.Button>()?.Click();
        Host.Step(0.5, CoarseFrame);
        return levelUp() ?? "hand";
    }

    /// <summary>Takes a ready level in the level popup: the level's consumable rewards reach their counters.</summary>
    private string? levelUp()
    {
        if (!LevelController.availableToLevelUp) return null;
        if (!UIController.popups.TryGetValue(UIController.LevelPopup, out var window)) return null;
        UIController.showPopup(UIController.LevelPopup);
        Host.Step(0.5, CoarseFrame);
        var popup = window.GameObject.GetComponent<LevelPopup>()!;
        var paid = LevelController.rewardOf(LevelController.level)!.items.Take(popup.rewardsGroup!.ChildCount);
        foreach (var reward in paid)
            if (reward.consumable) expected[reward.type] += reward.count;
        popup.levelUpButton!.Click();
        Host.Step(2, CoarseFrame);
        UIController.hidePopup(UIController.LevelPopup);
        return "level up";
    }

    /// <summary>Goes to the room for the free gift, leaving the app closed for its period now and then so that one is ready.</summary>
    private string? claimGift()
    {
        if (!TimerController.timers.TryGetValue("FreeGift", out var timer) || !timer.IsAlive) return null;
        var gift = timer.GameObject.GetComponent<FreeGift>()!;
        if (!gift.ready)
        {
            if (random.Next(3) != 0) return null;
            Host.Jump(timer.duration);
        }
        UIController.showScreen(UIController.RoomScreen);
        Host.Step(1.5, CoarseFrame);
        if (!gift.ready) return null;
        var queued = StorageController.instance?.queued.Count ?? 0;
        timer.GameObject.GetComponent<Engine.Ui.Button>()!.Click();
        Host.Step(0.5, CoarseFrame);
        if (StorageController.instance?.queued.Count != queued + 1) restartFault = "the free gift did not reach the storage";
        backToBoard();
        return "gift";
    }

    /// <summary>A completion shows the furniture in the room; the player goes back with the Play button.</summary>
    private void backToBoard()
    {
        // A room change shows the new room a little later: wait for it, then leave it.
        Host.Step(2.5, CoarseFrame);
        // A finished room shows its card after a look around; the player goes on with Continue.
        if (RoomController.isRoomFinished)
        {
            for (var waited = 0; waited < 100 && !UIController.isPopupOpen(UIController.RoomFinishedPopup); waited++) Host.Step(0.1, CoarseFrame);
            Host.Step(0.3, CoarseFrame);
            UIController.popups[UIController.RoomFinishedPopup].GameObject.GetComponent<RoomFinishedPopup>()?.continueButton?.Click();
            Host.Step(2.5, CoarseFrame);
        }
        if (!UIController.screens.TryGetValue(UIController.RoomScreen, out var room) || !room.GameObject.ActiveSelf) return;
        room.Transform.Find("PlayButton")?.GameObject.GetComponent<Engine.Ui.Button>()?.Click();
        Host.Step(1, CoarseFrame);
    }

    private string wait()
    {
        // Mostly a pause at the board, sometimes the app left in the background for minutes.
        if (random.Next(4) == 0) Host.Jump(random.Next(60, 900));
        else Host.Step(random.Next(1, 40), CoarseFrame);
        return "wait";
    }

    private string restart()
    {
        var before = SaveAudit.snapshot();
        Host = SessionRestart.again(Host, gameSeed + ++restarts);
        restartFault ??= SessionRestart.chipsChanged(before, SaveAudit.snapshot());
        return "restart";
    }

    public void Dispose() => Host.Dispose();
}
