namespace Rankrunner.Engine;

/// <summary>
/// A controller tied to one object: the transform each track drives and the operations each event calls
/// (on every component of the object that has one by that name). Resolved once per controller and object.
/// </summary>
internal sealed class AnimatorBindings
{
    public CompiledController Compiled = null!;

    /// <summary>Per state, per track: the driven transform, or null when the path is missing.</summary>
    public Transform?[][] Targets = Array.Empty<Transform?[]>();

    /// <summary>Per state, per event (in time order): the operations it calls.</summary>
    public ActionBinding[][][] Events = Array.Empty<ActionBinding[][]>();

    /// <summary>Poses each frame as it plays rather than when its limbs are read: another animator moves one of them too.</summary>
    public bool PosesAtOnce;

    public static AnimatorBindings Bind(AnimatorController controller, SceneObject obj, List<string>? problems)
    {
        var compiled = controller.Compiled;
        var b = new AnimatorBindings
        {
            Compiled = compiled,
            Targets = new Transform?[compiled.States.Length][],
            Events = new ActionBinding[compiled.States.Length][][],
        };
        var found = new List<ActionBinding>();
        for (int s = 0; s < compiled.States.Length; s++)
        {
            var state = compiled.States[s];
            b.Targets[s] = new Transform?[state.Tracks.Length];
            for (int k = 0; k < state.Tracks.Length; k++)
            {
                string path = state.Tracks[k].Path;
                var target = path.Length == 0 ? obj.Transform : obj.Transform.Find(path);
                if (target is null) problems?.Add($"animation '{controller.Name}' state '{state.Name}' moves '{path}', but '{obj.Name}' has no such child");
                b.Targets[s][k] = target;
            }
            b.Events[s] = new ActionBinding[state.Events.Length][];
            for (int e = 0; e < state.Events.Length; e++)
            {
                var ev = state.Events[e];
                found.Clear();
                string lastError = "";
                foreach (var component in obj.Components)
                {
                    if (ActionBinding.TryCreate(component, ev.Method, ev.Argument, out var binding, out var error)) found.Add(binding!);
                    else if (!error.Contains("has no public operation", StringComparison.Ordinal)) lastError = error;
                }
                if (found.Count == 0)
                {
                    problems?.Add(lastError.Length > 0
                        ? $"animation '{controller.Name}' state '{state.Name}' event at {ContentJson.Number(ev.Time)}: {lastError}"
                        : $"animation '{controller.Name}' state '{state.Name}' event at {ContentJson.Number(ev.Time)} calls '{ev.Method}', but no component of '{obj.Name}' has a public operation by that name");
                }
                b.Events[s][e] = found.ToArray();
            }
        }
        return b;
    }

    /// <summary>What is wrong with playing the controller on the object (content checks this at load).</summary>
    public static List<string> Check(AnimatorController controller, SceneObject obj)
    {
        var problems = new List<string>();
        Bind(controller, obj, problems);
        return problems;
    }
}
