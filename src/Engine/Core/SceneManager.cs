namespace Rankrunner.Engine;

/// <summary>
/// The build list and the active scene. A load asked for during a frame takes effect at that frame's end,
/// after the current action has returned.
/// </summary>
public sealed class SceneManager
{
    readonly GameHost _host;
    readonly List<BuildEntry> _buildList = new();
    int _pendingIndex = -1;
    Scene? _pendingScene;

    internal SceneManager(GameHost host) => _host = host;

    public IReadOnlyList<BuildEntry> BuildList => _buildList;

    public Scene? Active { get; private set; }

    /// <summary>Build index of the active scene; -1 when none is loaded or it was built in code.</summary>
    public int ActiveBuildIndex => Active?.BuildIndex ?? -1;

    /// <summary>Makes a scene from a build entry; set by the content loader (tests may set their own).</summary>
    public Func<GameHost, BuildEntry, int, Scene>? Loader { get; set; }

    /// <summary>Raised after a scene's objects exist and have woken (navigation bakes here).</summary>
    public event Action<Scene>? Loaded;

    /// <summary>Raised before a scene's objects are destroyed.</summary>
    public event Action<Scene>? Unloading;

    /// <summary>Raised when a scene asked for could not be built from its content; the active scene stays.</summary>
    public event Action<BuildEntry, ContentException>? LoadFailed;

    public bool LoadPending => _pendingIndex >= 0 || _pendingScene is not null;

    public void SetBuildList(IEnumerable<BuildEntry> entries)
    {
        _buildList.Clear();
        _buildList.AddRange(entries);
    }

    public int IndexOf(string name) => _buildList.FindIndex(e => e.Name == name);

    /// <summary>Asks for the scene at the build index; it loads at the end of the frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _host.Log.Error($"No scene at build index {buildIndex} (the build list has {_buildList.Count}).");
            return;
        }
        _pendingIndex = buildIndex;
        _pendingScene = null;
    }

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _host.Log.Error($"No scene named '{name}' in the build list.");
            return;
        }
        LoadScene(index);
    }

    /// <summary>Creates an empty scene and makes it active at once (tests and tools).</summary>
    public Scene CreateAndActivate(string name = "Test", int buildIndex = -1)
    {
        var scene = new Scene(_host, name, buildIndex);
        Activate(scene);
        return scene;
    }

    /// <summary>Replaces the active scene with one built elsewhere, at the end of the frame.</summary>
    public void LoadBuilt(Scene scene)
    {
        _pendingScene = scene;
        _pendingIndex = -1;
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingScene is { } built)
        {
            _pendingScene = null;
            Activate(built);
            return;
        }
        if (_pendingIndex < 0) return;
        int index = _pendingIndex;
        _pendingIndex = -1;
        if (Loader is null)
        {
            _host.Log.Error("No scene loader is set.");
            return;
        }
        Scene scene;
        try
        {
            scene = Loader(_host, _buildList[index], index);
        }
        catch (ContentException e)
        {
            _host.Log.Error(e.Message);
            LoadFailed?.Invoke(_buildList[index], e);
            return;
        }
        Activate(scene);
    }

    /// <summary>Loads a build index right now, outside the frame (start-up).</summary>
    public void LoadNow(int buildIndex)
    {
        LoadScene(buildIndex);
        ApplyPendingLoad();
    }

    /// <summary>The host is closing: the active scene is left as at a scene change, its leaving told first.</summary>
    internal void UnloadActive()
    {
        if (Active is not { } old) return;
        Unloading?.Invoke(old);
        old.Unload();
    }

    void Activate(Scene scene)
    {
        if (Active is { } old)
        {
            Unloading?.Invoke(old);
            old.Unload();
            _host.Routines.StopEverything();
        }
        Active = scene;
        _host.StartScene(scene);
        scene.Wake();
        _host.MakeSpawnsAhead(scene);
        Loaded?.Invoke(scene);
    }
}
