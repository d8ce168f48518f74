/*
 * Turns shortcut names written in content into raylib keys, and into the short text that a key
 * hint shows. Parse tries the table of named keys, then a single letter or digit, then F1 to F12,
 * and gives Null for the rest. Label has its own table and does not check that the name is a key.
 */
using Raylib_cs;

namespace Rankrunner.Desktop.Ui;

/// <summary>Button shortcut names from content ("Space", "Q", "1", "Escape") to keys, and their short labels.</summary>
public static class KeyNames
{
    static readonly Dictionary<string, KeyboardKey> Special = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Space"] = KeyboardKey.Space, ["Escape"] = KeyboardKey.Escape, ["Esc"] = KeyboardKey.Escape,
        ["Enter"] = KeyboardKey.Enter, ["Return"] = KeyboardKey.Enter, ["Tab"] = KeyboardKey.Tab,
        ["Backspace"] = KeyboardKey.Backspace, ["Shift"] = KeyboardKey.LeftShift, ["Ctrl"] = KeyboardKey.LeftControl,
        ["Up"] = KeyboardKey.Up, ["Down"] = KeyboardKey.Down, ["Left"] = KeyboardKey.Left, ["Right"] = KeyboardKey.Right,
    };

    static readonly Dictionary<string, string> Labels = new(StringComparer.OrdinalIgnoreCase)
    {
        ["Escape"] = "Esc", ["Return"] = "Enter", ["Up"] = "↑", ["Down"] = "↓", ["Left"] = "←", ["Right"] = "→",
    };

    /// <summary>The key for a shortcut name; <see cref="KeyboardKey.Null"/> when the name is not a key.</summary>
    public static KeyboardKey Parse(string name)
    {
        if (string.IsNullOrWhiteSpace(name)) return KeyboardKey.Null;
        name = name.Trim();
        if (Special.TryGetValue(name, out var key)) return key;
        if (name.Length == 1)
        {
            char c = char.ToUpperInvariant(name[0]);
            // raylib's codes for letters and digits equal their ASCII codes, so "q" becomes 'Q'
            // (81), which is the Q key.
            if (c is >= 'A' and <= 'Z') return (KeyboardKey)c;
            if (c is >= '0' and <= '9') return (KeyboardKey)c;
        }
        // The function keys have consecutive codes: "F5" gives F1 + 4, while "F0" and "F13" fall
        // through to Null.
        if (name.Length is 2 or 3 && (name[0] is 'F' or 'f') && int.TryParse(name.AsSpan(1), out int f) && f is >= 1 and <= 12)
            return (KeyboardKey)((int)KeyboardKey.F1 + f - 1);
        return KeyboardKey.Null;
    }

    public static string Label(string name)
    {
        // Needs a non-null name; "up" gives "↑", "q" gives "Q", and "Space" stays as it is.
        name = name.Trim();
        if (Labels.TryGetValue(name, out var label)) return label;
        return name.Length == 1 ? name.ToUpperInvariant() : name;
    }
}
