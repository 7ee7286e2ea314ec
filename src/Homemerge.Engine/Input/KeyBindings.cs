using System.Text;

namespace Homemerge.Engine.Input;

/// <summary>
/// Which keys ask for which action. Each key serves one action at most, so rebinding a key
/// takes it away from the action that had it. Every action but <see cref="GameAction.Previous"/>
/// (Shift+Tab) keeps at least one key, so the game can always be played from the keyboard.
/// Saved as text ("Up=Up,W;Down=Down"), read back leniently: an unknown action or key is
/// skipped, and an action left with no key gets its defaults back.
/// </summary>
public sealed class KeyBindings
{
    private static readonly Dictionary<GameAction, Key[]> defaults = new()
    {
        [GameAction.Up] = new[] { Key.Up },
        [GameAction.Down] = new[] { Key.Down },
        [GameAction.Left] = new[] { Key.Left },
        [GameAction.Right] = new[] { Key.Right },
        [GameAction.Next] = new[] { Key.Tab },
        [GameAction.Previous] = Array.Empty<Key>(),
        [GameAction.Confirm] = new[] { Key.Enter, Key.Space },
        [GameAction.Back] = new[] { Key.Escape, Key.Backspace },
        [GameAction.Settings] = new[] { Key.O },
        [GameAction.Room] = new[] { Key.H },
        [GameAction.Board] = new[] { Key.B },
    };

    /// <summary>Keys no action may take: Shift makes Tab go back, F11 is the window's full screen.</summary>
    public static readonly IReadOnlySet<Key> Reserved = new HashSet<Key> { Key.None, Key.LeftShift, Key.RightShift, Key.F11 };

    // Names only: Enum.TryParse would also take "3" or "Up, Down" from a hand-edited save.
    private static readonly Dictionary<string, GameAction> actionNames = Enum.GetValues<GameAction>().ToDictionary(a => a.ToString());
    private static readonly Dictionary<string, Key> keyNames = Enum.GetValues<Key>().Where(k => !Reserved.Contains(k)).ToDictionary(k => k.ToString());

    private readonly Dictionary<GameAction, List<Key>> keys = new();

    public KeyBindings() => Reset();

    public static IReadOnlyList<Key> DefaultsOf(GameAction action) => defaults[action];

    public IReadOnlyList<Key> KeysOf(GameAction action) => keys[action];

    /// <summary>The action a key asks for, if any.</summary>
    public GameAction? ActionOf(Key key)
    {
        foreach (var (action, list) in keys)
            if (list.Contains(key)) return action;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="key"/> the first key of <paramref name="action"/>, taking it from any
    /// other action. An action that loses its last key gets its free defaults back, or else the
    /// first key <paramref name="action"/> had (the two swap). Refused (false, nothing changed) when
    /// that still leaves an action without a key, or for a <see cref="Reserved"/> key.
    /// </summary>
    public bool Rebind(GameAction action, Key key)
    {
        if (Reserved.Contains(key) || !defaults.ContainsKey(action)) return false;
        var before = Snapshot();
        var former = keys[action].Where(k => k != key).ToList();
        foreach (var list in keys.Values) list.Remove(key);
        keys[action].Insert(0, key);
        foreach (var (other, list) in keys)
        {
            if (list.Count > 0 || other == GameAction.Previous || other == action) continue;
            RestoreFree(other);
            if (list.Count > 0 || former.Count == 0) continue;
            // Nothing of its own is free: it takes the key the rebound action had first (the two swap).
            list.Add(former[0]);
            keys[action].Remove(former[0]);
            former.RemoveAt(0);
        }
        if (!Playable())
        {
            Restore(before);
            return false;
        }
        return true;
    }

    /// <summary>
    /// As <see cref="Rebind"/>, and <paramref name="key"/> is then the action's only key: a key it
    /// had before would still ask for it, unseen on a list that shows one key an action.
    /// </summary>
    public bool BindOnly(GameAction action, Key key)
    {
        if (!Rebind(action, key)) return false;
        keys[action].RemoveAll(k => k != key);
        return true;
    }

    public void Reset()
    {
        keys.Clear();
        foreach (var (action, list) in defaults) keys[action] = new List<Key>(list);
    }

    public string Serialize()
    {
        var sb = new StringBuilder();
        foreach (var (action, list) in keys)
        {
            if (sb.Length > 0) sb.Append(';');
            sb.Append(action.ToString()).Append('=').Append(string.Join(",", list));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads saved bindings; what cannot be read keeps its default. Returns false when anything
    /// was skipped or made up again. Nothing saved (null or blank) is the defaults, and true.
    /// </summary>
    public bool Parse(string? text)
    {
        Reset();
        if (string.IsNullOrWhiteSpace(text)) return true;
        var clean = true;
        var read = new Dictionary<GameAction, List<Key>>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0 || !actionNames.TryGetValue(part[..eq].Trim(), out var action) || read.ContainsKey(action))
            {
                clean = false;
                continue;
            }
            var list = new List<Key>();
            foreach (var name in part[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (keyNames.TryGetValue(name.Trim(), out var key) && !read.Values.Any(l => l.Contains(key)) && !list.Contains(key))
                    list.Add(key);
                else clean = false;
            }
            read[action] = list;
        }
        foreach (var (action, list) in read) keys[action] = list;
        // Keys read for one action leave the defaults of the others.
        foreach (var (action, list) in keys)
            if (!read.ContainsKey(action)) list.RemoveAll(k => read.Values.Any(l => l.Contains(k)));
        foreach (var (action, list) in keys)
            if (list.Count == 0 && action != GameAction.Previous)
            {
                RestoreFree(action);
                clean = false;
            }
        if (Playable()) return clean;
        // What was read takes every key some action needs: better the defaults than no way to play.
        Reset();
        return false;
    }

    private bool Playable()
    {
        foreach (var (action, list) in keys)
            if (list.Count == 0 && action != GameAction.Previous) return false;
        return true;
    }

    private void RestoreFree(GameAction action)
    {
        foreach (var key in defaults[action])
            if (ActionOf(key) == null) keys[action].Add(key);
    }

    private Dictionary<GameAction, List<Key>> Snapshot() => keys.ToDictionary(p => p.Key, p => new List<Key>(p.Value));

    private void Restore(Dictionary<GameAction, List<Key>> saved)
    {
        foreach (var (action, list) in saved) keys[action] = list;
    }

    public override string ToString() => Serialize();
}
