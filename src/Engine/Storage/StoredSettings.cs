using System.Buffers;
using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// Persistent integers and strings by key, kept as one JSON object in the data folder. Changes are written at
/// the end of the frame, atomically (temporary file, flush to disk, rename). A damaged file, or one larger than
/// <see cref="MaxFileBytes"/>, is moved aside as ".corrupt", logged (and kept in <see cref="Damage"/> for the
/// menu to tell the player), and play starts from defaults. When the folder cannot be written one error says so
/// and a line says when it can be again; meanwhile the changes wait in memory and are tried again now and then.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    /// <summary>Progress and choices take a few KiB; a larger file is not ours to read on every start.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>While saving fails, the frame-end flush tries again every this many frames (about two seconds).</summary>
    public const int RetryEveryFlushes = 120;

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _dirty;
    bool _failing;
    int _flushesUntilRetry;

    // A save writes through one buffer and one writer, kept: saving on a coin makes no garbage.
    readonly ArrayBufferWriter<byte> _json = new(1024);
    Utf8JsonWriter? _writer;
    readonly List<string> _keys = new();
    readonly QuickFile _quick;
    readonly string _temp;
    static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    public StoredSettings(string dataDir, Log log)
    {
        DataDir = dataDir;
        FilePath = Path.Combine(DataDir, FileName);
        _temp = StoredFile.TemporaryOf(FilePath);
        _quick = new QuickFile(_temp);
        _log = log;
        Load();
    }

    public string DataDir { get; }
    public string FilePath { get; }

    /// <summary>
    /// $RANKRUNNER_DATA_DIR, else $XDG_DATA_HOME/rankrunner, else ~/.local/share/rankrunner (on Windows
    /// %LOCALAPPDATA%\rankrunner, where a Windows player looks for a game's saves).
    /// </summary>
    public static string DefaultDataDir()
    {
        var forced = Environment.GetEnvironmentVariable("RANKRUNNER_DATA_DIR");
        if (!string.IsNullOrEmpty(forced)) return forced;
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "rankrunner");
        if (OperatingSystem.IsWindows()) return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "rankrunner");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "rankrunner");
    }

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    public int GetInt(string key, int fallback = 0) => _ints.TryGetValue(key, out var v) ? v : fallback;

    public string GetString(string key, string fallback = "") => _strings.TryGetValue(key, out var v) ? v : fallback;

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        if (_ints.TryGetValue(key, out var old) && old == value) return;
        _ints[key] = value;
        _dirty = true;
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        if (_strings.TryGetValue(key, out var old) && old == value) return;
        _strings[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_ints.Remove(key) | _strings.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_ints.Count + _strings.Count == 0) return;
        _ints.Clear();
        _strings.Clear();
        _dirty = true;
    }

    public bool HasUnsavedChanges => _dirty;

    /// <summary>Why the stored file was set aside at start (damaged or too large), or null when it was read.</summary>
    public string? Damage { get; private set; }

    /// <summary>The menu has told the player about <see cref="Damage"/> in this run.</summary>
    public bool DamageTold { get; set; }

    /// <summary>The last save failed; the changes wait in memory.</summary>
    public bool IsFailing => _failing;

    public void FlushIfChanged()
    {
        if (!_dirty) return;
        if (_failing && --_flushesUntilRetry > 0) return;
        Save();
    }

    /// <summary>Writes now: temporary file, flushed to disk, then renamed over the old one.</summary>
    public void Save()
    {
        _dirty = false;
        try
        {
            WriteJson();
            MemoryMarshal.TryGetArray(_json.WrittenMemory, out ArraySegment<byte> bytes);
            if (_quick.TryWrite(bytes.Array!, bytes.Count)) File.Move(_temp, FilePath, overwrite: true);
            else WriteTheOrdinaryWay(bytes);
            if (_failing) _log.Info($"Settings are stored in '{FilePath}' again.");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line when saving starts failing, not one a frame.
            if (!_failing) _log.Error($"Could not store settings in '{FilePath}': {e.Message}. Progress is kept while the game runs and stored once the folder can be written.");
            _failing = true;
            _flushesUntilRetry = RetryEveryFlushes;
            _dirty = true;
        }
    }

    /// <summary>Through the runtime's files: it makes the folder, and its error says what stands in the way.</summary>
    void WriteTheOrdinaryWay(ArraySegment<byte> bytes)
    {
        Directory.CreateDirectory(DataDir);
        StoredFile.WriteAtomically(FilePath, stream => stream.Write(bytes));
    }

    /// <summary>Everything stored, as the file holds it (a recording keeps what a level started from).</summary>
    public string Snapshot()
    {
        WriteJson();
        return Encoding.UTF8.GetString(_json.WrittenSpan);
    }

    /// <summary>The file's text into the kept buffer: the numbers, then the texts, each by key in ordinal order.</summary>
    void WriteJson()
    {
        _json.ResetWrittenCount();
        if (_writer is null) _writer = new Utf8JsonWriter(_json, new JsonWriterOptions { Indented = true });
        else _writer.Reset(_json);
        _writer.WriteStartObject();
        _keys.Clear();
        foreach (var key in _ints.Keys) _keys.Add(key);
        _keys.Sort(Ordinal);
        for (int i = 0; i < _keys.Count; i++) _writer.WriteNumber(_keys[i], _ints[_keys[i]]);
        _keys.Clear();
        foreach (var key in _strings.Keys) _keys.Add(key);
        _keys.Sort(Ordinal);
        for (int i = 0; i < _keys.Count; i++) _writer.WriteString(_keys[i], _strings[_keys[i]]);
        _writer.WriteEndObject();
        _writer.Flush();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            long size = new FileInfo(FilePath).Length;
            if (size > MaxFileBytes) throw new InvalidDataException($"the file is {size / 1024} KiB, more than the {MaxFileBytes / 1024} KiB settings take");
            // Invalid UTF-8 is damage, not text to guess at.
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath, new UTF8Encoding(false, true)));
            if (doc.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("the file is not a JSON object");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Value.ValueKind)
                {
                    case JsonValueKind.Number when p.Value.TryGetInt32(out int i):
                        _ints[p.Name] = i;
                        break;
                    case JsonValueKind.String:
                        _strings[p.Name] = p.Value.GetString()!;
                        break;
                    default:
                        throw new JsonException($"key '{p.Name}' holds neither a 32-bit integer nor a string");
                }
            }
        }
        // InvalidOperationException: a string holding a lone surrogate escape cannot be read as text.
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException or InvalidOperationException or InvalidDataException)
        {
            _ints.Clear();
            _strings.Clear();
            Damage = StoredFile.TrySetAside(FilePath, out string aside)
                ? $"Stored settings in '{FilePath}' were damaged ({e.Message}); kept them as '{aside}' and started from defaults."
                : $"Stored settings in '{FilePath}' were damaged ({e.Message}) and could not be moved aside: {aside}";
            _log.Warn(Damage);
        }
    }
}
