using System.Diagnostics;
using System.Numerics;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// Reads the content folder again when a file in it changes and swaps the running scene for the new one. The
/// whole library, the build list and the scene are read by a fresh loader first; only when all of it is
/// without fault does the swap happen, so a bad edit leaves the last good scene running and lists the faults
/// (the loader's own lines: file, object path, field, what was expected) until the file is fixed. The hero
/// keeps its place on the new navigation mesh, or starts where the level starts when no floor is near it.
/// The caller gives the time (seconds, any origin) so the same steps run in the window and in tests.
/// </summary>
public sealed class LiveReload
{
    /// <summary>Edits come in bursts (an editor writes, renames, touches): wait this long after the last one.</summary>
    public const double Settle = 0.15;

    /// <summary>A file that does not parse this soon after it changed may still be being written: read it again.</summary>
    public const double HalfWrittenGrace = 1.0;

    /// <summary>How often a half-written file is read again.</summary>
    public const double RetryEvery = 0.1;

    /// <summary>How far from its old place the hero may be set on the new floor.</summary>
    public const float KeepPlaceDistance = 1.5f;

    static readonly JsonDocumentOptions JsonOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    readonly GameHost _host;
    readonly Func<ContentLoader> _newLoader;
    readonly Func<GameConfig>? _readConfig;
    readonly string _root;
    readonly HashSet<string> _changed = new(StringComparer.Ordinal);

    /// <summary>Scene files other than the one played that were saved with faults: read again until they are fixed.</summary>
    readonly HashSet<string> _faultyScenes = new(StringComparer.Ordinal);
    List<string> _faults = new();
    string? _target;
    Scene? _faultScene;
    double _lastChange = double.NegativeInfinity;
    double _retryAt = double.NegativeInfinity;
    bool _pending;

    /// <param name="host">The running game.</param>
    /// <param name="newLoader">A fresh loader of the content folder, with the game's components registered.</param>
    /// <param name="readConfig">The settings as the game reads them (config.json under the environment and the command line).</param>
    public LiveReload(GameHost host, Func<ContentLoader> newLoader, Func<GameConfig>? readConfig = null)
    {
        _host = host;
        _newLoader = newLoader;
        _readConfig = readConfig;
        _root = newLoader().Root;
        host.Scenes.LoadFailed += OnLoadFailed;
    }

    /// <summary>The content folder being read.</summary>
    public string Root => _root;

    /// <summary>The faults that keep the last good scene running; empty when the content is sound.</summary>
    public IReadOnlyList<string> Faults => _faults;

    /// <summary>Bumped whenever the faults or the running scene change, for whoever draws them.</summary>
    public int Version { get; private set; }

    /// <summary>Scenes swapped in since the start.</summary>
    public int Reloads { get; private set; }

    /// <summary>Whether a scene built from sound content runs (false while a fault at start holds the game on the faults).</summary>
    public bool HasGoodScene => Reloads > 0;

    /// <summary>Whether the last swap kept the hero where it stood (false: it starts at the level's start).</summary>
    public bool HeroKeptPlace { get; private set; }

    /// <summary>Raised after a new library and scene are in place (the window prepares sounds and pictures again).</summary>
    public event Action? Reloaded;

    /// <summary>
    /// The first load: the scene asked for (a name, a build index, or null for the first of the build list).
    /// With faults the game still runs, on an empty scene, and the faults are listed; false then.
    /// </summary>
    public bool Start(string? scene)
    {
        _target = scene;
        bool ok = TryLoad(keepPlace: false);
        if (!ok && _host.Scenes.Active is null) _host.Scenes.CreateAndActivate("ContentFaults");
        return ok;
    }

    /// <summary>A file under the content folder changed (relative path; "*" for anything).</summary>
    public void NotifyChanged(string relativePath, double now)
    {
        lock (_changed) _changed.Add(relativePath.Replace('\\', '/'));
        _lastChange = now;
        _pending = true;
    }

    /// <summary>
    /// Call once a frame, between frames. Reads the content again once the edits have settled; returns true when
    /// a new scene was swapped in.
    /// </summary>
    public bool Update(double now)
    {
        if (!_pending || now - _lastChange < Settle || now < _retryAt) return false;
        if (now - _lastChange < HalfWrittenGrace && AnyHalfWritten())
        {
            _retryAt = now + RetryEvery;
            return false;
        }
        _pending = false;
        lock (_changed)
        {
            foreach (var file in _changed)
                if (file.StartsWith("scenes/", StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                    _faultyScenes.Add(file);
            _changed.Clear();
        }
        var active = _host.Scenes.Active;
        // The scene being played is the one to read again, unless it is still the one a fault held back a change from.
        if (active is { BuildIndex: >= 0 } && (_faults.Count == 0 || active != _faultScene)) _target = active.Name;
        return TryLoad(keepPlace: active is not null);
    }

    /// <summary>Whether a changed JSON or PNG file cannot be read whole yet (empty, cut short, or gone for a moment).</summary>
    bool AnyHalfWritten()
    {
        string[] changed;
        lock (_changed) changed = _changed.ToArray();
        foreach (var file in changed)
        {
            bool json = file.EndsWith(".json", StringComparison.OrdinalIgnoreCase);
            if (!json && !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) continue;
            string full = Path.Combine(_root, file);
            try
            {
                if (!File.Exists(full)) return true;
                var bytes = File.ReadAllBytes(full);
                if (bytes.Length == 0) return true;
                if (json)
                {
                    using var doc = JsonDocument.Parse(bytes, JsonOptions);
                }
                // A whole PNG ends with its IEND chunk (its name, then four bytes of checksum).
                else if (bytes.Length < 12 || !bytes.AsSpan(bytes.Length - 8, 4).SequenceEqual("IEND"u8)) return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
            {
                return true;
            }
        }
        return false;
    }

    bool TryLoad(bool keepPlace)
    {
        long t0 = Stopwatch.GetTimestamp();
        var faults = new List<string>();
        var loader = _newLoader();
        ContentLibrary? library = null;
        IReadOnlyList<BuildEntry> entries = Array.Empty<BuildEntry>();
        Collect(faults, () => loader.LoadConfig());
        Collect(faults, () => library = loader.LoadLibrary());
        Collect(faults, () => entries = loader.LoadBuildList());
        Scene? scene = null;
        int index = -1;
        if (faults.Count == 0)
        {
            index = Resolve(_target, entries);
            if (index < 0) faults.Add($"build.json: top level, field 'scenes': expected a scene named '{_target}' (the scene being played)");
            else Collect(faults, () => scene = loader.BuildScene(_host, entries[index], index));
        }
        if (faults.Count > 0 || scene is null || library is null)
        {
            ShowFaults(faults);
            return false;
        }
        // Other scene files saved since: built and let go, so their faults show while this scene is played.
        var elsewhere = new List<string>();
        foreach (var file in _faultyScenes.ToArray())
        {
            int before = elsewhere.Count;
            if (file != entries[index].File && File.Exists(Path.Combine(_root, file)))
                loader.BuildScene(_host, file, NameOf(file, entries), -1, elsewhere);
            if (elsewhere.Count == before) _faultyScenes.Remove(file);
        }

        var old = _host.Scenes.Active;
        bool sameScene = keepPlace && old is not null && old.Name == scene.Name;
        var hero = sameScene ? old!.FindWithTag("Player") : null;
        Vector3 heroAt = hero?.Transform.Position ?? default;
        Quaternion heroTurn = hero?.Transform.Rotation ?? Quaternion.Identity;

        if (_readConfig is not null)
            foreach (var (key, value) in _readConfig().Values) _host.Config.Set(key, value);
        _host.Content = library;
        _host.Scenes.SetBuildList(entries);
        _host.Scenes.Loader = loader.BuildScene;
        // A run recorded after an edit belongs to the edited content, so its replay is not refused as drifted.
        _host.Recorder.ContentVersionOf(_root);
        _host.Scenes.LoadBuilt(scene);
        _host.Scenes.ApplyPendingLoad();
        // A reload during a pause would leave the new scene frozen with no pause panel to leave it by.
        _host.Time.TimeScale = 1f;
        HeroKeptPlace = hero is not null && PlaceHero(scene, heroAt, heroTurn);
        _target = scene.Name;
        Reloads++;
        bool hadFaults = _faults.Count > 0;
        _faults = new List<string>();
        Version++;
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        if (keepPlace || hadFaults)
            _host.Log.Info($"Reloaded '{scene.Name}' from {_root} in {ms:0} ms" +
                           (hero is null ? "." : HeroKeptPlace ? "; the hero kept its place." : "; the hero starts at the level's start (no floor near its old place)."));
        Reloaded?.Invoke();
        if (elsewhere.Count > 0) ShowFaults(elsewhere);
        return true;
    }

    /// <summary>Puts the new hero on the new floor nearest its old place, and the camera with it.</summary>
    bool PlaceHero(Scene scene, Vector3 at, Quaternion turn)
    {
        var hero = scene.FindWithTag("Player");
        if (hero is null || !_host.Navigation.SamplePosition(at, KeepPlaceDistance, -1, out var hit)) return false;
        Vector3 delta = hit.Position - hero.Transform.Position;
        hero.Transform.SetPositionAndRotation(hit.Position, turn);
        // The follow camera keeps the height and depth the level gives it relative to the hero.
        if (scene.FindWithTag("MainCamera") is { } camera && !camera.Transform.IsUnder(hero.Transform))
            camera.Transform.Position += delta;
        return true;
    }

    static string? NameOf(string file, IReadOnlyList<BuildEntry> entries)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].File == file) return entries[i].Name;
        return null;
    }

    static int Resolve(string? scene, IReadOnlyList<BuildEntry> entries)
    {
        if (entries.Count == 0) return -1;
        if (scene is null) return 0;
        if (int.TryParse(scene, out int i)) return i >= 0 && i < entries.Count ? i : -1;
        for (int j = 0; j < entries.Count; j++)
            if (entries[j].Name == scene) return j;
        return -1;
    }

    static void Collect(List<string> faults, Action read)
    {
        try
        {
            read();
        }
        catch (ContentException e)
        {
            foreach (var f in e.Faults)
                if (!faults.Contains(f)) faults.Add(f);
        }
    }

    void ShowFaults(List<string> faults)
    {
        if (faults.Count == 0) faults.Add($"{_root}: the scene could not be built");
        bool same = faults.Count == _faults.Count && faults.SequenceEqual(_faults);
        _faults = faults;
        _faultScene = _host.Scenes.Active;
        if (same) return;
        Version++;
        _host.Log.Warn($"{faults.Count} content fault{(faults.Count == 1 ? "" : "s")}; " +
                       (HasGoodScene ? "the last good scene keeps running" : "the game waits") + " until the file is fixed:\n  " +
                       string.Join("\n  ", faults));
    }

    /// <summary>A scene change in play that met a faulty scene: list its faults, and load it once it is fixed.</summary>
    void OnLoadFailed(BuildEntry entry, ContentException e)
    {
        _target = entry.Name;
        ShowFaults(new List<string>(e.Faults));
    }
}
