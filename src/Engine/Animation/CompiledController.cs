using System.Numerics;

namespace Rankrunner.Engine;

internal enum TrackProperty { Position, Rotation, Scale, Active }

/// <summary>
/// A controller flattened for playback: states by index, transitions as index triples, keys in arrays.
/// Made once per controller, the first time an animator plays it.
/// </summary>
internal sealed class CompiledController
{
    public CompiledState[] States = Array.Empty<CompiledState>();
    public CompiledTransition[] Transitions = Array.Empty<CompiledTransition>();
    public int DefaultState = -1;
    public int ParameterCount;

    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Length; i++)
            if (States[i].Name == name) return i;
        return -1;
    }

    public static CompiledController From(AnimatorController controller)
    {
        var c = new CompiledController { ParameterCount = controller.Parameters.Count };
        c.States = controller.States.Select(CompiledState.From).ToArray();
        c.DefaultState = controller.DefaultState.Length > 0 ? c.StateIndex(controller.DefaultState) : (c.States.Length > 0 ? 0 : -1);
        var transitions = new List<CompiledTransition>();
        foreach (var t in controller.Transitions)
        {
            int to = c.StateIndex(t.To);
            int parameter = controller.ParameterId(t.Parameter);
            int from = t.From.Length == 0 || t.From == "*" ? -1 : c.StateIndex(t.From);
            // A transition naming a state or parameter that is not there can never be taken.
            if (to < 0 || parameter < 0 || (from < 0 && t.From.Length > 0 && t.From != "*")) continue;
            transitions.Add(new CompiledTransition(from, to, parameter, t.When));
        }
        c.Transitions = transitions.ToArray();
        return c;
    }

    public static bool TryParseProperty(string name, out TrackProperty property)
    {
        switch (name)
        {
            case "position": property = TrackProperty.Position; return true;
            case "rotation": property = TrackProperty.Rotation; return true;
            case "scale": property = TrackProperty.Scale; return true;
            case "active": property = TrackProperty.Active; return true;
            default: property = TrackProperty.Position; return false;
        }
    }
}

internal readonly record struct CompiledTransition(int From, int To, int Parameter, bool When);

internal sealed class CompiledState
{
    public string Name = "";
    public float Length;
    public bool Loop;
    public CompiledTrack[] Tracks = Array.Empty<CompiledTrack>();

    /// <summary>Events in time order.</summary>
    public AnimationEventKey[] Events = Array.Empty<AnimationEventKey>();

    /// <summary>A track switches children on and off: such a state poses as it plays, since switching wakes components.</summary>
    public bool SwitchesChildren;

    public static CompiledState From(AnimationState s)
    {
        var state = new CompiledState
        {
            Name = s.Name,
            Length = MathF.Max(0f, s.Clip.Length),
            Loop = s.Clip.Loop && s.Clip.Length > 0f,
            Tracks = s.Clip.Tracks.Where(t => t.Keys.Count > 0 && TryParse(t.Property)).Select(CompiledTrack.From).ToArray(),
            Events = s.Clip.Events.OrderBy(e => e.Time).ToArray(),
        };
        state.SwitchesChildren = state.Tracks.Any(t => t.Property == TrackProperty.Active);
        return state;
    }

    static bool TryParse(string property) => CompiledController.TryParseProperty(property, out _);
}

internal sealed class CompiledTrack
{
    public string Path = "";
    public TrackProperty Property;
    public float[] Times = Array.Empty<float>();
    public Vector3[] Values = Array.Empty<Vector3>();

    /// <summary>
    /// A turn about x alone in every key (a swinging limb): half of each key's angle in radians, so a pose is
    /// one interpolation and one sine and cosine, with no Euler composition; null for any other track.
    /// </summary>
    public float[]? SwingHalfAngles;

    public static CompiledTrack From(AnimationTrack t)
    {
        var keys = t.Keys.OrderBy(k => k.Time).ToArray();
        CompiledController.TryParseProperty(t.Property, out var property);
        var track = new CompiledTrack
        {
            Path = t.Path,
            Property = property,
            Times = keys.Select(k => k.Time).ToArray(),
            Values = keys.Select(k => k.Value).ToArray(),
        };
        if (property == TrackProperty.Rotation && keys.All(k => k.Value.Y == 0f && k.Value.Z == 0f))
            track.SwingHalfAngles = keys.Select(k => k.Value.X * 0.5f * Rotation3.Deg2Rad).ToArray();
        return track;
    }

    /// <summary>Half the swing angle (radians) at a time, as <see cref="Sample"/> interpolates it; only for a swing track.</summary>
    public float SampleSwing(float time)
    {
        var times = Times;
        var half = SwingHalfAngles!;
        if (time <= times[0]) return half[0];
        int last = times.Length - 1;
        if (time >= times[last]) return half[last];
        int i = 1;
        while (times[i] < time) i++;
        float span = times[i] - times[i - 1];
        float f = span <= 0f ? 1f : (time - times[i - 1]) / span;
        return half[i - 1] + (half[i] - half[i - 1]) * f;
    }

    /// <summary>The keyed value at a time: linear between keys, held before the first and after the last; active flags step.</summary>
    public Vector3 Sample(float time)
    {
        var times = Times;
        if (time <= times[0]) return Values[0];
        int last = times.Length - 1;
        if (time >= times[last]) return Values[last];
        int i = 1;
        while (times[i] < time) i++;
        if (Property == TrackProperty.Active) return Values[i - 1];
        float span = times[i] - times[i - 1];
        float f = span <= 0f ? 1f : (time - times[i - 1]) / span;
        return Vector3.Lerp(Values[i - 1], Values[i], f);
    }
}
