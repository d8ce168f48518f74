using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Rankrunner.Engine;

/// <summary>
/// Plays an animation controller on its object. A disabled animator does not advance; enabling it starts
/// its default state. Parameter names resolve to ids once (<see cref="ParameterId"/>). Each frame, in scaled
/// time, the first transition whose parameter has its value is taken, the clip advances, the events it
/// passes call their operations (every loop for looping clips), and the tracks pose the object's children.
/// A clip that does not loop holds its last frame. At time scale 0 nothing moves or fires.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? Controller { get; set; }

    /// <summary>Playback rate: a crowd sharing one clip falls out of step when each plays it a little faster or slower; 0 holds the pose.</summary>
    public float Speed { get; set; } = 1f;

    bool[] _params = Array.Empty<bool>();
    AnimatorController? _boundController;
    AnimatorBindings? _bindings;
    // Kept beside the bindings and the host so that a crowd's clocks advance touching little more than the animators.
    CompiledController? _compiled;
    GameTime? _clock;
    bool _posesAtOnce;
    int _state = -1;
    float _time;
    bool _finished;
    bool _posedFinal;
    int _entries;
    HashSet<string>? _reportedStates;

    // What each track of the playing state last set, and the target's placement version just after: a track
    // whose value holds (a constant limb, a pause between equal keys) on a target nobody else moved is skipped.
    // A list, so an animator on a reused copy keeps its room (a reset empties it) and allocates nothing; one
    // list of pairs, so a crowd's poses touch one array each.
    readonly List<TrackSet> _set = new();

    record struct TrackSet(Vector3 Value, int Version);
    int _posedEntry = -1;

    // The pose the animator owes its targets: its limbs take it when someone next reads or moves one of them
    // (drawing, game code, physics), so a crowd that nobody looks at (headless, or out of view) costs its clock
    // and events, not its limbs. A state that switches children poses at once (switching wakes components).
    bool _poseDue;
    int _dueState;
    float _dueTime;
    int _dueEntry;

    internal bool PoseDue => _poseDue;

    /// <summary>Name of the playing state; empty before one plays.</summary>
    [NotContent] public string CurrentState { get; private set; } = "";

    /// <summary>Seconds into the playing state's clip (within one loop for looping clips).</summary>
    [NotContent] public float StateTime => _time;

    /// <summary>Progress through the clip, 0..1 (within the current loop for looping clips).</summary>
    [NotContent]
    public float NormalizedTime
    {
        get
        {
            if (_bindings is null || _state < 0) return 0f;
            float length = _bindings.Compiled.States[_state].Length;
            return length <= 0f ? 1f : Math.Clamp(_time / length, 0f, 1f);
        }
    }

    /// <summary>True once a state that does not loop has reached its end.</summary>
    [NotContent] public bool IsFinished => _finished;

    public int ParameterId(string name) => Controller?.ParameterId(name) ?? -1;

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public void SetBool(int id, bool value)
    {
        if (id < 0) return;
        if (_params.Length <= id) Array.Resize(ref _params, Math.Max(Controller?.Parameters.Count ?? 0, id + 1));
        _params[id] = value;
    }

    public bool GetBool(string name) => GetBool(ParameterId(name));

    public bool GetBool(int id) => id >= 0 && id < _params.Length && _params[id];

    /// <summary>Plays the named state from its start.</summary>
    public void Play(string state)
    {
        if (!EnsureBound())
        {
            CurrentState = state;
            return;
        }
        int index = _bindings!.Compiled.StateIndex(state);
        if (index < 0)
        {
            _reportedStates ??= new HashSet<string>(StringComparer.Ordinal);
            if (_reportedStates.Add(state))
                SceneObject.Host?.Log.Error($"{SceneObject.Path} (Animator): animation '{Controller!.Name}' has no state '{state}'");
            return;
        }
        Enter(index);
    }

    protected internal override void OnEnable()
    {
        _clock = Host.Time;
        if (EnsureBound()) EnterDefault();
    }

    // Switched off or destroyed, the animator settles what it owes: its limbs keep the last pose, as they would
    // had it posed them at once.
    protected internal override void OnDisable()
    {
        if (_poseDue) ApplyPose();
    }

    internal override void SystemUpdate() => Advance((_clock ?? Host.Time).DeltaTime * Speed);

    /// <summary>Ties the controller to this object once per controller; false while there is none.</summary>
    bool EnsureBound()
    {
        if (Controller is null)
        {
            _boundController = null;
            _bindings = null;
            _compiled = null;
            _state = -1;
            return false;
        }
        if (ReferenceEquals(Controller, _boundController)) return true;
        if (_poseDue) ApplyPose();
        bool first = _boundController is null;
        if (first && Reused.TryGetValue(this, out var kept) && ReferenceEquals(kept.Bindings.Compiled, Controller.Compiled))
        {
            // A pooled copy come back: its objects and components are the ones it was bound to.
            _bindings = kept.Bindings;
            _compiled = kept.Bindings.Compiled;
            _boundController = Controller;
            Array.Clear(kept.Params);
            Array.Copy(_params, kept.Params, Math.Min(_params.Length, kept.Params.Length));
            _params = kept.Params;
            _state = -1;
            Claim(_bindings);
            return true;
        }
        var problems = new List<string>();
        _bindings = AnimatorBindings.Bind(Controller, SceneObject, problems);
        _compiled = _bindings.Compiled;
        _boundController = Controller;
        if (!first || _params.Length != _bindings.Compiled.ParameterCount)
        {
            var before = _params;
            _params = new bool[_bindings.Compiled.ParameterCount];
            if (first) Array.Copy(before, _params, Math.Min(before.Length, _params.Length));
        }
        Reused.AddOrUpdate(this, new Kept(_bindings, _params));
        Claim(_bindings);
        RoomForPoses(_bindings);
        foreach (var p in problems) SceneObject.Host?.Log.Error($"{SceneObject.Path} (Animator): {p}");
        _state = -1;
        return true;
    }

    /// <summary>
    /// Becomes the driver of the transforms its tracks move, so they ask it for their pose. A transform another
    /// live animator drives too is posed by both at once, each frame, in the order they run, as before.
    /// </summary>
    void Claim(AnimatorBindings bindings)
    {
        _posesAtOnce = bindings.PosesAtOnce;
        foreach (var targets in bindings.Targets)
        {
            foreach (var target in targets)
            {
                if (target is null) continue;
                var driver = target.Driver;
                if (driver is null || driver == this || driver.IsDestroyed)
                {
                    target.Driver = this;
                    continue;
                }
                if (driver.PoseDue) driver.ApplyPose();
                if (driver._bindings is { } other) other.PosesAtOnce = true;
                driver._posesAtOnce = true;
                bindings.PosesAtOnce = true;
                _posesAtOnce = true;
            }
        }
    }

    /// <summary>
    /// Binds a copy made ahead before it is first shown, so that its first enable in play finds its objects and
    /// calls ready, as a pooled copy's does, and its first pose has room for every track. A controller with faults is
    /// left to bind at that enable, which reports them.
    /// </summary>
    internal void BindAhead()
    {
        if (Controller is null || _boundController is not null || Reused.TryGetValue(this, out _)) return;
        var problems = new List<string>();
        var bindings = AnimatorBindings.Bind(Controller, SceneObject, problems);
        if (problems.Count > 0) return;
        var kept = new bool[bindings.Compiled.ParameterCount];
        Array.Copy(_params, kept, Math.Min(_params.Length, kept.Length));
        Reused.AddOrUpdate(this, new Kept(bindings, kept));
        RoomForPoses(bindings);
    }

    /// <summary>Room for the tracks of the controller's largest state, so no state's first pose grows the list.</summary>
    void RoomForPoses(AnimatorBindings bindings)
    {
        int tracks = 0;
        foreach (var state in bindings.Compiled.States) tracks = Math.Max(tracks, state.Tracks.Length);
        if (_set.Capacity < tracks) _set.Capacity = tracks;
    }

    /// <summary>What an animator was bound to, kept beside it: a reset for reuse forgets its fields, not this.</summary>
    sealed record Kept(AnimatorBindings Bindings, bool[] Params);

    static readonly ConditionalWeakTable<Animator, Kept> Reused = new();

    void EnterDefault()
    {
        int index = _bindings!.Compiled.DefaultState;
        if (index >= 0) Enter(index);
    }

    void Enter(int index)
    {
        _state = index;
        _time = 0f;
        _finished = false;
        _posedFinal = false;
        _entries++;
        CurrentState = _bindings!.Compiled.States[index].Name;
    }

    internal void Advance(float dt)
    {
        if (dt <= 0f || !EnsureBound()) return;
        var compiled = _compiled!;
        if (_state < 0)
        {
            EnterDefault();
            if (_state < 0) return;
        }
        TakeTransition(compiled);

        var state = compiled.States[_state];
        int entry = _entries;
        if (_finished)
        {
            if (!_posedFinal) Owe(state, state.Length);
            _posedFinal = true;
            return;
        }
        float prev = _time;
        float t = prev + dt;
        if (!state.Loop)
        {
            if (t >= state.Length)
            {
                _time = state.Length;
                _finished = true;
                Fire(prev, state.Length, true, entry);
            }
            else
            {
                _time = t;
                Fire(prev, t, false, entry);
            }
        }
        else if (t < state.Length)
        {
            _time = t;
            Fire(prev, t, false, entry);
        }
        else
        {
            if (!Fire(prev, state.Length, false, entry)) return;
            t -= state.Length;
            // A clip shorter than a frame still fires each loop it made, up to a few per frame.
            for (int guard = 0; t >= state.Length && guard < 8; guard++)
            {
                if (!Fire(0f, state.Length, false, entry)) return;
                t -= state.Length;
            }
            if (t >= state.Length) t %= state.Length;
            _time = t;
            if (!Fire(0f, t, false, entry)) return;
        }
        if (entry != _entries || _bindings is null) return;
        Owe(state, _time);
        if (_finished) _posedFinal = true;
    }

    /// <summary>The pose of the playing state at a time: owed to the limbs, or set at once where it must be.</summary>
    void Owe(CompiledState state, float time)
    {
        _dueState = _state;
        _dueTime = time;
        _dueEntry = _entries;
        _poseDue = true;
        if (state.SwitchesChildren || _posesAtOnce) ApplyPose();
    }

    /// <summary>Sets the owed pose on the limbs; their transforms call this before anyone reads or moves them.</summary>
    internal void ApplyPose()
    {
        _poseDue = false;
        if (_bindings is null || _dueState < 0 || _dueState >= _bindings.Targets.Length) return;
        Pose(_dueState, _dueTime, _dueEntry);
    }

    void TakeTransition(CompiledController compiled)
    {
        var transitions = compiled.Transitions;
        for (int i = 0; i < transitions.Length; i++)
        {
            var tr = transitions[i];
            if (tr.From >= 0 ? tr.From != _state : tr.To == _state) continue;
            if (GetBool(tr.Parameter) != tr.When) continue;
            Enter(tr.To);
            return;
        }
    }

    /// <summary>Calls the events in [from, to) (or [from, to] at the end of a clip); false when one of them changed the state.</summary>
    bool Fire(float from, float to, bool includeEnd, int entry)
    {
        var events = _compiled!.States[_state].Events;
        if (events.Length == 0) return true;
        var bindings = _bindings!.Events[_state];
        for (int i = 0; i < events.Length; i++)
        {
            float at = events[i].Time;
            if (at < from || at > to || (at == to && !includeEnd)) continue;
            var calls = bindings[i];
            for (int c = 0; c < calls.Length; c++)
            {
                calls[c].Invoke();
                // An event may play another state, switch the controller or turn the animator off.
                if (entry != _entries || _bindings is null || !IsActiveAndEnabled) return false;
            }
        }
        return true;
    }

    void Pose(int stateIndex, float time, int entry)
    {
        var targets = _bindings!.Targets[stateIndex];
        var tracks = _bindings.Compiled.States[stateIndex].Tracks;
        if (_set.Count < tracks.Length)
        {
            CollectionsMarshal.SetCount(_set, tracks.Length);
            _posedEntry = -1;
        }
        var set = CollectionsMarshal.AsSpan(_set);
        // A new state (or the same one entered again) poses every track once.
        bool fresh = _posedEntry != entry;
        _posedEntry = entry;
        for (int i = 0; i < tracks.Length; i++)
        {
            var target = targets[i];
            if (target is null) continue;
            var track = tracks[i];
            if (track.SwingHalfAngles is not null)
            {
                // A swinging limb: the quaternion straight from the half angle, already of unit length. A limb
                // destroyed with its object still gets its turn: nobody reads it, and the check costs a crowd.
                float half = track.SampleSwing(time);
                if (!fresh && half == set[i].Value.X && target.PosedVersion == set[i].Version) continue;
                var (sin, cos) = MathF.SinCos(half);
                target.SetLocalRotationUnit(new Quaternion(sin, 0f, 0f, cos));
                set[i] = new TrackSet(new Vector3(half, 0f, 0f), target.PosedVersion);
                continue;
            }
            if (target.SceneObject.IsDestroyed) continue;
            var v = track.Sample(time);
            if (track.Property == TrackProperty.Active)
            {
                target.SceneObject.SetActive(v.X > 0.5f);
                continue;
            }
            if (!fresh && v == set[i].Value && target.PosedVersion == set[i].Version) continue;
            switch (track.Property)
            {
                case TrackProperty.Position: target.LocalPosition = v; break;
                case TrackProperty.Rotation: target.LocalRotation = Rotation3.Euler(v); break;
                case TrackProperty.Scale: target.LocalScale = v; break;
            }
            set[i] = new TrackSet(v, target.PosedVersion);
        }
    }
}
