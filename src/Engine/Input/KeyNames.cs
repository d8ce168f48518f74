namespace Rankrunner.Engine;

/// <summary>
/// Key names as content and stored bindings write them ("Space", "Q", "1", "Escape", "F1") and the short labels
/// the HUD's key hints show.
/// </summary>
public static class KeyNames
{
    static readonly Dictionary<string, Key> Aliases = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Esc"] = Key.Escape, ["Return"] = Key.Enter, ["Shift"] = Key.LeftShift, ["Ctrl"] = Key.LeftControl,
        ["Control"] = Key.LeftControl, ["Alt"] = Key.LeftAlt, ["`"] = Key.Grave, ["-"] = Key.Minus, ["="] = Key.Equal,
        ["["] = Key.LeftBracket, ["]"] = Key.RightBracket, [";"] = Key.Semicolon, ["'"] = Key.Apostrophe,
        [","] = Key.Comma, ["."] = Key.Period, ["/"] = Key.Slash, ["\\"] = Key.Backslash,
    };

    /// <summary>The key for a name; <see cref="Key.None"/> when the name is not a key.</summary>
    public static Key Parse(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return Key.None;
        name = name.Trim();
        if (Aliases.TryGetValue(name, out var alias)) return alias;
        if (name.Length == 1)
        {
            char c = char.ToUpperInvariant(name[0]);
            if (c is >= 'A' and <= 'Z' or >= '0' and <= '9') return (Key)c;
        }
        if (name.Length > 1 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: true, out var key) && Enum.IsDefined(key))
            return key;
        return Key.None;
    }

    /// <summary>The name stored for a key; <see cref="Parse"/> reads it back.</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.D0 and <= Key.D9 => ((char)key).ToString(),
        _ => key.ToString(),
    };

    // Menu buttons' and the HUD's hints ask for these every frame: each key's label is made once, not on every call.
    static readonly string[] Labels = MakeLabels();

    static string[] MakeLabels()
    {
        var keys = Enum.GetValues<Key>();
        var labels = new string[(int)keys.Max() + 1];
        foreach (var key in keys) labels[(int)key] = MakeLabel(key);
        return labels;
    }

    /// <summary>A short label for a key hint ("Esc", "↑", "1").</summary>
    public static string Label(Key key) =>
        (uint)key < (uint)Labels.Length && Labels[(int)key] is { } label ? label : MakeLabel(key);

    static string MakeLabel(Key key) => key switch
    {
        Key.None => "",
        Key.Escape => "Esc",
        Key.Backspace => "Bksp",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift or Key.RightShift => "Shift",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.PageUp => "PgUp",
        Key.PageDown => "PgDn",
        Key.KeypadEnter => "Enter",
        >= Key.D0 and <= Key.D9 or >= Key.A and <= Key.Z => ((char)key).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Num" + (char)('0' + (key - Key.Keypad0)),
        _ => key.ToString(),
    };

    /// <summary>The label of a shortcut written by name in content.</summary>
    public static string Label(string name)
    {
        var key = Parse(name);
        return key == Key.None ? name.Trim() : Label(key);
    }
}
