namespace Rankrunner.Testing;

/// <summary>
/// A headless host for one test: a fresh data folder, a fixed seed, and an active empty scene.
/// Any error in the log (a hook that threw) fails the test when the host is disposed.
/// </summary>
public sealed class TestHost : IDisposable
{
    readonly string _dataDir;
    readonly List<string> _errors = new();

    /// <param name="storedSettings">settings.json as the data folder holds it before the host starts (a replay's).</param>
    public TestHost(int seed = 1, IAdSdk? ads = null, IPlatform? platform = null, bool allowErrors = false, string? storedSettings = null)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "rankrunner-tests", Guid.NewGuid().ToString("N"));
        if (storedSettings is not null)
        {
            Directory.CreateDirectory(_dataDir);
            File.WriteAllText(Path.Combine(_dataDir, StoredSettings.FileName), storedSettings);
        }
        Host = new GameHost(new HostOptions { DataDir = _dataDir, Seed = seed, Ads = ads, Platform = platform ?? new FakePlatform() });
        Host.Log.Written += (level, line) => { if (level == LogLevel.Error) _errors.Add(line); };
        AllowErrors = allowErrors;
        Scene = Host.Scenes.CreateAndActivate();
    }

    public GameHost Host { get; }
    public Scene Scene { get; private set; }
    public bool AllowErrors { get; set; }
    public IReadOnlyList<string> Errors => _errors;
    public string DataDir => _dataDir;

    public const float Dt = 1f / 60f;

    public SceneObject Create(string name, SceneObject? parent = null) => Scene.CreateObject(name, parent);

    public T Add<T>(string name, SceneObject? parent = null) where T : Component, new() => Create(name, parent).AddComponent<T>();

    /// <summary>The button on the named object (a name or a slash path), for scripted presses.</summary>
    public UiButton Button(string name) =>
        Scene.Find(name)?.GetComponent<UiButton>() ?? throw new Xunit.Sdk.XunitException($"No button named '{name}' in the scene.");

    /// <summary>Queues a full tap (press, release, click) of the named button; it lands at the next frame's start.</summary>
    public void Tap(string name) => Host.Ui.QueueTap(Button(name));

    public void Press(string name) => Host.Ui.QueuePress(Button(name));

    public void Release(string name)
    {
        var button = Button(name);
        Host.Ui.QueueRelease(button);
        Host.Ui.QueueClick(button);
    }

    /// <summary>Scripted stick: the joystick reports these axes until changed.</summary>
    public void Axes(float horizontal, float vertical) => Host.Input.SetAxes(horizontal, vertical);

    public void Step(int frames = 1, float dt = Dt)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Frame(dt);
            if (Host.Scenes.Active is { } active) Scene = active;
        }
    }

    /// <summary>Steps until the condition holds; false if it never did within the limit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 6000, float dt = Dt)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(1, dt);
        }
        return condition();
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        if (!AllowErrors && _errors.Count > 0) throw new Xunit.Sdk.XunitException("The host logged errors:\n" + string.Join("\n", _errors));
    }
}
