using System.Text;

namespace Rankrunner.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log. Keeps the most recent lines and forwards each one to listeners.</summary>
public sealed class Log
{
    const int KeptLines = 256;
    readonly Queue<string> _recent = new();

    /// <summary>Raised for every line; the desktop prints them, test hosts fail on errors.</summary>
    public event Action<LogLevel, string>? Written;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public IEnumerable<string> Recent => _recent;

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warn(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level == LogLevel.Error) ErrorCount++;
        if (level == LogLevel.Warning) WarningCount++;
        string line = Escape(message);
        _recent.Enqueue(line);
        while (_recent.Count > KeptLines) _recent.Dequeue();
        Written?.Invoke(level, line);
    }

    /// <summary>Control characters (from web replies, say) must not reach a terminal raw.</summary>
    public static string Escape(string text)
    {
        bool clean = true;
        foreach (char c in text)
        {
            if (char.IsControl(c) && c != '\n' && c != '\t') { clean = false; break; }
        }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (char.IsControl(c) && c != '\n' && c != '\t') sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Outside text (a web reply, say) kept to the one log line it is written on: line breaks, tabs and the
    /// invisible direction and format marks are escaped too, so the text cannot forge or reorder lines of its own.
    /// </summary>
    public static string EscapeLine(string text)
    {
        bool clean = true;
        foreach (char c in text)
        {
            if (MustEscapeInLine(c)) { clean = false; break; }
        }
        if (clean) return text;
        var sb = new StringBuilder(text.Length + 8);
        foreach (char c in text)
        {
            if (MustEscapeInLine(c)) sb.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            else sb.Append(c);
        }
        return sb.ToString();
    }

    static bool MustEscapeInLine(char c) =>
        char.IsControl(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;
}
