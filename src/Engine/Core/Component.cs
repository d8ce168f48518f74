using System.Collections;
using System.Numerics;

namespace Rankrunner.Engine;

public enum ComponentState { Created, Awake, Started, Destroyed }

/// <summary>
/// Base of every behaviour. Hooks are empty virtual methods; the scene calls only those a type overrides.
/// Wake runs once when the object is first active in a scene, start once before the first frame step
/// while active and enabled; disabled components get no frame or physics steps.
/// </summary>
public abstract class Component
{
    bool _enabled = true;

    SceneObject _sceneObject = null!;
    Transform _transform = null!;

    /// <summary>The owning object; set when the component is added.</summary>
    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            _sceneObject = value;
            _transform = value?.Transform!;
        }
    }

    /// <summary>The object's transform, kept here too: a crowd's frame steps reach it without their objects.</summary>
    public Transform Transform => _transform;

    /// <summary>The running game. Only valid while the object lives in a scene.</summary>
    public GameHost Host => SceneObject.Scene?.Host ?? throw new InvalidOperationException($"'{SceneObject.Path}' is not in a running scene.");

    public ComponentState State { get; internal set; }

    internal Hooks HookMask { get; }

    /// <summary>True once the enable hook has run and the disable hook has not followed it.</summary>
    internal bool EnableNotified { get; set; }

    internal bool StartQueued { get; set; }

    protected Component() => HookMask = HookTable.For(GetType());

    public bool IsDestroyed => State == ComponentState.Destroyed || SceneObject is null || SceneObject.IsDestroyed;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene?.OnComponentEnabledChanged(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && SceneObject is not null && SceneObject.ActiveInHierarchy && State != ComponentState.Destroyed;

    /// <summary>Its object's <see cref="SceneObject.ActiveInHierarchy"/>, kept here by the object.</summary>
    internal bool ObjectActive;

    /// <summary>What the frame's lists ask before a step: <see cref="IsActiveAndEnabled"/> from the component alone.</summary>
    internal bool Runs => _enabled && ObjectActive && State != ComponentState.Destroyed;

    public string Name => SceneObject.Name;

    public string Tag => SceneObject.Tag;

    public bool CompareTag(string tag) => SceneObject.CompareTag(tag);

    // Lifecycle hooks: override the ones a behaviour needs.
    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }

    /// <summary>Engine-side per-frame work (animators, agents, effects), after routines resume.</summary>
    internal virtual void SystemUpdate() { }

    // Conveniences that reach the host's services.
    protected GameTime Time => Host.Time;

    protected GameRandom Random => Host.Random;

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    /// <summary>The first active object with the tag, or null.</summary>
    protected SceneObject? FindWithTag(string tag) => Host.Scenes.Active?.FindWithTag(tag);

    /// <summary>All active objects with the tag.</summary>
    protected SceneObject[] FindAllWithTag(string tag) => Host.Scenes.Active?.FindAllWithTag(tag) ?? Array.Empty<SceneObject>();

    protected SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Host.Instantiate(template, position, rotation);

    protected SceneObject Instantiate(Template template, Transform parent) => Host.Instantiate(template, parent);

    protected void Destroy(SceneObject? obj) { if (obj is not null) Host.Destroy(obj); }

    protected void Destroy(Component? component) { if (component is not null) Host.Destroy(component); }

    /// <summary>Starts a timed routine owned by this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Host.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine is not null) Host.Routines.Stop(routine); }

    /// <summary>Stops this component's routines only.</summary>
    public void StopAllRoutines() => Host.Routines.StopAll(this);

    public override string ToString() => SceneObject is null ? GetType().Name : $"{SceneObject.Path} ({GetType().Name})";
}
