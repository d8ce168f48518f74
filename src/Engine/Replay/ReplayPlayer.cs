using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Plays a recording back (<see cref="GameHost.Replay"/>): started before its scene loads, it gives that scene the
/// recorded seed, and at each frame's start puts back the recorded frame time, actions, axes, aim, stick, button
/// events and device in place of the devices. When the frames run out, or another scene starts, it lets go of
/// everything and the game runs on idle. The game reports the end it reached (<see cref="Report"/>), so the caller
/// can hold it against the recorded one.
/// </summary>
public sealed class ReplayPlayer
{
    InputRecording? _recording;
    int _at;
    int _run;
    int _ticks;
    ulong _down;
    int _h, _v, _sh, _sv;
    bool _drag;
    bool _seedGiven;
    Joystick? _stick;
    bool _stickLooked;
    Scene? _scene;

    public InputRecording? Recording => _recording;
    public bool IsPlaying { get; private set; }

    /// <summary>Frames given back so far.</summary>
    public int FramesPlayed { get; private set; }

    /// <summary>The end the game reported while replaying, if it reached one.</summary>
    public RunOutcome? Reached { get; private set; }

    /// <summary>Set when the playback stopped on a damaged frame; the message says where.</summary>
    public string? Fault { get; private set; }

    /// <summary>A recording was played and every frame of it has run (or another scene cut it off).</summary>
    public bool Ended => _recording is not null && (!IsPlaying || FramesPlayed >= _recording.FrameCount);

    /// <summary>Arms the playback: the next scene to start takes the recording's seed and its frames.</summary>
    public void Start(InputRecording recording)
    {
        _recording = recording;
        _at = 0;
        _run = 0;
        _ticks = 0;
        _down = 0;
        _h = _v = _sh = _sv = 0;
        _drag = false;
        _seedGiven = false;
        _stick = null;
        _stickLooked = false;
        _scene = null;
        FramesPlayed = 0;
        Reached = null;
        Fault = null;
        IsPlaying = true;
    }

    /// <summary>The game's end of the replayed run (the results screen opened).</summary>
    public void Report(RunOutcome outcome) => Reached ??= outcome;

    /// <summary>The seed of the scene that starts now: the recording's for its own scene; false when not replaying it.</summary>
    internal bool TakeSeed(Scene scene, out int seed)
    {
        seed = 0;
        if (!IsPlaying || _recording is null) return false;
        if (_seedGiven)
        {
            // A second scene (a retry, the menu) is not part of the recording.
            IsPlaying = false;
            return false;
        }
        _seedGiven = true;
        _scene = scene;
        seed = _recording.Seed;
        return true;
    }

    /// <summary>Puts the next recorded frame in place of the devices; returns its frame time.</summary>
    internal float Apply(GameHost host, float unscaledDelta)
    {
        var rec = _recording!;
        if (!_seedGiven) return unscaledDelta;
        if (FramesPlayed >= rec.FrameCount)
        {
            Finish(host);
            return unscaledDelta;
        }
        var input = host.Input;
        ulong was = _down;
        int aimX = 0, aimY = 0;
        if (_run > 0) _run--;
        else
        {
            try
            {
                Decode(host, ref was, ref aimX, ref aimY);
            }
            catch (FormatException e)
            {
                Fault = $"frame {FramesPlayed + 1}: {e.Message}";
                host.Log.Error($"The replay stopped at a damaged {Fault}.");
                Finish(host);
                return unscaledDelta;
            }
        }
        FramesPlayed++;
        input.Actions.Restore(_down, was);
        input.SetAxes(_h / FrameCodes.AxisSteps, _v / FrameCodes.AxisSteps);
        input.AimDelta = new Vector2(aimX / FrameCodes.AimSteps, aimY / FrameCodes.AimSteps);
        var stick = FindStick();
        if (stick is not null)
        {
            if (_drag) stick.SetDrag(_sh / FrameCodes.AxisSteps, _sv / FrameCodes.AxisSteps);
            else if (stick.IsDragging) stick.EndDrag();
        }
        return FrameCodes.Seconds(_ticks);
    }

    void Decode(GameHost host, ref ulong was, ref int aimX, ref int aimY)
    {
        var r = new ReplayReader(_recording!.Frames);
        r.Bytes(_at);
        int flags = r.Byte();
        if (flags == FrameCodes.Run)
        {
            ulong n = r.Unsigned();
            if (n < 2 || n > int.MaxValue) throw new FormatException($"a run of {n} frames");
            _run = (int)n - 1;
            _at = r.Position;
            return;
        }
        if ((flags & FrameCodes.Delta) != 0) _ticks = checked(_ticks + (int)r.Signed());
        if ((flags & FrameCodes.Actions) != 0)
        {
            ulong down = r.Unsigned();
            was = r.Unsigned() ^ _down;
            _down = down;
        }
        if ((flags & FrameCodes.Axes) != 0)
        {
            _h += (int)r.Signed();
            _v += (int)r.Signed();
        }
        if ((flags & FrameCodes.Aim) != 0)
        {
            aimX = r.Int(-1 << 30, 1 << 30);
            aimY = r.Int(-1 << 30, 1 << 30);
        }
        if ((flags & FrameCodes.Stick) != 0)
        {
            _drag = r.Byte() == 1;
            _sh = _drag ? r.Int(-1 << 20, 1 << 20) : 0;
            _sv = _drag ? r.Int(-1 << 20, 1 << 20) : 0;
        }
        if ((flags & FrameCodes.Buttons) != 0)
        {
            ulong count = r.Unsigned();
            for (ulong i = 0; i < count; i++)
            {
                ulong code = r.Unsigned();
                var button = host.Scenes.Active is { } scene ? ButtonIndex.At(scene, (int)(code / 4)) : null;
                if (button is null) host.Log.Warn($"Replay: frame {FramesPlayed + 1} presses button number {code / 4}, which the scene does not have.");
                else host.Ui.Queue(button, (UiEventKind)(code % 4));
            }
        }
        if ((flags & FrameCodes.Device) != 0)
        {
            int device = r.Byte();
            if (Enum.IsDefined((InputDevice)device)) host.Input.LastDevice = (InputDevice)device;
        }
        _at = r.Position;
    }

    void Finish(GameHost host)
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        var input = host.Input;
        input.Actions.Restore(0, _down);
        input.SetAxes(0f, 0f);
        input.AimDelta = Vector2.Zero;
        if (FindStick() is { IsDragging: true } stick) stick.EndDrag();
    }

    /// <summary>Stops the playback where it is.</summary>
    public void Stop() => IsPlaying = false;

    Joystick? FindStick()
    {
        if (_stick is { IsDestroyed: true }) _stick = null;
        if (_stickLooked) return _stick;
        _stickLooked = true;
        _stick = InputRecorder.JoystickOf(_scene);
        return _stick;
    }
}
