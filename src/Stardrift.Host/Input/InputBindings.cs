using System.Text;

namespace Stardrift.Host.Input;

/// <summary>Which device a key belongs to.</summary>
public enum InputDevice : byte
{
    /// <summary>The keyboard.</summary>
    Keyboard,
    /// <summary>The gamepad: its buttons (the <c>Pad…</c> keys) and its stick.</summary>
    Gamepad,
    /// <summary>The mouse pointer or a finger on the screen.</summary>
    Pointer,
}

/// <summary>Where an action is used; two actions that share a context must not share a key.</summary>
[Flags]
public enum ActionContext : byte
{
    /// <summary>Used nowhere: an action of no context never conflicts with another.</summary>
    None = 0,
    /// <summary>Flying the ship in a level.</summary>
    Ship = 1,
    /// <summary>The rock field in play.</summary>
    Field = 2,
    /// <summary>Moving through panels and pressing their buttons.</summary>
    Menu = 4,
}

/// <summary>
/// The player's keys and gamepad buttons for each named action: one keyboard key and one pad button each, with the
/// defaults the action was defined with, and keys that always work besides (the arrows, the direction pad, Escape,
/// Enter and Start, so a player can never lock themselves out of the menus). Binding a key that another action of the same context holds resolves the
/// conflict by swapping: the other action takes the key this one gave up.
/// </summary>
public sealed class InputBindings
{
    private readonly List<Binding> _actions = new();
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    private sealed class Binding(string name, ActionContext context, Key key, Key pad, Key[] always)
    {
        public readonly Key[] Always = always;
        public readonly string Name = name;
        public readonly ActionContext Context = context;
        public readonly Key DefaultKey = key;
        public readonly Key DefaultPad = pad;
        public Key Key = key;
        public Key Pad = pad;
    }

    /// <summary>Goes up with every change of a binding, so that prompts know when to write themselves again.</summary>
    public int Version { get; private set; }

    /// <summary>The actions in the order they were defined.</summary>
    public int Count => _actions.Count;

    /// <summary>The name of the action defined <paramref name="index"/>-th, from 0 to <see cref="Count"/> - 1.</summary>
    public string NameAt(int index) => _actions[index].Name;

    /// <summary>Adds an action with its default key and pad button (or <see cref="Key.None"/>) and the keys that
    /// always trigger it; defining it again changes nothing.</summary>
    /// <exception cref="ArgumentException">The name is null or empty, the key is a pad button or the pad button is a
    /// keyboard key.</exception>
    public void Define(string action, ActionContext context, Key key, Key pad, params Key[] always)
    {
        ArgumentException.ThrowIfNullOrEmpty(action);
        if (_index.ContainsKey(action)) return;
        if (key != Key.None && DeviceOf(key) != InputDevice.Keyboard) throw new ArgumentException("not a keyboard key", nameof(key));
        if (pad != Key.None && DeviceOf(pad) != InputDevice.Gamepad) throw new ArgumentException("not a pad button", nameof(pad));
        _index[action] = _actions.Count;
        _actions.Add(new Binding(action, context, key, pad, always));
    }

    /// <summary>An action of that name was defined.</summary>
    public bool IsDefined(string action) => _index.ContainsKey(action);

    /// <summary>The action's key on the device (<see cref="Key.None"/> when it has none or is not defined).</summary>
    public Key KeyOf(string action, InputDevice device)
    {
        if (!_index.TryGetValue(action, out int i)) return Key.None;
        return device == InputDevice.Gamepad ? _actions[i].Pad : device == InputDevice.Keyboard ? _actions[i].Key : Key.None;
    }

    /// <summary>The action's context (<see cref="ActionContext.None"/> when it is not defined).</summary>
    public ActionContext ContextOf(string action) => _index.TryGetValue(action, out int i) ? _actions[i].Context : ActionContext.None;

    /// <summary>True when <paramref name="key"/> is one of the action's keys.</summary>
    public bool IsBound(string action, Key key)
    {
        if (key == Key.None || !_index.TryGetValue(action, out int i)) return false;
        var b = _actions[i];
        return b.Key == key || b.Pad == key || Array.IndexOf(b.Always, key) >= 0;
    }

    /// <summary>The keys that always trigger the action besides its bound ones.</summary>
    public ReadOnlySpan<Key> AlwaysKeysOf(string action) => _index.TryGetValue(action, out int i) ? _actions[i].Always : default;

    /// <summary>Any key of the action (bound or always) is in the given state.</summary>
    internal bool Any(string action, bool[] state)
    {
        int i = Find(action);
        if (i < 0) return false;
        var b = _actions[i];
        if (state[(int)b.Key] && b.Key != Key.None) return true;
        if (state[(int)b.Pad] && b.Pad != Key.None) return true;
        var always = b.Always;
        for (int k = 0; k < always.Length; k++)
            if (state[(int)always[k]]) return true;
        return false;
    }

    /// <summary>The action's place in the list, or -1. Every frame asks for the same few actions by the same name
    /// constants, so the name object itself is looked for first, before its characters are hashed.</summary>
    private int Find(string action)
    {
        var actions = _actions;
        for (int i = 0; i < actions.Count; i++)
            if (ReferenceEquals(actions[i].Name, action)) return i;
        return _index.TryGetValue(action, out int found) ? found : -1;
    }

    /// <summary>
    /// Gives the action <paramref name="key"/> on the key's device. Another action of a shared context that held the
    /// key takes the one this action gave up; that action's name is returned (null when there was no conflict).
    /// Keys the window keeps for itself cannot be bound: false.
    /// </summary>
    public bool Bind(string action, Key key, out string? displaced)
    {
        displaced = null;
        if (!_index.TryGetValue(action, out int i) || !CanBind(key)) return false;
        var b = _actions[i];
        bool pad = DeviceOf(key) == InputDevice.Gamepad;
        Key old = pad ? b.Pad : b.Key;
        if (old == key) return true;
        for (int j = 0; j < _actions.Count; j++)
        {
            var other = _actions[j];
            if (j == i || (other.Context & b.Context) == 0) continue;
            if (pad && other.Pad == key) { other.Pad = old; displaced = other.Name; }
            else if (!pad && other.Key == key) { other.Key = old; displaced = other.Name; }
        }
        if (pad) b.Pad = key;
        else b.Key = key;
        Version++;
        return true;
    }

    /// <summary>Actions of a shared context that hold the same key: none after <see cref="Bind"/>, but a stored form
    /// written by hand may have some. Returns the first pair found.</summary>
    public bool FindConflict(out string first, out string second, out Key key)
    {
        for (int i = 0; i < _actions.Count; i++)
            for (int j = i + 1; j < _actions.Count; j++)
            {
                var a = _actions[i];
                var b = _actions[j];
                if ((a.Context & b.Context) == 0) continue;
                Key shared = a.Key != Key.None && a.Key == b.Key ? a.Key : a.Pad != Key.None && a.Pad == b.Pad ? a.Pad : Key.None;
                if (shared == Key.None) continue;
                (first, second, key) = (a.Name, b.Name, shared);
                return true;
            }
        (first, second, key) = (string.Empty, string.Empty, Key.None);
        return false;
    }

    /// <summary>Puts every action back on the key and pad button it was defined with.</summary>
    public void RestoreDefaults()
    {
        Version++;
        foreach (var b in _actions)
        {
            b.Key = b.DefaultKey;
            b.Pad = b.DefaultPad;
        }
    }

    /// <summary>Keys the window and the menus keep for themselves: full screen, the fixed back, confirm and pause
    /// keys, the arrows and the direction pad.</summary>
    public static bool CanBind(Key key) =>
        key is not (Key.None or Key.Count or Key.F11 or Key.Escape or Key.Enter or Key.PadStart
            or Key.Left or Key.Right or Key.Up or Key.Down or Key.PadUp or Key.PadDown or Key.PadLeft or Key.PadRight);

    /// <summary>The device a key belongs to: the <c>Pad…</c> keys are the gamepad's, every other key the keyboard's.</summary>
    public static InputDevice DeviceOf(Key key) =>
        key is >= Key.PadSouth and <= Key.PadRightShoulder ? InputDevice.Gamepad : InputDevice.Keyboard;

    /// <summary>The stored form: "action=key,pad;" for every action that differs from its defaults ("action=key;" is
    /// read too).</summary>
    public string Save()
    {
        var sb = new StringBuilder();
        foreach (var b in _actions)
        {
            if (b.Key == b.DefaultKey && b.Pad == b.DefaultPad) continue;
            sb.Append(b.Name).Append('=').Append(b.Key).Append(',').Append(b.Pad).Append(';');
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads the stored form over the defaults. Unknown actions and keys are left out; a form that leaves two actions
    /// of one context on the same key is not used at all (false, the defaults stay).
    /// </summary>
    public bool Load(string? stored)
    {
        RestoreDefaults();
        if (string.IsNullOrEmpty(stored)) return true;
        foreach (var entry in stored.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq <= 0 || !_index.TryGetValue(entry[..eq], out int i)) continue;
            // "key,pad", or the key alone (the pad button stays as it was).
            var parts = entry[(eq + 1)..].Split(',');
            if (parts.Length > 2) continue;
            var b = _actions[i];
            if (TryKey(parts[0], InputDevice.Keyboard, out var k)) b.Key = k;
            if (parts.Length == 2 && TryKey(parts[1], InputDevice.Gamepad, out var p)) b.Pad = p;
        }
        if (!FindConflict(out _, out _, out _)) return true;
        RestoreDefaults();
        return false;
    }

    private static bool TryKey(string text, InputDevice device, out Key key)
    {
        if (!Enum.TryParse(text, ignoreCase: false, out key) || !Enum.IsDefined(key)) return false;
        if (key == Key.None) return true;
        return CanBind(key) && DeviceOf(key) == device;
    }
}
