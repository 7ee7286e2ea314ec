using System.Globalization;
using Homemerge.Engine.Core;
using Homemerge.Engine.Input;
using Homemerge.Engine.Storage;
using Homemerge.Game.Tasks;
using Homemerge.Testing.Saves;

namespace Homemerge.Testing.Exploring;

/// <summary>
/// A headless random player through the whole interface, looking for soft locks and lost
/// progress before a player finds them. Each action is picked among what the shown screen
/// offers (<see cref="ActionPicker"/>) and made through hit testing; now and then the app
/// is restarted on the same save at a random moment, and more rarely a new game is begun. It
/// checks the save's own rules after every action, that nothing earned goes back over a
/// restart (<see cref="ProgressLedger"/>), and every few actions, before every restart and at
/// the end, that the board can still be reached and played (<see cref="StuckProbe"/>). A run
/// is the same for the same seed.
/// </summary>
public sealed class Explorer : IDisposable
{
    private const double CoarseFrame = 0.1;

    /// <summary>About one action in a hundred is a restart.</summary>
    private const double RestartChance = 0.012;

    /// <summary>While the tutorial's hand is up, restarts come oftener: what the tutorial has not saved yet is what a restart tests.</summary>
    private const double RestartChanceUnderHand = 0.05;

    /// <summary>A new game now and then, so that a run plays the start (the tutorial, the first level) more than once.</summary>
    private const double NewGameChance = 0.0015;

    private readonly Random random;
    private readonly int seed;
    private readonly ActionPicker picker;
    private readonly StuckProbe probe = new();
    private SaveAudit audit = new();
    private string? lastSaveFault;
    private int untilProbe;
    private int starts;
    private Engine.Scene.GameObject? lastHand;

    public Explorer(int seed, IPreferenceStore? store = null)
    {
        this.seed = seed;
        random = new Random(seed);
        tutorial = random.Next(2) == 0;
        log = new ExploreLog(seed);
        picker = new ActionPicker(random, new Gestures(what => log.fault(ExploreLog.UnderPopup, what, actions)));
        host = HeadlessHost.Start(store ?? new MemoryPreferenceStore(), seed, openRoom: true, tutorial: tutorial, dev: true);
        untilProbe = nextProbe();
    }

    public HeadlessHost host { get; private set; }

    /// <summary>Whether this run's saves start with the tutorial; drawn from the seed.</summary>
    public bool tutorial { get; }

    public ExploreLog log { get; }

    public ExploreTally tally { get; } = new();

    public int actions { get; private set; }

    public int restarts { get; private set; }

    public int newGames { get; private set; }

    /// <summary>Soft locks found, each time one was found.</summary>
    public int stuck => seen(f => f.kind == ExploreLog.Stuck);

    /// <summary>Progress lost over a restart, the save's rules broken, moves that went on under a popup: each time seen.</summary>
    public int lost => seen(f => f.kind is not (ExploreLog.Stuck or ExploreLog.Crash));

    /// <summary>Exceptions out of the game: the app would have closed.</summary>
    public int crashes => seen(f => f.kind == ExploreLog.Crash);

    private int seen(Func<ExploreFault, bool> which) => log.faults.Where(which).Sum(f => f.seen);

    /// <summary>How many times each kind of action was made, by its first word: "tap", "drag", "wait", "press", "restart", "new".</summary>
    public SortedDictionary<string, int> done { get; } = new(StringComparer.Ordinal);

    public void run(int count)
    {
        for (var i = 0; i < count; i++)
        {
            actions++;
            try
            {
                step();
            }
            catch (Exception e)
            {
                crashed(e);
            }
        }
        try
        {
            check();
        }
        catch (Exception e)
        {
            crashed(e);
        }
    }

    /// <summary>"explore: 20000 actions, 214 restarts, 2 stuck, 1 lost" (and the crashes, if any).</summary>
    public string summary() => $"explore: {actions} actions, {restarts} restarts, {stuck} stuck, {lost} lost" + (crashes > 0 ? $", {crashes} crashed" : "");

    /// <summary>Each distinct fault: its kind, the seed and first action, what was seen, and the steps that led there.</summary>
    public List<string> report()
    {
        var lines = new List<string>();
        foreach (var f in log.faults)
        {
            lines.Add($"{f.kind.ToUpperInvariant()} (seen {f.seen}x) seed {f.seed} action {f.action}: {f.what}");
            if (f.detail.Length > 0) lines.Add("  " + f.detail);
            lines.AddRange(f.steps.Select(s => "    " + s));
        }
        return lines;
    }

    private void step()
    {
        var handUp = ShownScreen.handTarget != null;
        var roll = random.NextDouble();
        if (roll < NewGameChance) newGame("new game on a fresh save");
        else if (roll < NewGameChance + (handUp ? RestartChanceUnderHand : RestartChance)) restartSomewhere();
        else play();
        noteHand();
        checkSave();
        if (--untilProbe <= 0) check();
        tally.see();
    }

    /// <summary>Where the tutorial's hand went, told in the log: what it points at explains most locks.</summary>
    private void noteHand()
    {
        var hand = ShownScreen.handTarget;
        if (ReferenceEquals(hand, lastHand)) return;
        lastHand = hand;
        log.add(actions, hand == null ? "(the tutorial's hand is gone)" : $"(the tutorial's hand is now on {ScreenTargets.pathOf(hand)})");
    }

    private void play()
    {
        var action = picker.pick(host);
        note(action.name);
        action.perform();
        // Coarse frames: flights land and popups slide the same, at a fraction of the cost.
        host.Step(random.Next(2, 16) / 10.0, CoarseFrame);
        // The Quit button ends the app: it starts again as a player would open it.
        if (Platform.QuitRequested) restart("restart: the game quit and is opened again");
    }

    private void note(string what)
    {
        log.add(actions, what);
        var kind = what.Split(' ')[0].TrimEnd(':');
        done[kind] = done.GetValueOrDefault(kind) + 1;
    }

    private void checkSave()
    {
        var fault = audit.check();
        // A chip on its way (back from the Bag, onto the board) is between two places for a moment: only a fault that stays counts.
        if (fault != null && fault != lastSaveFault)
        {
            host.Step(1.5, CoarseFrame);
            fault = audit.check();
        }
        if (fault != null && fault != lastSaveFault) log.fault(ExploreLog.SaveRule, fault, actions);
        lastSaveFault = fault;
    }

    /// <summary>
    /// A restart at a random moment: plain, while a finger is down on a chip, during or after
    /// an action, or during the change to the next room. The probe goes first, or the restart
    /// would hide a lock; but not while the tutorial's hand is up on a target a tap reaches:
    /// that is no lock, and the probe would tap it and take away the very moment.
    /// </summary>
    private void restartSomewhere()
    {
        var hand = ShownScreen.handTarget;
        var handReached = hand != null && ScreenTargets.reaches(ScreenTargets.pointOf(hand), hand);
        if (handReached)
        {
            restart($"restart with the tutorial's hand up on {ScreenTargets.pathOf(hand!)}");
            return;
        }
        check();
        string how;
        var first = TasksController.activeTasks.FirstOrDefault();
        switch (random.Next(4))
        {
            case 0 when first?.id == Task.LastTaskOfRoom:
                note("press T (developer key: complete the room's last task)");
                host.Press(Key.T);
                var wait = random.Next(0, 36) / 10.0;
                host.Step(wait, CoarseFrame);
                how = $"restart {wait.ToString(CultureInfo.InvariantCulture)} s into the room change";
                break;
            case 0 or 1 when picker.pressOnBoard() is { } press:
                Gestures.press(host, press.From, press.Toward, random.Next(0, 5));
                how = $"restart with a finger down on {press.Name}";
                break;
            case 2:
                var action = picker.pick(host);
                note(action.name);
                action.perform();
                if (random.Next(2) == 0)
                {
                    var frames = random.Next(0, 13);
                    host.Frames(frames);
                    how = $"restart {frames} frames after it";
                }
                else
                {
                    var seconds = random.Next(0, 31) / 10.0;
                    host.Step(seconds, CoarseFrame);
                    how = $"restart {seconds.ToString(CultureInfo.InvariantCulture)} s after it";
                }
                break;
            default:
                how = "restart";
                break;
        }
        restart(how);
    }

    /// <summary>The app ends and starts again on the same save; nothing earned may go back.</summary>
    private void restart(string how)
    {
        note(how);
        restarts++;
        var before = ProgressLedger.read();
        host = SessionRestart.again(host, gameSeed(), tutorial, openRoom: true);
        foreach (var what in ProgressLedger.lost(before, ProgressLedger.read())) log.fault(ExploreLog.Lost, what, actions);
        opened();
    }

    /// <summary>A started game shows its first screen behind the start's fade: what the player sees once it is up.</summary>
    private void opened() => host.Step(1, CoarseFrame);

    /// <summary>
    /// The probe, and what follows a lock: a restart to go on, and when the restart does not
    /// clear it either, a new game (the old save can no longer be played).
    /// </summary>
    private void check()
    {
        untilProbe = nextProbe();
        if (runProbe() is not { } locked) return;
        log.fault(ExploreLog.Stuck, $"no move on the board within {StuckProbe.Inputs} inputs from: {locked.state}", actions, "the probe tried: " + locked.how);
        restart("restart after the lock");
        if (runProbe() is not { } again) return;
        log.fault(ExploreLog.Stuck, $"a restart does not clear the lock: no move on the board within {StuckProbe.Inputs} inputs from: {again.state}", actions, "the probe tried: " + again.how);
        newGame("new game on a fresh save: this one cannot be played");
    }

    /// <summary>The probe's result when it found no way to the board, else null.</summary>
    private ProbeResult? runProbe()
    {
        var result = probe.run(host);
        log.add(actions, result.reached ? $"probe: the board changed after {result.inputs} inputs ({result.how})" : "probe: no way to the board");
        return result.reached ? null : result;
    }

    private void newGame(string why)
    {
        note(why);
        newGames++;
        host.Dispose();
        audit = new SaveAudit();
        lastSaveFault = null;
        host = HeadlessHost.Start(new MemoryPreferenceStore(), gameSeed(), openRoom: true, tutorial: tutorial, dev: true);
        opened();
    }

    /// <summary>An exception out of the game ends the app: it is told, and the game is started again on its save.</summary>
    private void crashed(Exception e)
    {
        var where = e.StackTrace?.Split('\n').Select(l => l.Trim()).FirstOrDefault(l => l.Contains("Homemerge.Game", StringComparison.Ordinal)) ?? "";
        log.fault(ExploreLog.Crash, $"{e.GetType().Name}: {e.Message}", actions, where);
        note("crash: the game is opened again");
        var store = host.Store;
        var now = host.Clock.UtcNow;
        try
        {
            host.Dispose();
        }
        catch (Exception)
        {
            // What is left of a crashed game is thrown away with the process state.
            ProcessState.Reset();
        }
        restarts++;
        try
        {
            host = HeadlessHost.Start(store, gameSeed(), now, openRoom: true, tutorial: tutorial, dev: true);
        }
        catch (Exception again)
        {
            log.fault(ExploreLog.Crash, $"the game does not start again on its save: {again.GetType().Name}: {again.Message}", actions);
            ProcessState.Reset();
            host = HeadlessHost.Start(new MemoryPreferenceStore(), gameSeed(), openRoom: true, tutorial: tutorial, dev: true);
        }
        audit = new SaveAudit();
        lastSaveFault = null;
        opened();
    }

    private int gameSeed() => unchecked(seed * 7919 + ++starts);

    private int nextProbe() => random.Next(8, 11);

    public void Dispose() => host.Dispose();
}
