using System.Text;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// Which key, pad button and mouse button give each action. Defaults are what a player of action games would
/// guess; the player's changes are stored under "Bindings" with the other settings. A damaged or unknown stored
/// binding falls back to its default with a log line.
/// </summary>
public sealed class InputBindings
{
    /// <summary>Stored setting holding the bindings as JSON.</summary>
    public const string SettingKey = "Bindings";

    public static readonly int ActionCount = Enum.GetValues<InputAction>().Length;

    readonly Binding[] _bindings = new Binding[ActionCount];
    readonly string[] _keyLabels = new string[ActionCount];
    readonly string[] _padLabels = new string[ActionCount];

    public InputBindings() => ResetToDefaults();

    /// <summary>Changes whenever a binding does, so views can cache what they show.</summary>
    public int Version { get; private set; }

    public Binding this[InputAction action] => _bindings[(int)action];

    public static ActionGroup GroupOf(InputAction action) => action switch
    {
        InputAction.None => ActionGroup.None,
        <= InputAction.MenuRight => ActionGroup.Menu,
        InputAction.ScopeClose => ActionGroup.Scope,
        _ => ActionGroup.Play,
    };

    /// <summary>The defaults.</summary>
    public static Binding Default(InputAction action) => action switch
    {
        InputAction.Confirm => new(Key.Enter, Key.Space, PadButton.A),
        InputAction.Back => new(Key.Escape, Key.Backspace, PadButton.B),
        InputAction.MenuUp => new(Key.Up, Key.W, PadButton.DpadUp),
        InputAction.MenuDown => new(Key.Down, Key.S, PadButton.DpadDown),
        InputAction.MenuLeft => new(Key.Left, Key.A, PadButton.DpadLeft),
        InputAction.MenuRight => new(Key.Right, Key.D, PadButton.DpadRight),
        InputAction.ScopeClose => new(Key.Escape, Key.X, PadButton.B, PointerButton.Right),
        InputAction.MoveUp => new(Key.W, Key.Up),
        InputAction.MoveDown => new(Key.S, Key.Down),
        InputAction.MoveLeft => new(Key.A, Key.Left),
        InputAction.MoveRight => new(Key.D, Key.Right),
        InputAction.Attack => new(Key.Space, Key.None, PadButton.RightTrigger, PointerButton.Left),
        InputAction.Weapon1 => new(Key.D1),
        InputAction.Weapon2 => new(Key.D2),
        InputAction.Weapon3 => new(Key.D3),
        InputAction.Weapon4 => new(Key.D4),
        InputAction.NextWeapon => new(Key.Tab, Key.None, PadButton.RightBumper),
        InputAction.PreviousWeapon => new(Key.Grave, Key.None, PadButton.LeftBumper),
        InputAction.Skill1 => new(Key.Q, Key.None, PadButton.X),
        InputAction.Skill2 => new(Key.E, Key.None, PadButton.Y),
        InputAction.Skill3 => new(Key.R, Key.None, PadButton.B),
        InputAction.BuyArrows => new(Key.Z, Key.None, PadButton.DpadLeft),
        InputAction.BuyShells => new(Key.C, Key.None, PadButton.DpadUp),
        InputAction.BuyRounds => new(Key.V, Key.None, PadButton.DpadRight),
        InputAction.Pause => new(Key.Escape, Key.P, PadButton.Start),
        _ => default,
    };

    /// <summary>
    /// A second pad button for an action: the pad's A attacks as well as its right trigger, for as long as no other
    /// action of play has been given A.
    /// </summary>
    public PadButton SecondPad(InputAction action) => action == InputAction.Attack ? _attackSecondPad : PadButton.None;

    PadButton _attackSecondPad = PadButton.A;

    /// <summary>Keys the window keeps for itself (full screen).</summary>
    public static bool IsReserved(Key key) => key is Key.F11;

    /// <summary>
    /// The frame figures' and the debug views' keys (F3 to F7): refused when a player rebinds, since the window
    /// would switch a view too, but a binding stored before they were kept still loads.
    /// </summary>
    public static bool IsDebugKey(Key key) => key is >= Key.F3 and <= Key.F7;

    public void ResetToDefaults()
    {
        for (int i = 0; i < ActionCount; i++) _bindings[i] = Default((InputAction)i);
        Changed();
    }

    public string KeyLabel(InputAction action) => _keyLabels[(int)action];

    public string PadLabel(InputAction action) => _padLabels[(int)action];

    /// <summary>The label a key hint shows for the device in use ("" when the device has none for it).</summary>
    public string Label(InputAction action, InputDevice device) => device switch
    {
        InputDevice.Gamepad => PadLabel(action),
        InputDevice.Touch => "",
        // A mouse player sees the mouse button where the action has one (fire, close the scope), else the key.
        InputDevice.Mouse when MouseLabel(_bindings[(int)action].Mouse) is { Length: > 0 } mouse => mouse,
        _ => KeyLabel(action),
    };

    static string MouseLabel(PointerButton button) => button switch
    {
        PointerButton.Left => "LMB",
        PointerButton.Right => "RMB",
        PointerButton.Middle => "MMB",
        _ => "",
    };

    /// <summary>
    /// Gives the action a new key. When another action of the same group had that key, the two swap (it takes
    /// this action's old key); keys the window keeps are refused.
    /// </summary>
    public RebindOutcome RebindKey(InputAction action, Key key, out InputAction other)
    {
        other = InputAction.None;
        if (action == InputAction.None || key == Key.None || IsReserved(key) || IsDebugKey(key)) return RebindOutcome.Refused;
        ref var mine = ref _bindings[(int)action];
        if (mine.Key == key) return RebindOutcome.Bound;
        var old = mine.Key;
        var group = GroupOf(action);
        for (int i = 1; i < ActionCount; i++)
        {
            var a = (InputAction)i;
            if (a == action || GroupOf(a) != group) continue;
            ref var theirs = ref _bindings[i];
            if (theirs.Key == key) { theirs = theirs with { Key = old }; other = a; }
            else if (theirs.Key2 == key) { theirs = theirs with { Key2 = old }; other = a; }
        }
        if (mine.Key2 == key) mine = mine with { Key2 = old };
        mine = mine with { Key = key };
        Changed();
        return other == InputAction.None ? RebindOutcome.Bound : RebindOutcome.Swapped;
    }

    /// <summary>Gives the action a new pad button, swapping with another action of the same group that had it.</summary>
    public RebindOutcome RebindPad(InputAction action, PadButton button, out InputAction other)
    {
        other = InputAction.None;
        if (action == InputAction.None || button == PadButton.None) return RebindOutcome.Refused;
        // Start opens the pause panel and stays there, so a pad can always reach the options to undo a mistake.
        if (button == PadButton.Start && action != InputAction.Pause) return RebindOutcome.Refused;
        ref var mine = ref _bindings[(int)action];
        if (mine.Pad == button) return RebindOutcome.Bound;
        var old = mine.Pad;
        var group = GroupOf(action);
        for (int i = 1; i < ActionCount; i++)
        {
            var a = (InputAction)i;
            if (a == action || GroupOf(a) != group) continue;
            ref var theirs = ref _bindings[i];
            if (theirs.Pad != button) continue;
            theirs = theirs with { Pad = old };
            other = a;
        }
        mine = mine with { Pad = button };
        Changed();
        return other == InputAction.None ? RebindOutcome.Bound : RebindOutcome.Swapped;
    }

    /// <summary>Reads the stored bindings; anything damaged or unknown keeps its default and is logged.</summary>
    public void Load(StoredSettings settings, Log log)
    {
        ResetToDefaults();
        string text = settings.GetString(SettingKey);
        if (text.Length == 0) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(text); }
        catch (JsonException e)
        {
            log.Warn($"Stored key bindings are damaged ({e.Message}); the default bindings are used.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warn("Stored key bindings are not a JSON object; the default bindings are used.");
                return;
            }
            try
            {
                ReadAll(doc.RootElement, log);
            }
            catch (InvalidOperationException)
            {
                // A \u escape that is no character (a lone surrogate) cannot be read as a name.
                log.Warn("Stored key bindings hold text that is no characters; the default bindings are used.");
                ResetToDefaults();
                return;
            }
        }
        if (FirstConflict() is { } conflict)
        {
            log.Warn($"Stored key bindings give {conflict.A} and {conflict.B} the same key or button; the default bindings are used.");
            ResetToDefaults();
            return;
        }
        Changed();
    }

    void ReadAll(JsonElement root, Log log)
    {
        foreach (var entry in root.EnumerateObject())
        {
            if (!Enum.TryParse<InputAction>(entry.Name, out var action) || action == InputAction.None || !Enum.IsDefined(action))
            {
                log.Warn($"Stored key bindings: unknown action '{Log.EscapeLine(entry.Name)}' is ignored.");
                continue;
            }
            if (!TryRead(entry.Value, out var binding, out string why))
            {
                log.Warn($"Stored key bindings: '{entry.Name}' {why}; its default is used.");
                continue;
            }
            _bindings[(int)action] = binding;
        }
    }

    static bool TryRead(JsonElement value, out Binding binding, out string why)
    {
        binding = default;
        why = "";
        if (value.ValueKind != JsonValueKind.Object) { why = "is not an object"; return false; }
        Key key = Key.None, key2 = Key.None;
        PadButton pad = PadButton.None;
        PointerButton mouse = PointerButton.None;
        foreach (var field in value.EnumerateObject())
        {
            string? text = field.Value.ValueKind == JsonValueKind.String ? field.Value.GetString() : null;
            if (text is null) { why = $"has a field '{field.Name}' that is not a string"; return false; }
            bool ok = field.Name switch
            {
                "key" => TryKey(text, out key),
                "key2" => TryKey(text, out key2),
                "pad" => TryName(text, out pad),
                "mouse" => TryName(text, out mouse),
                _ => false,
            };
            if (!ok) { why = $"has a field '{field.Name}' of '{Log.EscapeLine(text)}' that is no key or button"; return false; }
        }
        if (IsReserved(key) || IsReserved(key2)) { why = "uses a key the window keeps"; return false; }
        binding = new Binding(key, key2, pad, mouse);
        return true;
    }

    static bool TryKey(string text, out Key key)
    {
        key = KeyNames.Parse(text);
        return key != Key.None || text.Length == 0;
    }

    static bool TryName<T>(string text, out T value) where T : struct, Enum
    {
        value = default;
        if (text.Length == 0) return true;
        return Enum.TryParse(text, out value) && Enum.IsDefined(value) && !char.IsDigit(text[0]);
    }

    /// <summary>Two actions of one group sharing a key or pad button, or null.</summary>
    public (InputAction A, InputAction B)? FirstConflict()
    {
        for (int i = 1; i < ActionCount; i++)
            for (int j = i + 1; j < ActionCount; j++)
            {
                var a = (InputAction)i;
                var b = (InputAction)j;
                if (GroupOf(a) != GroupOf(b)) continue;
                var x = _bindings[i];
                var y = _bindings[j];
                if (Shares(x.Key, y) || Shares(x.Key2, y) || (x.Pad != PadButton.None && x.Pad == y.Pad)) return (a, b);
            }
        return null;
    }

    static bool Shares(Key key, Binding other) => key != Key.None && (other.Key == key || other.Key2 == key);

    /// <summary>Writes every binding under <see cref="SettingKey"/>.</summary>
    public void Save(StoredSettings settings) => settings.SetString(SettingKey, ToJson());

    public string ToJson()
    {
        var sb = new StringBuilder("{");
        for (int i = 1; i < ActionCount; i++)
        {
            var b = _bindings[i];
            if (sb.Length > 1) sb.Append(',');
            sb.Append('"').Append(((InputAction)i).ToString()).Append("\":{\"key\":\"").Append(b.Key == Key.None ? "" : KeyNames.Name(b.Key))
              .Append("\",\"key2\":\"").Append(b.Key2 == Key.None ? "" : KeyNames.Name(b.Key2))
              .Append("\",\"pad\":\"").Append(b.Pad == PadButton.None ? "" : b.Pad.ToString())
              .Append("\",\"mouse\":\"").Append(b.Mouse == PointerButton.None ? "" : b.Mouse.ToString()).Append("\"}");
        }
        return sb.Append('}').ToString();
    }

    void Changed()
    {
        _attackSecondPad = PadButton.A;
        for (int i = 1; i < ActionCount; i++)
            if ((InputAction)i != InputAction.Attack && GroupOf((InputAction)i) == ActionGroup.Play && _bindings[i].Pad == PadButton.A)
                _attackSecondPad = PadButton.None;
        for (int i = 0; i < ActionCount; i++)
        {
            var b = _bindings[i];
            _keyLabels[i] = KeyNames.Label(b.Key != Key.None ? b.Key : b.Key2);
            _padLabels[i] = PadNames.Label(b.Pad != PadButton.None ? b.Pad : SecondPad((InputAction)i));
        }
        Version++;
    }
}
