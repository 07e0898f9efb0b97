namespace Orbitfall.Engine;

/// <summary>
/// The keys bound to tap, boost and pause (world.Bindings). Each action has one key and no key serves
/// two actions: binding a key that another action holds swaps the two. The menus' own keys (arrows,
/// Enter) and the full-screen key are never bound. With a preference store attached the bindings are
/// read from it and every change is written through at once. A gamepad's buttons are fixed: A taps and
/// boosts while held, Start pauses.
/// </summary>
public sealed class InputBindings
{
    public const string TapPreference = "BindTap";
    public const string BoostPreference = "BindBoost";
    public const string PausePreference = "BindPause";

    private static readonly InputAction[] Actions = { InputAction.Tap, InputAction.Boost, InputAction.Pause };

    private readonly Key[] _keys = { Key.Space, Key.LeftShift, Key.Escape };
    private PreferenceStore? _store;

    /// <summary>Raised after any binding changed (a rebind, a reset, a load).</summary>
    public event Action? Changed;

    public static Key DefaultKey(InputAction action) => action switch
    {
        InputAction.Tap => Key.Space,
        InputAction.Boost => Key.LeftShift,
        InputAction.Pause => Key.Escape,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    public static string PreferenceKey(InputAction action) => action switch
    {
        InputAction.Tap => TapPreference,
        InputAction.Boost => BoostPreference,
        InputAction.Pause => PausePreference,
        _ => throw new ArgumentOutOfRangeException(nameof(action)),
    };

    /// <summary>Keys kept for moving through the menus and for the full-screen switch.</summary>
    public static bool IsReserved(Key key) =>
        key is Key.Up or Key.Down or Key.Left or Key.Right or Key.Enter or Key.F11;

    /// <summary>A key this game knows that may be bound.</summary>
    public static bool IsBindable(Key key) => key != Key.None && Enum.IsDefined(key) && !IsReserved(key);

    public Key this[InputAction action] => _keys[(int)action];

    /// <summary>The action <paramref name="key"/> is bound to, if any (the two keys of a pair such as the Shifts count as one).</summary>
    public bool TryGetAction(Key key, out InputAction action)
    {
        foreach (var a in Actions)
        {
            if (SameKey(_keys[(int)a], key))
            {
                action = a;
                return true;
            }
        }
        action = default;
        return false;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>. An action that held the key gets this
    /// action's old key instead (returned in <paramref name="swapped"/>). False, and nothing changes,
    /// for a key that cannot be bound.
    /// </summary>
    public bool Rebind(InputAction action, Key key, out InputAction? swapped)
    {
        swapped = null;
        if (!IsBindable(key))
            return false;
        var old = _keys[(int)action];
        if (SameKey(old, key))
        {
            if (old == key)
                return true;
        }
        else if (TryGetAction(key, out var holder))
        {
            _keys[(int)holder] = old;
            swapped = holder;
        }
        _keys[(int)action] = key;
        Store();
        Changed?.Invoke();
        return true;
    }

    public bool Rebind(InputAction action, Key key) => Rebind(action, key, out _);

    public void ResetToDefaults()
    {
        foreach (var a in Actions)
            _keys[(int)a] = DefaultKey(a);
        Store();
        Changed?.Invoke();
    }

    /// <summary>
    /// Reads the bindings from <paramref name="store"/> and writes every later change to it. A value
    /// that is not a bindable key, or that repeats another action's key, falls back to its default
    /// (and when that default is taken too, every binding does); one line is logged for it.
    /// </summary>
    public void Attach(PreferenceStore? store, ILog log)
    {
        _store = store;
        foreach (var a in Actions)
            _keys[(int)a] = DefaultKey(a);
        if (store is not null)
        {
            List<string>? bad = null;
            foreach (var a in Actions)
            {
                string pref = PreferenceKey(a);
                if (!store.HasKey(pref))
                    continue;
                var key = (Key)store.GetInt(pref, (int)DefaultKey(a));
                if (IsBindable(key) && !Taken(key, a))
                    _keys[(int)a] = key;
                else
                    (bad ??= new()).Add(pref);
            }
            if (HasDuplicate())
            {
                foreach (var a in Actions)
                    _keys[(int)a] = DefaultKey(a);
            }
            if (bad is not null)
                log.Warning($"preferences: {string.Join(", ", bad)} did not hold a usable key; the default is used");
        }
        Changed?.Invoke();
    }

    // Checked against the actions read before this one.
    private bool Taken(Key key, InputAction reading)
    {
        for (int i = 0; i < (int)reading; i++)
        {
            if (SameKey(_keys[i], key))
                return true;
        }
        return false;
    }

    private bool HasDuplicate()
    {
        for (int i = 0; i < _keys.Length; i++)
        {
            for (int j = i + 1; j < _keys.Length; j++)
            {
                if (SameKey(_keys[i], _keys[j]))
                    return true;
            }
        }
        return false;
    }

    // A setting the player changes must outlive the process, even killed a moment later.
    private void Store()
    {
        if (_store is null)
            return;
        foreach (var a in Actions)
            _store.SetInt(PreferenceKey(a), (int)_keys[(int)a]);
        _store.Flush();
    }

    /// <summary>Whether two keys count as one binding: the same key, or the left and right of a modifier.</summary>
    public static bool SameKey(Key a, Key b) => a == b || (Pair(a) != Key.None && Pair(a) == b);

    /// <summary>The other key of a left/right modifier pair, or None.</summary>
    public static Key Pair(Key key) => key switch
    {
        Key.LeftShift => Key.RightShift,
        Key.RightShift => Key.LeftShift,
        Key.LeftControl => Key.RightControl,
        Key.RightControl => Key.LeftControl,
        Key.LeftAlt => Key.RightAlt,
        Key.RightAlt => Key.LeftAlt,
        _ => Key.None,
    };
}
