using System.Text;
using Engine.Core;

namespace Engine.Input;

/// <summary>What a remappable key does.</summary>
public enum InputAction { SteerUp, SteerDown, SteerLeft, SteerRight, Pause, Sound, Restart, FullScreen, Screenshot, Settings }

/// <summary>Why a key could not be bound.</summary>
public enum BindResult { Bound, Unchanged, Taken, Reserved }

/// <summary>
/// The run's keyboard map: every action has two keys (the second may be none). A key does one thing
/// only, so binding a key another action holds is refused rather than silently moved; the backquote
/// belongs to the debug console and Enter to choosing in menus, and are never bound. Kept as a run
/// service, so the joystick, the pause panel and the window host read the same map.
/// </summary>
public sealed class KeyBindings
{
    public const int Slots = 2;

    /// <summary>Keys no action may take.</summary>
    public static readonly Key[] ReservedKeys = { Key.BackQuote, Key.Enter };

    private static readonly Key[,] Defaults =
    {
        { Key.W, Key.Up }, { Key.S, Key.Down }, { Key.A, Key.Left }, { Key.D, Key.Right },
        { Key.Escape, Key.None }, { Key.M, Key.None }, { Key.R, Key.None }, { Key.F11, Key.None }, { Key.F12, Key.None }, { Key.O, Key.None },
    };

    public static readonly InputAction[] Actions = Enum.GetValues<InputAction>();

    private readonly Key[,] keys = new Key[Actions.Length, Slots];

    public KeyBindings() => Reset();

    public static KeyBindings Of(Runtime runtime)
    {
        var bindings = runtime.GetService<KeyBindings>();
        if (bindings is not null) return bindings;
        bindings = new KeyBindings();
        runtime.SetService(bindings);
        return bindings;
    }

    /// <summary>Raised after any change (a bind, a reset, a parsed map).</summary>
    public event Action? Changed;

    public Key Get(InputAction action, int slot) => keys[(int)action, slot];

    public static Key Default(InputAction action, int slot) => Defaults[(int)action, slot];

    public bool IsDefault
    {
        get
        {
            foreach (var a in Actions)
                for (int s = 0; s < Slots; s++)
                    if (keys[(int)a, s] != Defaults[(int)a, s]) return false;
            return true;
        }
    }

    public bool IsHeld(InputState input, InputAction action)
    {
        for (int s = 0; s < Slots; s++)
            if (keys[(int)action, s] is var k and not Key.None && input.GetKey(k)) return true;
        return false;
    }

    public bool WasPressed(InputState input, InputAction action)
    {
        for (int s = 0; s < Slots; s++)
            if (keys[(int)action, s] is var k and not Key.None && input.GetKeyDown(k)) return true;
        return false;
    }

    /// <summary>The action that holds <paramref name="key"/>, if any.</summary>
    public InputAction? Holder(Key key)
    {
        if (key == Key.None) return null;
        foreach (var a in Actions)
            for (int s = 0; s < Slots; s++)
                if (keys[(int)a, s] == key) return a;
        return null;
    }

    /// <summary>Puts <paramref name="key"/> in the action's slot, unless another action or the other slot holds it, or it is reserved.</summary>
    public BindResult TryBind(InputAction action, int slot, Key key, out InputAction? holder)
    {
        if (slot is < 0 or >= Slots) throw new ArgumentOutOfRangeException(nameof(slot), slot, "An action has two key slots, 0 and 1.");
        holder = null;
        if (Array.IndexOf(ReservedKeys, key) >= 0) return BindResult.Reserved;
        if (keys[(int)action, slot] == key) return BindResult.Unchanged;
        holder = Holder(key);
        if (holder is not null) return BindResult.Taken;
        // The first slot is never empty while the second holds a key.
        if (key == Key.None && slot == 0 && keys[(int)action, 1] != Key.None) return BindResult.Reserved;
        keys[(int)action, slot] = key;
        Changed?.Invoke();
        return BindResult.Bound;
    }

    public void Reset()
    {
        Array.Copy(Defaults, keys, Defaults.Length);
        Changed?.Invoke();
    }

    /// <summary>"SteerUp=W,Up;SteerDown=S,Down;...": only the actions that differ from the defaults.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        foreach (var a in Actions)
        {
            if (keys[(int)a, 0] == Defaults[(int)a, 0] && keys[(int)a, 1] == Defaults[(int)a, 1]) continue;
            if (sb.Length > 0) sb.Append(';');
            sb.Append(a).Append('=').Append(keys[(int)a, 0]).Append(',').Append(keys[(int)a, 1]);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Reads a map <see cref="Format"/> wrote. Anything it cannot use (an unknown action or key, a key
    /// given twice, a reserved key) leaves the whole map at its defaults and says why in <paramref name="problem"/>.
    /// </summary>
    public bool TryParse(string text, out string? problem)
    {
        var parsed = (Key[,])Defaults.Clone();
        problem = null;
        foreach (var entry in text.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split('=');
            if (parts.Length != 2 || !Enum.TryParse<InputAction>(parts[0], out var action) || !Enum.IsDefined(action))
            {
                problem = $"'{entry}' names no action";
                break;
            }
            var names = parts[1].Split(',');
            if (names.Length != Slots || !TryKey(names[0], out var first) || !TryKey(names[1], out var second) || first == Key.None)
            {
                problem = $"'{entry}' does not give two keys";
                break;
            }
            parsed[(int)action, 0] = first;
            parsed[(int)action, 1] = second;
        }
        if (problem is null) problem = Clash(parsed);
        if (problem is not null)
        {
            Reset();
            return false;
        }
        Array.Copy(parsed, keys, parsed.Length);
        Changed?.Invoke();
        return true;
    }

    private static bool TryKey(string name, out Key key) =>
        Enum.TryParse(name, out key) && Enum.IsDefined(key) && !int.TryParse(name, out _);

    private static string? Clash(Key[,] map)
    {
        var seen = new HashSet<Key>();
        foreach (var k in map)
        {
            if (k == Key.None) continue;
            if (Array.IndexOf(ReservedKeys, k) >= 0) return $"{k} is kept for the game";
            if (!seen.Add(k)) return $"{k} is given to two actions";
        }
        return null;
    }

    /// <summary>A key's name as the controls page shows it (empty for none).</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((int)(key - Key.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Escape => "Esc",
        Key.Backspace => "Back",
        Key.BackQuote => "`",
        Key.LeftShift => "L Shift",
        Key.RightShift => "R Shift",
        Key.LeftControl => "L Ctrl",
        Key.RightControl => "R Ctrl",
        Key.Minus => "-",
        Key.Equals => "=",
        Key.Period => ".",
        Key.Comma => ",",
        Key.Slash => "/",
        _ => key.ToString(),
    };
}
