namespace Rankrunner.Engine;

/// <summary>
/// The faults found in one content file. Each line names the file, the place in it (an object path, a sound,
/// a state...), the field and what was expected, so a designer can fix it without reading code.
/// </summary>
internal sealed class FaultList
{
    readonly List<string> _all;

    public FaultList(string file, List<string>? sink = null)
    {
        File = file;
        _all = sink ?? new List<string>();
        Start = _all.Count;
    }

    /// <summary>Path of the file relative to the content folder ("scenes/Level1.json").</summary>
    public string File { get; }

    int Start { get; }

    public int Count => _all.Count - Start;

    public bool Any => Count > 0;

    /// <summary>A fault at a place of the file: <paramref name="where"/> reads like "object 'Hero/Body'".</summary>
    public void Add(string where, string field, string expected) =>
        _all.Add(Line(field.Length == 0 ? $"{File}: {where}: {expected}" : $"{File}: {where}, field '{field}': {expected}"));

    /// <summary>A fault of the file as a whole (not found, not JSON).</summary>
    public void AddFile(string message) => _all.Add(Line($"{File}: {message}"));

    /// <summary>
    /// One readable line whatever the content held: control characters (a newline in a name) become escapes,
    /// and a line made long by a long name or value is cut.
    /// </summary>
    static string Line(string text)
    {
        string line = Log.EscapeLine(text);
        return line.Length > MaxLine ? line[..(MaxLine - 3)] + "..." : line;
    }

    const int MaxLine = 600;
}
