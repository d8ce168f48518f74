using System.Text;

namespace Rankrunner.Game.Services;

/// <summary>
/// What the comment board draws of a reply: printable text only (control characters, separators and direction
/// overrides go, tabs become spaces),
/// at most a few short lines, so a long or hostile reply can neither flood the board nor slow the window.
/// </summary>
public static class BoardText
{
    /// <summary>The names box holds about five lines of 24-pixel text.</summary>
    public const int MaxLines = 6;

    public const int MaxLineLength = 60;

    public static string ForDisplay(string reply, int maxLines = MaxLines, int maxLineLength = MaxLineLength)
    {
        var text = new StringBuilder(Math.Min(reply.Length, maxLines * (maxLineLength + 2)));
        int lines = 0, column = 0;
        bool cut = false;
        for (int i = 0; i < reply.Length; i++)
        {
            char c = reply[i] == '\t' ? ' ' : reply[i];
            if (c == '\n')
            {
                if (column == 0 && lines == 0) continue;
                lines++;
                column = 0;
                if (lines == maxLines) { cut = true; break; }
                text.Append('\n');
                continue;
            }
            // Control characters (the carriage return of a CRLF file included) and lone surrogates are never drawn.
            bool pair = char.IsHighSurrogate(c) && i + 1 < reply.Length && char.IsLowSurrogate(reply[i + 1]);
            if (char.IsControl(c) || (char.IsSurrogate(c) && !pair) || IsLayoutControl(c)) continue;
            if (column == maxLineLength) { cut = true; if (pair) i++; continue; }
            text.Append(c);
            if (pair) text.Append(reply[++i]);
            column++;
        }
        string shown = text.ToString().TrimEnd('\n', ' ');
        return cut && shown.Length > 0 ? shown + "…" : shown;
    }

    /// <summary>Separators and direction overrides: invisible, yet they break or turn the board's lines around.</summary>
    static bool IsLayoutControl(char c) => c is '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');
}
