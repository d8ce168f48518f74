using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Runs;

/// <summary>The hero's path of a kept run, read back: a place and a heading every interval of level time.</summary>
public sealed class GhostTrack
{
    readonly Vector3[] _places;
    readonly float[] _yaws;
    readonly float _interval;

    GhostTrack(Vector3[] places, float[] yaws, float interval)
    {
        _places = places;
        _yaws = yaws;
        _interval = interval;
    }

    public int Count => _places.Length;

    /// <summary>The level time of the last sample: the run's finish, near enough.</summary>
    public float Duration => (_places.Length - 1) * _interval;

    /// <summary>The path of the recording; <see cref="FormatException"/> when its path is damaged.</summary>
    public static GhostTrack Read(InputRecording run)
    {
        if (run.TrackSamples < 1 || run.TrackInterval <= 0f) throw new FormatException("the run holds no path");
        var places = new Vector3[run.TrackSamples];
        var yaws = new float[run.TrackSamples];
        var r = new ReplayReader(run.Track);
        long x = 0, y = 0, z = 0, yaw = 0;
        for (int i = 0; i < places.Length; i++)
        {
            x += r.Signed();
            y += r.Signed();
            z += r.Signed();
            yaw += r.Signed();
            places[i] = new Vector3(x / 100f, y / 100f, z / 100f);
            yaws[i] = yaw / 10f;
        }
        return new GhostTrack(places, yaws, run.TrackInterval);
    }

    /// <summary>Where the run's hero stood at this level time, between the samples around it; the ends hold.</summary>
    public Vector3 PlaceAt(float time, out float yawDegrees)
    {
        float at = Math.Clamp(time / _interval, 0f, _places.Length - 1);
        int i = Math.Min((int)at, _places.Length - 1);
        int j = Math.Min(i + 1, _places.Length - 1);
        float t = at - i;
        float turn = _yaws[j] - _yaws[i];
        yawDegrees = _yaws[i] + turn * t;
        return Vector3.Lerp(_places[i], _places[j], t);
    }
}
