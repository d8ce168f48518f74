using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Records what each frame of a scene is given (<see cref="GameHost.Recorder"/>): the frame time, the held actions,
/// the movement axes, the mouse's aim, the on-screen stick, the button events and the device in use, read at the
/// frame's start, where every device has already reached the game. Each value is first rounded to the step the
/// recording keeps and handed back rounded, so the game plays on exactly what a replay will give it. A recording
/// starts with every scene the host starts (the scene's seed and the stored settings as it loads), so the game
/// only has to take it when a run ends. Nothing is allocated per frame; the buffers grow by doubling and stop at
/// a cap.
/// </summary>
public sealed class InputRecorder
{
    public const int MaxFrameBytes = 16 << 20;
    public const int MaxTrackBytes = 4 << 20;
    const int NoDevice = 255;

    readonly ReplayBytes _frames = new(64 * 1024, MaxFrameBytes);
    readonly ReplayBytes _track = new(8 * 1024, MaxTrackBytes);
    int[] _events = new int[32];
    int _ticks;
    ulong _down;
    int _h, _v, _sh, _sv, _device;
    bool _drag;
    int _run;
    Scene? _scene;
    Joystick? _stick;
    bool _stickLooked;
    int _tx, _ty, _tz, _tyaw;

    /// <summary>Whether scenes are recorded at all (the window plays with it on; tests switch it on where they need it).</summary>
    public bool Enabled { get; set; }

    /// <summary>The content the runs are played with (<see cref="Engine.ContentVersion"/>), kept in each recording.</summary>
    public string ContentVersion
    {
        get => _contentVersion.Value;
        set => _contentVersion = new Lazy<string>(value);
    }

    Lazy<string> _contentVersion = new("");

    /// <summary>
    /// The content version worked out when first asked (a level's ghost or a saved run asks; the main menu never
    /// does), so hashing the content files costs the start nothing. Thread-safe: a worker may ask first.
    /// </summary>
    public Lazy<string> ContentVersionOf(string contentDir) =>
        _contentVersion = new Lazy<string>(() => Engine.ContentVersion.Of(contentDir), LazyThreadSafetyMode.ExecutionAndPublication);

    /// <summary>Seconds of level time between two samples of the hero's path.</summary>
    public float TrackInterval { get; set; } = 0.1f;

    public bool IsRecording { get; private set; }
    public string Level { get; private set; } = "";
    public int Seed { get; private set; }
    public int FrameCount { get; private set; }
    public int TrackSamples { get; private set; }

    /// <summary>Bytes held so far for the frames and the path.</summary>
    public int ByteCount => _frames.Length + _track.Length;

    /// <summary>Something outside the game held it during this run (see <see cref="InputRecording.Interrupted"/>).</summary>
    public bool Interrupted { get; private set; }

    /// <summary>The window tells of a full-window advert holding the game.</summary>
    public void NoteInterruption()
    {
        if (IsRecording) Interrupted = true;
    }

    /// <summary>Set when the run outgrew the caps: such a run is not kept.</summary>
    public bool Full => _frames.Full || _track.Full;

    string _settings = "";
    int _width, _height;

    /// <summary>Starts a new recording of the scene (the host calls it as each scene starts, before it wakes).</summary>
    public void Begin(GameHost host, Scene scene, int seed)
    {
        _frames.Clear();
        _track.Clear();
        IsRecording = true;
        Level = scene.Name;
        Seed = seed;
        _settings = host.Settings.Snapshot();
        _width = host.Screen.Width;
        _height = host.Screen.Height;
        FrameCount = 0;
        TrackSamples = 0;
        Interrupted = false;
        _ticks = 0;
        _down = 0;
        _h = _v = _sh = _sv = 0;
        _drag = false;
        _device = NoDevice;
        _run = 0;
        _scene = scene;
        _stick = null;
        _stickLooked = false;
        _tx = _ty = _tz = _tyaw = 0;
    }

    public void Stop()
    {
        IsRecording = false;
        _scene = null;
        _stick = null;
    }

    /// <summary>Records this frame's input, rounding it in place; returns the frame time rounded the same way.</summary>
    public float Capture(GameHost host, float unscaledDelta)
    {
        if (!IsRecording) return unscaledDelta;
        var input = host.Input;
        int ticks = FrameCodes.Ticks(float.IsNaN(unscaledDelta) ? 0f : unscaledDelta);
        ulong down = input.Actions.Bits(previous: false), was = input.Actions.Bits(previous: true);
        int h = FrameCodes.Axis(input.Horizontal), v = FrameCodes.Axis(input.Vertical);
        input.SetAxes(h / FrameCodes.AxisSteps, v / FrameCodes.AxisSteps);
        int ax = FrameCodes.AimStep(input.AimDelta.X), ay = FrameCodes.AimStep(input.AimDelta.Y);
        input.AimDelta = new Vector2(ax / FrameCodes.AimSteps, ay / FrameCodes.AimSteps);
        var stick = FindStick();
        bool drag = stick is { IsDragging: true };
        int sh = 0, sv = 0;
        if (drag)
        {
            sh = FrameCodes.Axis(stick!.Horizontal);
            sv = FrameCodes.Axis(stick.Vertical);
            stick.SetDrag(sh / FrameCodes.AxisSteps, sv / FrameCodes.AxisSteps);
        }
        int device = (int)input.LastDevice;
        int events = GatherEvents(host);

        int flags = 0;
        if (ticks != _ticks) flags |= FrameCodes.Delta;
        if (down != _down || was != _down) flags |= FrameCodes.Actions;
        if (h != _h || v != _v) flags |= FrameCodes.Axes;
        if (ax != 0 || ay != 0) flags |= FrameCodes.Aim;
        if (drag != _drag || sh != _sh || sv != _sv) flags |= FrameCodes.Stick;
        if (events > 0) flags |= FrameCodes.Buttons;
        if (device != _device) flags |= FrameCodes.Device;
        FrameCount++;
        if (flags == 0)
        {
            _run++;
            return FrameCodes.Seconds(ticks);
        }
        FlushRun();
        _frames.Byte(flags);
        if ((flags & FrameCodes.Delta) != 0) _frames.Signed(ticks - _ticks);
        if ((flags & FrameCodes.Actions) != 0)
        {
            _frames.Unsigned(down);
            _frames.Unsigned(was ^ _down);
        }
        if ((flags & FrameCodes.Axes) != 0)
        {
            _frames.Signed(h - _h);
            _frames.Signed(v - _v);
        }
        if ((flags & FrameCodes.Aim) != 0)
        {
            _frames.Signed(ax);
            _frames.Signed(ay);
        }
        if ((flags & FrameCodes.Stick) != 0)
        {
            _frames.Byte(drag ? 1 : 0);
            if (drag)
            {
                _frames.Signed(sh);
                _frames.Signed(sv);
            }
        }
        if ((flags & FrameCodes.Buttons) != 0)
        {
            _frames.Unsigned((ulong)events);
            for (int i = 0; i < events; i++) _frames.Unsigned((ulong)_events[i]);
        }
        if ((flags & FrameCodes.Device) != 0) _frames.Byte(device);
        _ticks = ticks;
        _down = down;
        _h = h;
        _v = v;
        _drag = drag;
        _sh = sh;
        _sv = sv;
        _device = device;
        return FrameCodes.Seconds(ticks);
    }

    /// <summary>One more sample of the hero's path (the game takes one every <see cref="TrackInterval"/> of level time).</summary>
    public void AddTrackSample(Vector3 position, float yawDegrees)
    {
        if (!IsRecording) return;
        int x = Centimetres(position.X), y = Centimetres(position.Y), z = Centimetres(position.Z);
        int yaw = (int)MathF.Round(((yawDegrees % 360f) + 360f) % 360f * 10f) % 3600;
        _track.Signed(x - _tx);
        _track.Signed(y - _ty);
        _track.Signed(z - _tz);
        int turn = ((yaw - _tyaw) % 3600 + 5400) % 3600 - 1800;
        _track.Signed(turn);
        _tx = x;
        _ty = y;
        _tz = z;
        _tyaw = yaw;
        TrackSamples++;
    }

    /// <summary>A copy of the run so far, ended as <paramref name="outcome"/> says; recording goes on.</summary>
    public InputRecording Take(RunOutcome outcome)
    {
        FlushRun();
        return new InputRecording
        {
            Level = Level, Seed = Seed, ContentVersion = ContentVersion, ScreenWidth = _width, ScreenHeight = _height,
            Settings = _settings, FrameCount = FrameCount, Frames = _frames.Span.ToArray(), TrackInterval = TrackInterval,
            TrackSamples = TrackSamples, Track = _track.Span.ToArray(), Outcome = outcome, Interrupted = Interrupted,
        };
    }

    void FlushRun()
    {
        if (_run == 0) return;
        if (_run == 1) _frames.Byte(0);
        else
        {
            _frames.Byte(FrameCodes.Run);
            _frames.Unsigned((ulong)_run);
        }
        _run = 0;
    }

    int GatherEvents(GameHost host)
    {
        var pending = host.Ui.Pending;
        if (pending.Count == 0 || host.Scenes.Active is not { } scene) return 0;
        int n = 0;
        foreach (var (button, kind) in pending)
        {
            if (button.IsDestroyed) continue;
            int index = ButtonIndex.Of(scene, button);
            if (index < 0) continue;
            if (n == _events.Length) Array.Resize(ref _events, n * 2);
            _events[n++] = index * 4 + (int)kind;
        }
        return n;
    }

    Joystick? FindStick()
    {
        if (_stick is { IsDestroyed: true }) _stick = null;
        if (_stickLooked) return _stick;
        _stickLooked = true;
        _stick = JoystickOf(_scene);
        return _stick;
    }

    /// <summary>The scene's on-screen stick (tagged "Joystick"), the one a player drags.</summary>
    internal static Joystick? JoystickOf(Scene? scene) => scene?.FindWithTag("Joystick")?.GetComponentInChildren<Joystick>();

    static int Centimetres(float metres) => (int)MathF.Round(Math.Clamp(metres, -1e6f, 1e6f) * 100f);
}
