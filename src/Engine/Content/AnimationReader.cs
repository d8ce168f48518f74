/*
 * Turns the JSON of an animation controller into an AnimatorController, noting problems in a
 * shared FaultList and reading on, so one pass can report several. Read walks the root's
 * properties in whatever order they were written: parameters and states go straight into the
 * controller, while the default state and the transitions wait until the walk is over because they
 * refer to states and parameters by name. ReadState builds one state with its clip and hands the
 * clip to ReadTracks and ReadEvents, and ReadTracks leaves each track's keys to ReadKeys.
 */
using System.Numerics;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>animations/NAME.json: an animation controller with its parameters, states and transitions.</summary>
internal static class AnimationReader
{
    /// <summary>
    /// The names a track's "property" may take, checked through OneOf in ReadTracks; a track that
    /// leaves the property out gets "position".
    /// </summary>
    static readonly string[] Properties = { "position", "rotation", "scale", "active" };

    /// <summary>
    /// Gives null only when the root is not an object. In other cases the controller comes back
    /// even if parts of it were faulted, so a non-null result does not mean the content was good;
    /// the fault list tells that.
    /// </summary>
    public static AnimatorController? Read(string name, JsonElement root, ValueReader values, FaultList faults)
    {
        var top = new Fields(faults, $"animation '{name}'");
        if (!top.IsObject(root, "", "{ \"parameters\", \"default\", \"states\", \"transitions\" }")) return null;
        var controller = new AnimatorController(name);
        JsonElement? transitions = null;
        string? defaultState = null;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "parameters":
                    if (p.Value.ValueKind != JsonValueKind.Array) { top.Fault("parameters", $"expected an array of names, got {ContentJson.Describe(p.Value)}"); break; }
                    foreach (var n in p.Value.EnumerateArray())
                    {
                        string parameter = top.String(n, "parameters");
                        // An empty name never enters the list, so a transition that leaves its
                        // parameter out cannot match one by accident.
                        if (parameter.Length == 0) continue;
                        if (controller.Parameters.Contains(parameter)) top.Fault("parameters", $"'{parameter}' is listed twice");
                        else controller.Parameters.Add(parameter);
                    }
                    break;
                case "default": defaultState = top.String(p.Value, "default"); break;
                case "states":
                    if (p.Value.ValueKind != JsonValueKind.Array) { top.Fault("states", $"expected an array of states, got {ContentJson.Describe(p.Value)}"); break; }
                    int i = 0;
                    foreach (var s in p.Value.EnumerateArray())
                    {
                        var state = ReadState(s, i++, values, faults);
                        // ReadState has already noted why it gave nothing (not an object, or no
                        // name), so no second fault is needed here.
                        if (state is null) continue;
                        // The first state of a name stays and later ones are dropped, which keeps
                        // lookups by name unambiguous. The index has already moved on in the call
                        // above, hence i - 1: a repeat in the second entry is met with i at 2 and
                        // reported as states[1].
                        if (controller.FindState(state.Name) is not null) top.Fault($"states[{i - 1}].name", $"the state '{state.Name}' is defined twice");
                        else controller.States.Add(state);
                    }
                    break;
                // Only kept here: "transitions" may be written before "states" or "parameters",
                // and checking it now would fault names that are still to come.
                case "transitions": transitions = p.Value; break;
                default: top.Unknown(p.Name, "parameters, default, states, transitions"); break;
            }
        }
        if (defaultState is not null)
        {
            if (controller.FindState(defaultState) is null) top.Fault("default", $"expected the name of a state, but there is no state '{defaultState}'");
            controller.DefaultState = defaultState;
        }
        if (transitions is { } list) ReadTransitions(list, controller, top);
        return controller;
    }

    static AnimationState? ReadState(JsonElement e, int index, ValueReader values, FaultList faults)
    {
        // The name is looked up ahead of the other properties so that faults in this state can be
        // labelled with it, wherever it stands in the object. The kind is tested first because
        // TryGetProperty throws on anything but an object.
        string name = e.ValueKind == JsonValueKind.Object && e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : "";
        var f = new Fields(faults, name.Length > 0 ? $"state '{name}'" : $"states[{index}]");
        if (!f.IsObject(e, "", "a state object")) return null;
        if (name.Length == 0) f.Fault("name", "expected the state's name");
        float length = 1f;
        bool loop = false;
        JsonElement? tracks = null, events = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // Already read above; the case stays so that "name" is not reported as unknown.
                case "name": break;
                case "length": length = f.Number(p.Value, "length", 1f, 0f); break;
                case "loop": loop = f.Bool(p.Value, "loop", false); break;
                case "tracks": tracks = p.Value; break;
                case "events": events = p.Value; break;
                default: f.Unknown(p.Name, "name, length, loop, tracks, events"); break;
            }
        }
        // Checked after the loop, since "loop" and "length" can come in either order.
        if (loop && length <= 0f) f.Fault("length", "a looping state needs a length above 0");
        // The clip must have its length before ReadEvents runs, which passes it on as the upper
        // bound for event times.
        var clip = new AnimationClip { Length = length, Loop = loop };
        if (tracks is { } t) ReadTracks(t, clip, f);
        if (events is { } ev) ReadEvents(ev, clip, values, f);
        // A nameless state is dropped only now, after its tracks and events were read, so their
        // faults are reported in the same pass.
        return name.Length == 0 ? null : new AnimationState { Name = name, Clip = clip };
    }

    static void ReadTracks(JsonElement list, AnimationClip clip, Fields f)
    {
        if (list.ValueKind != JsonValueKind.Array) { f.Fault("tracks", $"expected an array of tracks, got {ContentJson.Describe(list)}"); return; }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            // The index steps before anything can skip the entry, so the label matches the entry's
            // place in the array.
            string at = $"tracks[{i++}]";
            if (!f.IsObject(e, at, "a track { \"path\", \"property\", \"keys\" }")) continue;
            string path = "", property = "position";
            var keys = new List<(float Time, Vector3 Value)>();
            bool hasKeys = false;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "path": path = f.String(p.Value, at + ".path"); break;
                    case "property": property = f.OneOf(p.Value, at + ".property", Properties, property); break;
                    case "keys": hasKeys = true; ReadKeys(p.Value, keys, f, at + ".keys"); break;
                    default: f.Unknown($"{at}.{p.Name}", "path, property, keys"); break;
                }
            }
            if (!hasKeys || keys.Count == 0) f.Fault(at + ".keys", "expected at least one key [time, x, y, z]");
            // Equal times pass, which allows a jump between two values at one moment; only a step
            // back is a fault. Times 0, 0.5, 0.5, 0.2 are reported at keys[3], and the check stops
            // at the first such key.
            for (int k = 1; k < keys.Count; k++)
                if (keys[k].Time < keys[k - 1].Time) { f.Fault($"{at}.keys[{k}]", "keys must be in time order"); break; }
            clip.Tracks.Add(new AnimationTrack { Path = path, Property = property, Keys = keys });
        }
    }

    static void ReadKeys(JsonElement list, List<(float, Vector3)> keys, Fields f, string at)
    {
        if (list.ValueKind != JsonValueKind.Array) { f.Fault(at, $"expected an array of keys [time, x, y, z], got {ContentJson.Describe(list)}"); return; }
        int i = 0;
        foreach (var key in list.EnumerateArray())
        {
            var n = f.Numbers(key, $"{at}[{i}]");
            if (n is not null)
            {
                // An active flag may be keyed as [time, 0 or 1].
                if (n.Length == 4) keys.Add((n[0], new Vector3(n[1], n[2], n[3])));
                else if (n.Length == 2) keys.Add((n[0], new Vector3(n[1], n[1], n[1])));
                else f.Fault($"{at}[{i}]", $"expected [time, x, y, z] (or [time, value]), got {n.Length} numbers");
            }
            i++;
        }
    }

    static void ReadEvents(JsonElement list, AnimationClip clip, ValueReader values, Fields f)
    {
        if (list.ValueKind != JsonValueKind.Array) { f.Fault("events", $"expected an array of events, got {ContentJson.Describe(list)}"); return; }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            string at = $"events[{i++}]";
            if (!f.IsObject(e, at, "an event { \"time\", \"method\", \"arg\" }")) continue;
            float time = 0f;
            string method = "";
            object? argument = null;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "time": time = f.Number(p.Value, at + ".time", 0f, 0f, clip.Length); break;
                    case "method": method = f.String(p.Value, at + ".method"); break;
                    case "arg":
                    {
                        // ReadArgument hands back an error text, or null when the value was read;
                        // an event without "arg" keeps a null argument.
                        string? error = values.ReadArgument(p.Value, out argument);
                        if (error is not null) f.Fault(at + ".arg", error);
                        break;
                    }
                    default: f.Unknown($"{at}.{p.Name}", "time, method, arg"); break;
                }
            }
            if (method.Length == 0) f.Fault(at + ".method", "expected the name of the operation to call");
            clip.Events.Add(new AnimationEventKey { Time = time, Method = method, Argument = argument });
        }
    }

    /// <summary>
    /// Relies on the controller's states and parameters being complete, so Read calls it last.
    /// </summary>
    static void ReadTransitions(JsonElement list, AnimatorController controller, Fields f)
    {
        if (list.ValueKind != JsonValueKind.Array) { f.Fault("transitions", $"expected an array of transitions, got {ContentJson.Describe(list)}"); return; }
        int i = 0;
        foreach (var e in list.EnumerateArray())
        {
            string at = $"transitions[{i++}]";
            if (!f.IsObject(e, at, "a transition { \"from\", \"to\", \"parameter\", \"when\" }")) continue;
            string from = "", to = "", parameter = "";
            bool when = true;
            foreach (var p in e.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "from": from = f.String(p.Value, at + ".from"); break;
                    case "to": to = f.String(p.Value, at + ".to"); break;
                    case "parameter": parameter = f.String(p.Value, at + ".parameter"); break;
                    case "when": when = f.Bool(p.Value, at + ".when", true); break;
                    default: f.Unknown($"{at}.{p.Name}", "from, to, parameter, when"); break;
                }
            }
            // An empty "from" and "*" both mean any state, so neither is looked up; line by line
            // they end up stored as the empty string.
            if (from.Length > 0 && from != "*" && controller.FindState(from) is null) f.Fault(at + ".from", $"there is no state '{from}' (leave it out, or write \"*\", for any state)");
            // States without a name are never added, so a missing "to" is caught here as well. The
            // self-transition test runs only for a state that exists, which gives one fault per
            // "to" rather than two.
            if (controller.FindState(to) is null) f.Fault(at + ".to", $"expected the name of a state, got \"{to}\"");
            else if (from == to) f.Fault(at + ".to", $"a transition from '{to}' to itself would restart it every frame its parameter holds");
            if (controller.ParameterId(parameter) < 0) f.Fault(at + ".parameter", $"expected one of the parameters ({string.Join(", ", controller.Parameters)}), got \"{parameter}\"");
            controller.Transitions.Add(new AnimationTransition { From = from == "*" ? "" : from, To = to, Parameter = parameter, When = when });
        }
    }
}
