namespace Stage;

/// <summary>
/// Which key and which gamepad button drive each <see cref="ControlAction"/>, by names of our own ("Space",
/// "Shift+Tab", "F1"; pad "A", "LB", "Start"). A host reads the devices, names what was pressed and asks
/// <see cref="Press"/> to act; a key taken while <see cref="Waiting"/> goes to the waiting binding instead.
/// One key or button drives one action at most.
/// </summary>
public static class ControlBindings
{
    public const string PadPrefix = "Pad ";

    private static readonly string[] DefaultKeys =
    {
        "Enter", "Tab", "Shift+Tab", "Left", "Right", "Up", "Down", "Space", "[", "]", "F1", "Escape", "N", "R", "F11", "Ctrl+Z", "Ctrl+Y", "F5", "F2",
    };

    private static readonly string[] DefaultPad =
    {
        "A", string.Empty, string.Empty, "Left", "Right", "Up", "Down", "X", "LB", "RB", "Back", "Start", string.Empty, string.Empty, string.Empty,
        string.Empty, string.Empty, string.Empty, string.Empty,
    };

    private static readonly string[] Keys = (string[])DefaultKeys.Clone();
    private static readonly string[] Pad = (string[])DefaultPad.Clone();

    static ControlBindings() => World.AddReset(Reset);

    public static readonly int Count = DefaultKeys.Length;

    /// <summary>A binding or a reset changed something.</summary>
    public static event Action? Changed;

    /// <summary>The action the next key (or, for a pad binding, the next pad button) is bound to, if one waits.</summary>
    public static ControlAction? Waiting { get; private set; }

    public static bool WaitingForPad { get; private set; }

    /// <summary>What the last binding attempt said: the new binding, or why it was refused.</summary>
    public static string Status { get; private set; } = string.Empty;

    public static string Key(ControlAction action) => Keys[(int)action];

    public static string Button(ControlAction action) => Pad[(int)action];

    public static string DefaultKey(ControlAction action) => DefaultKeys[(int)action];

    public static string DefaultButton(ControlAction action) => DefaultPad[(int)action];

    /// <summary>The action a key (or a pad button, named with <see cref="PadPrefix"/>) drives, if any.</summary>
    public static ControlAction? ActionOf(string name)
    {
        bool pad = name.StartsWith(PadPrefix, StringComparison.Ordinal);
        var table = pad ? Pad : Keys;
        var plain = pad ? name[PadPrefix.Length..] : name;
        for (int i = 0; i < table.Length; i++)
        {
            if (table[i].Length > 0 && string.Equals(table[i], plain, StringComparison.OrdinalIgnoreCase))
            {
                return (ControlAction)i;
            }
        }

        return null;
    }

    /// <summary>Binds a key or a pad button; refused, with the holder named, when another action has it.</summary>
    public static bool Bind(ControlAction action, string name, bool pad)
    {
        if (HolderOf(name, pad, action) is { } holder)
        {
            Status = name + " is already " + Describe(holder) + "; choose another or change that first";
            Log.Info("Controls: " + Status);
            return false;
        }

        (pad ? Pad : Keys)[(int)action] = name;
        Status = Describe(action) + " is now " + name + (pad ? " on the gamepad" : string.Empty);
        Log.Info("Controls: " + Status);
        Changed?.Invoke();
        return true;
    }

    /// <summary>Pad buttons a host may report, by the names bindings use.</summary>
    public static readonly IReadOnlyList<string> PadButtons = new[] { "A", "B", "X", "Y", "Left", "Right", "Up", "Down", "LB", "RB", "LT", "RT", "Back", "Start", "LS", "RS" };

    private static readonly HashSet<string> PlainKeys = BuildPlainKeys();

    /// <summary>Whether <paramref name="name"/> is a key a host can report ("Q", "Ctrl+Shift+Z", "Page Up"), as bindings name them.</summary>
    public static bool IsKeyName(string name)
    {
        var plain = name.StartsWith("Ctrl+", StringComparison.Ordinal) ? name[5..] : name;
        plain = plain.StartsWith("Shift+", StringComparison.Ordinal) ? plain[6..] : plain;
        return PlainKeys.Contains(plain) && (plain != "Escape" || plain == name);
    }

    /// <summary>
    /// Puts stored bindings in force, each over its default. One that names no key or button, or that takes a
    /// key another action then holds, stays at its default; the returned lines say which and why.
    /// </summary>
    public static IReadOnlyList<string> Restore(IEnumerable<(ControlAction Action, string Name, bool Pad)> stored)
    {
        var refused = new List<string>();
        var kept = new List<(ControlAction Action, string Name, bool Pad)>();
        foreach (var binding in stored)
        {
            bool known = binding.Pad ? PadButtons.Contains(binding.Name) : IsKeyName(binding.Name);
            // Escape is how a waiting binding is cancelled, so only the settings' own action can hold it.
            if (!known || (!binding.Pad && binding.Name == "Escape" && binding.Action != ControlAction.Settings))
            {
                refused.Add(Describe(binding.Action) + (binding.Pad ? " on the gamepad" : string.Empty) + ": \"" + binding.Name + "\" names no " + (binding.Pad ? "gamepad button" : "key") + " it can hold");
                continue;
            }

            (binding.Pad ? Pad : Keys)[(int)binding.Action] = binding.Name;
            kept.Add(binding);
        }

        // A stored binding that shares its key with another action goes back; its default may then clash with
        // another stored one, so look again until none does. Defaults never clash among themselves.
        for (bool clash = true; clash;)
        {
            clash = false;
            for (int k = 0; k < kept.Count && !clash; k++)
            {
                var (action, name, pad) = kept[k];
                var holder = HolderOf(name, pad, action);
                if (holder != null)
                {
                    (pad ? Pad : Keys)[(int)action] = pad ? DefaultButton(action) : DefaultKey(action);
                    refused.Add(Describe(action) + (pad ? " on the gamepad" : string.Empty) + ": " + name + " is already " + Describe(holder.Value));
                    kept.RemoveAt(k);
                    clash = true;
                }
            }
        }

        return refused;
    }

    private static ControlAction? HolderOf(string name, bool pad, ControlAction except)
    {
        var table = pad ? Pad : Keys;
        for (int i = 0; i < table.Length; i++)
        {
            if (i != (int)except && string.Equals(table[i], name, StringComparison.OrdinalIgnoreCase))
            {
                return (ControlAction)i;
            }
        }

        return null;
    }

    private static HashSet<string> BuildPlainKeys()
    {
        var names = new HashSet<string>(StringComparer.Ordinal)
        {
            "Left", "Right", "Up", "Down", "Enter", "Space", "Tab", "Escape", "Backspace", "Delete", "Insert", "Home", "End",
            "Page Up", "Page Down", "[", "]", ";", "'", ",", ".", "/", "\\", "-", "=", "`",
        };
        for (char c = 'A'; c <= 'Z'; c++)
        {
            names.Add(c.ToString());
        }

        for (char c = '0'; c <= '9'; c++)
        {
            names.Add(c.ToString());
        }

        for (int f = 1; f <= 12; f++)
        {
            names.Add("F" + f);
        }

        return names;
    }

    public static void ResetToDefaults()
    {
        Array.Copy(DefaultKeys, Keys, Keys.Length);
        Array.Copy(DefaultPad, Pad, Pad.Length);
        Waiting = null;
        Status = "Every control is back to its default";
        Log.Info("Controls: " + Status);
        Changed?.Invoke();
    }

    /// <summary>The next key or pad button pressed binds <paramref name="action"/>; Escape cancels.</summary>
    public static void WaitFor(ControlAction action, bool pad)
    {
        Waiting = action;
        WaitingForPad = pad;
        Status = "Press the new " + (pad ? "gamepad button" : "key") + " for " + Describe(action) + " (Esc cancels)";
        Log.Info("Controls: " + Status);
        Changed?.Invoke();
    }

    /// <summary>
    /// A host reports a key (or a pad button, named with <see cref="PadPrefix"/>) that went down. Returns the
    /// action it drives, or null when it drives none or a waiting binding took it.
    /// </summary>
    public static ControlAction? Press(string name)
    {
        if (Waiting is { } action)
        {
            bool pad = name.StartsWith(PadPrefix, StringComparison.Ordinal);
            if (name == "Escape")
            {
                Waiting = null;
                Status = "Nothing changed";
                Log.Info("Controls: " + Status);
                Changed?.Invoke();
                return null;
            }

            if (pad == WaitingForPad)
            {
                if (Bind(action, pad ? name[PadPrefix.Length..] : name, pad))
                {
                    Waiting = null;
                }

                Changed?.Invoke();
                return null;
            }
        }

        return ActionOf(name);
    }

    /// <summary>Words for an action, as the help and the Controls screen show it.</summary>
    public static string Describe(ControlAction action) => action switch
    {
        ControlAction.Confirm => "Send / press",
        ControlAction.Next => "Next site",
        ControlAction.Previous => "Previous site",
        ControlAction.NextLevel => "Next level",
        ControlAction.Fullscreen => "Fullscreen",
        ControlAction.Undo => "Editor: undo",
        ControlAction.Redo => "Editor: redo",
        ControlAction.Playtest => "Editor: play test",
        ControlAction.RivalIntents => "Rivals' intents",
        _ => action.ToString(),
    };

    private static void Reset()
    {
        ResetQuietly();
        Changed = null;
    }

    private static void ResetQuietly()
    {
        Array.Copy(DefaultKeys, Keys, Keys.Length);
        Array.Copy(DefaultPad, Pad, Pad.Length);
        Waiting = null;
        Status = string.Empty;
    }
}
