using System.Globalization;
using System.Text;

namespace Homemerge.Engine.Input;

/// <summary>
/// Which keys ask for which action. Each key serves one action at most, so rebinding a key
/// takes it away from the action that had it. Saved as text ("Up=Up,W;Down=Down"), read back
/// leniently: an unknown action or key is skipped, and an action left with no key gets its
/// defaults back so the game can always be played from the keyboard.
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

    /// <summary>Makes <paramref name="key"/> the first key of <paramref name="action"/>, taking it from any other action.</summary>
    public void Rebind(GameAction action, Key key)
    {
        if (key == Key.None) return;
        foreach (var list in keys.Values) list.Remove(key);
        keys[action].Insert(0, key);
        foreach (var (other, list) in keys)
            if (list.Count == 0 && other != GameAction.Previous && other != action) RestoreFree(other);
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

    /// <summary>Reads saved bindings; what cannot be read keeps its default. Returns false when anything was skipped.</summary>
    public bool Parse(string? text)
    {
        Reset();
        if (string.IsNullOrWhiteSpace(text)) return true;
        var clean = true;
        var read = new Dictionary<GameAction, List<Key>>();
        foreach (var part in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var eq = part.IndexOf('=');
            if (eq <= 0 || !Enum.TryParse<GameAction>(part[..eq], out var action) || !Enum.IsDefined(action))
            {
                clean = false;
                continue;
            }
            var list = new List<Key>();
            foreach (var name in part[(eq + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                if (Enum.TryParse<Key>(name, out var key) && Enum.IsDefined(key) && key != Key.None && !read.Values.Any(l => l.Contains(key)) && !list.Contains(key))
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
                if (keys[action].Count == 0) clean = false;
            }
        return clean;
    }

    private void RestoreFree(GameAction action)
    {
        foreach (var key in defaults[action])
            if (ActionOf(key) == null) keys[action].Add(key);
    }

    public override string ToString() => Serialize();
}
