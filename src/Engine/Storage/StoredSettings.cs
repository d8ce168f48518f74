using System.Text;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// Persistent integers and strings by key, kept as one JSON object in the data folder. Changes are written at
/// the end of the frame, atomically (temporary file, flush to disk, rename). A damaged file is moved aside as
/// ".corrupt", logged, and play starts from defaults.
/// </summary>
public sealed class StoredSettings
{
    public const string FileName = "settings.json";

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _dirty;

    public StoredSettings(string dataDir, Log log)
    {
        DataDir = dataDir;
        _log = log;
        Load();
    }

    public string DataDir { get; }
    public string FilePath => Path.Combine(DataDir, FileName);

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

    public void FlushIfChanged()
    {
        if (_dirty) Save();
    }

    /// <summary>Writes now: temporary file, flushed to disk, then renamed over the old one.</summary>
    public void Save()
    {
        _dirty = false;
        try
        {
            Directory.CreateDirectory(DataDir);
            string temp = FilePath + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteJson(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, FilePath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Could not store settings in '{FilePath}': {e.Message}");
            _dirty = true;
        }
    }

    /// <summary>Everything stored, as the file holds it (a recording keeps what a level started from).</summary>
    public string Snapshot()
    {
        using var stream = new MemoryStream();
        WriteJson(stream);
        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    void WriteJson(Stream stream)
    {
        using var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        writer.WriteStartObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteNumber(k, v);
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) writer.WriteString(k, v);
        writer.WriteEndObject();
    }

    void Load()
    {
        if (!File.Exists(FilePath)) return;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(FilePath, Encoding.UTF8));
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
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            _ints.Clear();
            _strings.Clear();
            string aside = FilePath + ".corrupt";
            try
            {
                File.Move(FilePath, aside, overwrite: true);
                _log.Warn($"Stored settings in '{FilePath}' were damaged ({e.Message}); kept them as '{aside}' and started from defaults.");
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                _log.Warn($"Stored settings in '{FilePath}' were damaged ({e.Message}) and could not be moved aside: {moveError.Message}");
            }
        }
    }
}
