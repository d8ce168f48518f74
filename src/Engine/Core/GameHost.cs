using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// One running game: its clock, scenes, physics, navigation, input, UI, audio, settings, web, ads and log.
/// Components reach these through their base class; nothing here is process-wide.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly List<SceneObject> _destroyQueue = new();
    readonly List<Component> _componentDestroyQueue = new();
    readonly HashSet<(Component, string)> _reportedFailures = new();
    readonly Dictionary<Template, TemplatePool?> _pools = new();

    public GameHost(HostOptions? options = null)
    {
        options ??= new HostOptions();
        Log = new Log();
        Time = new GameTime();
        Random = new GameRandom(options.Seed);
        Scenes = new SceneManager(this);
        Routines = new RoutineRunner(this);
        Screen = new ScreenInfo { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Config = options.Config ?? new GameConfig();
        Platform = options.Platform ?? new SystemPlatform(Log);
        Settings = new StoredSettings(options.DataDir ?? StoredSettings.DefaultDataDir(), Log);
        Web = new WebClient(Log, options.WebHandler) { CurrentOwner = () => Scenes.Active };
        Ads = options.Ads ?? new NoAds();
        Input = new InputState();
        Input.Bindings.Load(Settings, Log);
        Options.Load(Settings, Log);
        Ui = new UiSystem(this);
        Audio = new AudioSystem();
        ApplyOptions();
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationSystem(this);
        Content = new ContentLibrary();
        // Nothing outlives the scene that asked for it: its web requests are cancelled, its queued sounds let go.
        Scenes.Unloading += scene =>
        {
            Web.CancelOwnedBy(scene);
            Audio.ReleaseScene();
        };
    }

    public Log Log { get; }
    public GameTime Time { get; }
    public GameRandom Random { get; }
    public SceneManager Scenes { get; }
    public RoutineRunner Routines { get; }
    public ScreenInfo Screen { get; }
    public GameConfig Config { get; }
    public IPlatform Platform { get; }
    public StoredSettings Settings { get; }
    public WebClient Web { get; }
    public IAdSdk Ads { get; }
    public InputState Input { get; }

    /// <summary>The player's window, sound and control choices (the options page).</summary>
    public PlayerOptions Options { get; } = new();
    public UiSystem Ui { get; }
    public AudioSystem Audio { get; }
    public PhysicsWorld Physics { get; }
    public NavigationSystem Navigation { get; }

    /// <summary>Records each scene's input from its start, so a run can be kept, replayed or raced.</summary>
    public InputRecorder Recorder { get; } = new();

    /// <summary>Plays a recording back in place of the devices.</summary>
    public ReplayPlayer Replay { get; } = new();

    /// <summary>Where the last frame's time went, stage by stage, and the bytes it allocated.</summary>
    public FrameTimer Timer { get; } = new();

    /// <summary>What stands between the camera and the hero, faded; the window runs it before it draws.</summary>
    public SeeThroughSystem SeeThrough { get; } = new();

    /// <summary>Templates, sounds, pictures and animation controllers loaded from content.</summary>
    public ContentLibrary Content { get; set; }

    /// <summary>The active scene's main camera: the first active camera tagged "MainCamera", else the first active camera.</summary>
    public Camera? MainCamera => Camera.FindMain(this);

    public bool QuitRequested { get; private set; }

    public void Quit()
    {
        QuitRequested = true;
        Platform.Quit();
    }

    /// <summary>
    /// One frame: input, due start hooks, fixed steps (physics hooks, world step, triggers), frame steps,
    /// routines, navigation and engine systems, then the end of frame (destructions, scene load, settings).
    /// Drawing is the caller's, after this returns.
    /// </summary>
    public void Frame(float unscaledDelta)
    {
        Timer.BeginFrame();
        // Every device has reached the game by now: this is what a recording keeps and a replay gives back.
        if (Replay.IsPlaying) unscaledDelta = Replay.Apply(this, unscaledDelta);
        else if (Recorder.IsRecording) unscaledDelta = Recorder.Capture(this, unscaledDelta);
        Time.BeginFrame(unscaledDelta);
        Audio.BeginFrame();
        if (Options.Version != _optionsApplied) ApplyOptions();
        var scene = Scenes.Active;

        Web.Poll();
        PumpAds();
        Ui.DeliverPending();
        Timer.Lap(FrameStage.Input);

        scene?.RunPendingStarts();
        Timer.Lap(FrameStage.Starts);

        int steps = Time.TakeFixedSteps();
        for (int i = 0; i < steps && scene is not null; i++)
        {
            scene.RunFixedUpdates();
            Timer.Lap(FrameStage.FixedSteps);
            Physics.Step(Time.FixedDeltaTime);
            Timer.Lap(FrameStage.Physics);
        }

        scene?.RunUpdates();
        Timer.Lap(FrameStage.FrameSteps);

        Routines.ResumeAll(Time.DeltaTime, Time.UnscaledDeltaTime);
        Timer.Lap(FrameStage.Routines);
        Navigation.Step(Time.DeltaTime);
        Timer.Lap(FrameStage.Navigation);
        scene?.RunSystemUpdates();
        Timer.Lap(FrameStage.Systems);

        EndFrame();
        Audio.EndFrame();
        Timer.EndFrame();
    }

    /// <summary>
    /// A scene starts (before it wakes): it takes a seed of its own (a replay's, else one drawn from the host's
    /// random), the physics clock starts on a whole step and the world keeps no spare bodies of the scene before,
    /// so a scene plays the same whatever ran before it, and its recording begins.
    /// </summary>
    internal void StartScene(Scene scene)
    {
        if (!Replay.TakeSeed(scene, out int seed)) seed = Random.Range(int.MinValue, int.MaxValue);
        Random.Reseed(seed);
        SceneSeed = seed;
        Time.RestartFixedSteps();
        Physics.DropSpares();
        if (Recorder.Enabled && !Replay.IsPlaying) Recorder.Begin(this, scene, seed);
        else Recorder.Stop();
    }

    /// <summary>The seed the active scene's random numbers started from.</summary>
    public int SceneSeed { get; private set; }

    int _optionsApplied = -1;

    /// <summary>Hands the player's sound and touch choices to the audio mix and the input (the window does the rest).</summary>
    void ApplyOptions()
    {
        _optionsApplied = Options.Version;
        Audio.MasterVolume = Options.MasterVolume / 100f;
        Audio.MusicVolume = Options.MusicVolume / 100f;
        Audio.EffectsVolume = Options.EffectsVolume / 100f;
        Input.TouchControls = Options.TouchControls;
    }

    /// <summary>Raises the advertising SDK's queued events; a handler that throws is logged and play goes on.</summary>
    public void PumpAds()
    {
        try
        {
            Ads.Pump();
        }
        catch (Exception e)
        {
            Log.Error($"An advertising event failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        }
    }

    /// <summary>Runs frames of a fixed length (tests, benchmarks, scripted runs).</summary>
    public void RunFrames(int frames, float delta = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) Frame(delta);
    }

    void EndFrame()
    {
        var scene = Scenes.Active;
        // Destruction hooks may destroy more objects: keep going until the queue is empty.
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsDestroyed || obj.Scene is not { } from) continue;
            from.DestroyNow(obj);
            obj.PoolEntry?.Pool.Return(obj.PoolEntry, Time.FrameCount);
        }
        _destroyQueue.Clear();
        for (int i = 0; i < _componentDestroyQueue.Count; i++)
            _componentDestroyQueue[i].SceneObject.Scene?.DestroyComponentNow(_componentDestroyQueue[i]);
        _componentDestroyQueue.Clear();
        scene?.CompactLists();
        Physics.AfterDestructions();

        Scenes.ApplyPendingLoad();
        Settings.FlushIfChanged();
    }

    // ---- objects ---------------------------------------------------------------------------

    /// <summary>A copy of the template at a world position and rotation, as a root of the active scene.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation)
    {
        var scene = Scenes.Active ?? throw new InvalidOperationException("No active scene.");
        var copy = Spawn(template);
        copy.Transform.SetLocal(position, rotation, copy.Transform.LocalScale);
        scene.Add(copy);
        return copy;
    }

    /// <summary>A copy of the template as the last child of <paramref name="parent"/>, keeping its local placement.</summary>
    public SceneObject Instantiate(Template template, Transform parent)
    {
        var copy = Spawn(template);
        copy.Transform.SetParent(parent, keepWorld: false);
        if (copy.Scene is null) throw new InvalidOperationException($"'{parent.SceneObject.Path}' is not in a scene.");
        return copy;
    }

    /// <summary>
    /// A loose copy of the template: a rested pooled one made new again when there is one, else a fresh copy.
    /// Game code cannot tell them apart; what a copy held when it was destroyed is gone.
    /// </summary>
    SceneObject Spawn(Template template)
    {
        if (!_pools.TryGetValue(template, out var pool))
        {
            pool = TemplatePool.For(template);
            _pools[template] = pool;
        }
        if (pool is null) return template.CloneLoose();
        return pool.TryTake(Time.FrameCount) ?? pool.TakeAhead() ?? pool.Clone();
    }

    /// <summary>Copies of each template that a loaded scene can spawn, made while it loads.</summary>
    internal const int CopiesAhead = 4;

    /// <summary>
    /// Copies made ahead at most of a template many of the scene's objects can spawn (a horde's dead bodies, one
    /// for each walker): a fight's worth, not one for every spawner.
    /// </summary>
    internal const int MostCopiesAhead = 32;

    readonly Dictionary<Template, int> _seenTemplates = new();
    readonly Stack<SceneObject> _walk = new();

    /// <summary>
    /// A scene has loaded: every template its objects can spawn (and those the templates can spawn in turn) gets
    /// copies made now, so the first shots, drops and bodies of play take one instead of building it.
    /// </summary>
    internal void MakeSpawnsAhead(Scene scene)
    {
        _seenTemplates.Clear();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) _walk.Push(roots[i]);
        while (_walk.TryPop(out var obj))
        {
            var components = obj.Components;
            for (int i = 0; i < components.Count; i++)
            {
                // The scene's own bodies and colliders join the world first: room is made for them as well, or
                // they would take what is made for the spawns.
                Physics.CountAhead(components[i], 1);
                // Animators of what the level shows later (a gate, a hidden helper) bind now, not when shown.
                if (components[i] is Animator animator) animator.BindAhead();
                var members = ContentMembers.Of(components[i].GetType());
                for (int m = 0; m < members.Length; m++)
                {
                    if (members[m].Type == typeof(Template)) Reach(members[m].Get(components[i]) as Template);
                    else if (members[m].Type == typeof(Template[]) && members[m].Get(components[i]) is Template[] list)
                        foreach (var t in list) Reach(t);
                }
            }
            var children = obj.Transform.Children;
            for (int i = 0; i < children.Count; i++) _walk.Push(children[i].SceneObject);
        }
        foreach (var (template, spawners) in _seenTemplates)
        {
            if (!_pools.TryGetValue(template, out var pool))
            {
                pool = TemplatePool.For(template);
                _pools[template] = pool;
            }
            // As many as objects can spawn it, within bounds: each of a crowd's walkers may leave a body.
            int copies = Math.Clamp(spawners, CopiesAhead, MostCopiesAhead);
            pool?.MakeAhead(copies);
            // And room in the physics world for that many copies, counted from the scene alone so that a replay
            // in a fresh host starts from the same world.
            _walk.Push(template.Prototype);
            while (_walk.TryPop(out var obj))
            {
                var components = obj.Components;
                for (int i = 0; i < components.Count; i++) Physics.CountAhead(components[i], copies);
                var children = obj.Transform.Children;
                for (int i = 0; i < children.Count; i++) _walk.Push(children[i].SceneObject);
            }
        }
        Physics.MakeSparesAhead();
    }

    void Reach(Template? template)
    {
        if (template is null) return;
        if (_seenTemplates.TryGetValue(template, out int spawners)) _seenTemplates[template] = spawners + 1;
        else
        {
            _seenTemplates[template] = 1;
            _walk.Push(template.Prototype);
        }
    }

    /// <summary>Copies of the template resting for reuse (0 when the template is not pooled).</summary>
    public int PooledCount(Template template) => _pools.TryGetValue(template, out var pool) && pool is not null ? pool.FreeCount : 0;

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.IsDestroyPending) return;
        obj.IsDestroyPending = true;
        _destroyQueue.Add(obj);
    }

    public void Destroy(Component component)
    {
        if (component.IsDestroyed || _componentDestroyQueue.Contains(component)) return;
        _componentDestroyQueue.Add(component);
    }

    // ---- guarded calls ---------------------------------------------------------------------

    internal void Call(Component c, Hooks hook)
    {
        try
        {
            switch (hook)
            {
                case Hooks.Awake: c.Awake(); break;
                case Hooks.Start: c.Start(); break;
                case Hooks.Update: c.Update(); break;
                case Hooks.FixedUpdate: c.FixedUpdate(); break;
                case Hooks.Destroy: c.OnDestroy(); break;
                case Hooks.Enable: c.OnEnable(); break;
                case Hooks.Disable: c.OnDisable(); break;
                case Hooks.SystemUpdate: c.SystemUpdate(); break;
            }
        }
        catch (Exception e)
        {
            ReportHookFailure(c, HookName(hook), e);
        }
    }

    internal void CallTrigger(Component c, Collider other, bool enter)
    {
        try
        {
            if (enter) c.OnTriggerEnter(other);
            else c.OnTriggerExit(other);
        }
        catch (Exception e)
        {
            ReportHookFailure(c, enter ? "trigger entry" : "trigger exit", e);
        }
    }

    /// <summary>Logs a failure once per component and hook; the frame goes on.</summary>
    public void ReportHookFailure(Component c, string hook, Exception e)
    {
        if (!_reportedFailures.Add((c, hook))) return;
        string path = c.SceneObject?.Path ?? "?";
        Log.Error($"{path} ({c.GetType().Name}) failed in {hook}: {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
    }

    static string HookName(Hooks hook) => hook switch
    {
        Hooks.Awake => "wake",
        Hooks.Start => "start",
        Hooks.Update => "frame step",
        Hooks.FixedUpdate => "physics step",
        Hooks.Destroy => "destruction",
        Hooks.Enable => "enable",
        Hooks.Disable => "disable",
        Hooks.SystemUpdate => "engine step",
        _ => hook.ToString(),
    };

    public void Dispose()
    {
        Scenes.UnloadActive();
        Settings.FlushIfChanged();
        Physics.Dispose();
        Web.Dispose();
    }
}
