/*
 * Turns the JSON of one file into SceneObject trees in two steps: the caller runs Build for each
 * root, then Finish once. Build recurses through children, clones templates, attaches components
 * and queues their member values in _pending. Finish reads and sets those values in queue order,
 * then checks animators and, if asked, the world extent. Bad content adds a line to the FaultList
 * and the work goes on, so one run can report many faults. Ids, size counts and the queue belong
 * to one file, so each file needs its own builder.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// Builds the loose object trees of one scene or template file. The first pass makes objects, template
/// copies and components and notes every member value; the second sets the members, so a reference may point
/// at an object written later in the file. Nothing here is in a scene yet, so no hook runs.
/// </summary>
internal sealed class ObjectBuilder
{
    readonly ContentLoader _loader;
    readonly FaultList _faults;
    /// <summary>
    /// Filled only by RegisterId, from ids written in this file; ids inside a template copy are not
    /// added. Finish hands it to the ValueReader once it is complete.
    /// </summary>
    readonly Dictionary<string, SceneObject> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// The path of the object that first took each id, kept so that a duplicate's fault can name
    /// it.
    /// </summary>
    readonly Dictionary<string, string> _idPaths = new(StringComparer.Ordinal);
    readonly List<Pending> _pending = new();
    /// <summary>
    /// Animators whose Controller this file set to something other than null. A copy that keeps its
    /// template's controller is not listed, so it is not checked here.
    /// </summary>
    readonly List<(Animator Animator, string Where)> _animators = new();

    static readonly System.Buffers.SearchValues<char> Letters = System.Buffers.SearchValues.Create("abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ");

    /// <summary>
    /// One member value waiting for Finish. Where and Field travel with it because the second pass
    /// no longer knows its place in the file. Value is a view into its JsonDocument, which must
    /// therefore stay undisposed until Finish has run.
    /// </summary>
    readonly record struct Pending(Component Target, ContentMember Member, ValuePlan Plan, JsonElement Value, string Where, string Field);

    public ObjectBuilder(ContentLoader loader, FaultList faults)
    {
        _loader = loader;
        _faults = faults;
    }

    public int ObjectCount { get; private set; }

    public int ComponentCount { get; private set; }

    /// <summary>How deep templates sit inside the copies this file makes (0: it copies none).</summary>
    public int TemplateDepth { get; private set; }

    // Past a size limit the rest of the file is not built: one fault says why.
    bool _tooBig;

    /// <summary>
    /// Reserves room before anything is made. Reaching a limit exactly is allowed. The first
    /// request that goes past one leaves the counts as they were, adds the only fault and sets
    /// _tooBig, after which each later call returns false silently.
    /// </summary>
    bool Grow(int objects, int components, string where)
    {
        if (_tooBig) return false;
        if (ObjectCount + objects <= ContentLimits.MaxObjectsPerFile && ComponentCount + components <= ContentLimits.MaxComponentsPerFile)
        {
            ObjectCount += objects;
            ComponentCount += components;
            return true;
        }
        _tooBig = true;
        _faults.Add(where, "", $"the file holds more than {ContentLimits.MaxObjectsPerFile:N0} objects or {ContentLimits.MaxComponentsPerFile:N0} components once its template copies are counted; the rest is not read");
        return false;
    }

    /// <summary>
    /// The number of Build calls now open. A root arrives with 0 and its children with 1, so a
    /// limit of N allows N levels of written objects. Levels inside a template copy are not
    /// counted, since cloning does not pass through Build.
    /// </summary>
    int _depth;

    /// <summary>
    /// Objects built at depth 1, where CheckExtent starts; it reaches their descendants itself.
    /// </summary>
    readonly List<SceneObject> _roots = new();

    /// <summary>A scene's objects are where they will be played: their colliders must stay within the world's extent.</summary>
    public bool CheckWorldExtent { get; init; }

    /// <summary>First pass for one object written at <paramref name="label"/> under <paramref name="parentPath"/>.</summary>
    public SceneObject? Build(JsonElement e, string parentPath, string label)
    {
        string parentWhere = parentPath.Length == 0 ? "top level" : $"object '{parentPath}'";
        if (e.ValueKind != JsonValueKind.Object)
        {
            _faults.Add(parentWhere, label, $"expected an object, got {ContentJson.Describe(e)}");
            return null;
        }
        // No fault is added here, because Grow has already reported the limit.
        if (_tooBig) return null;
        if (_depth >= ContentLimits.MaxObjectDepth)
        {
            _faults.Add(parentWhere, label, $"children may nest at most {ContentLimits.MaxObjectDepth} deep");
            return null;
        }
        _depth++;
        try
        {
            var built = e.TryGetProperty("template", out _) ? BuildInstance(e, parentPath, label) : BuildPlain(e, parentPath, label);
            // _depth was raised above, so 1 means that no other Build call encloses this one.
            if (built is not null && _depth == 1) _roots.Add(built);
            return built;
        }
        finally
        {
            // Lowered on each way out, so that the next sibling starts from the same depth.
            _depth--;
        }
    }

    static string Join(string parent, string name) => parent.Length == 0 ? name : parent + "/" + name;

    /// <summary>
    /// The written name comes first, then the id, then the fallback. A name or id that is not a
    /// string is passed over here and gets its fault when the fields are read.
    /// </summary>
    static string NameOf(JsonElement e, string fallback)
    {
        if (e.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String) return n.GetString()!;
        if (e.TryGetProperty("id", out var id) && id.ValueKind == JsonValueKind.String) return id.GetString()!;
        return fallback;
    }

    SceneObject BuildPlain(JsonElement e, string parentPath, string label)
    {
        string name = NameOf(e, "Object");
        string path = Join(parentPath, name);
        string where = $"object '{path}'";
        // Past the limit the object comes back bare, with its fields unread. Later Build calls
        // return null instead.
        if (!Grow(1, 0, where)) return new SceneObject(name);
        var obj = new SceneObject(name);
        // Position, rotation and scale are gathered in locals and applied together after the loop,
        // so their order in the file does not matter and an absent one keeps the default given
        // here.
        Vector3 position = Vector3.Zero, scale = Vector3.One;
        Quaternion rotation = Quaternion.Identity;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                // The name was already taken by NameOf; this only adds the fault for one that is
                // not a string.
                case "name": RequireString(p.Value, where, "name"); break;
                case "id": RegisterId(p.Value, obj, path, where); break;
                case "tag": obj.Tag = RequireString(p.Value, where, "tag") ?? ""; break;
                // Only a written false acts. An unreadable value gives null and leaves the object
                // as it was made.
                case "active": if (RequireBool(p.Value, where, "active") is false) obj.SetActive(false); break;
                case "position": position = ReadVector(p.Value, where, "position", Vector3.Zero, ContentLimits.MaxPosition); break;
                case "rotation": rotation = Rotation3.Euler(ReadVector(p.Value, where, "rotation", Vector3.Zero, (float)ContentLimits.MaxNumber)); break;
                case "scale": scale = ReadVector(p.Value, where, "scale", Vector3.One, ContentLimits.MaxScale); break;
                case "components": BuildComponents(p.Value, obj, where); break;
                case "children": BuildChildren(p.Value, obj, path, where); break;
                default:
                    _faults.Add(where, p.Name, "unknown field (an object has id, name, tag, active, position, rotation, scale, components, children, or template with overrides)");
                    break;
            }
        }
        obj.Transform.SetLocal(position, rotation, scale);
        return obj;
    }

    SceneObject? BuildInstance(JsonElement e, string parentPath, string label)
    {
        var templateElement = e.GetProperty("template");
        // The name for faults raised before the clone exists. It may differ from the later path:
        // for {"template": "Crate", "id": "c1"} the early faults say 'c1', while the later ones
        // use the clone's own name.
        string name0 = NameOf(e, templateElement.ValueKind == JsonValueKind.String ? templateElement.GetString()! : "Object");
        string where0 = $"object '{Join(parentPath, name0)}'";
        if (templateElement.ValueKind != JsonValueKind.String)
        {
            _faults.Add(where0, "template", $"expected a template name, got {ContentJson.Describe(templateElement)}");
            return null;
        }
        string? error = _loader.TemplateForInstance(templateElement.GetString()!, out var template);
        if (template is null)
        {
            if (error is not null) _faults.Add(where0, "template", error);
            return null;
        }
        var size = _loader.TemplateSize(template.Name);
        // The template's size is counted before cloning, so a copy that would pass the limit is
        // never made.
        if (!Grow(size.Objects, size.Components, where0)) return null;
        // One level for this copy plus the levels inside the template: a template that copies none
        // gives 1. The deepest instance in the file decides.
        TemplateDepth = Math.Max(TemplateDepth, size.Depth + 1);
        var obj = template.CloneLoose();
        if (e.TryGetProperty("name", out var nameElement) && nameElement.ValueKind == JsonValueKind.String) obj.Name = nameElement.GetString()!;
        string path = Join(parentPath, obj.Name);
        string where = $"object '{path}'";
        var t = obj.Transform;
        // The starting values are the template's own, so a position or scale the instance does not
        // write is inherited.
        Vector3 position = t.LocalPosition, scale = t.LocalScale;
        Quaternion rotation = t.LocalRotation;
        JsonElement? overrides = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "template": break;
                case "name": RequireString(p.Value, where, "name"); break;
                case "id": RegisterId(p.Value, obj, path, where); break;
                case "tag": obj.Tag = RequireString(p.Value, where, "tag") ?? obj.Tag; break;
                // Unlike in BuildPlain, a written true is applied too, so an instance can switch
                // on a copy whose template is inactive.
                case "active": if (RequireBool(p.Value, where, "active") is { } active) obj.SetActive(active); break;
                case "position": position = ReadVector(p.Value, where, "position", position, ContentLimits.MaxPosition); break;
                case "rotation": rotation = Rotation3.Euler(ReadVector(p.Value, where, "rotation", Vector3.Zero, (float)ContentLimits.MaxNumber)); break;
                case "scale": scale = ReadVector(p.Value, where, "scale", scale, ContentLimits.MaxScale); break;
                case "overrides": overrides = p.Value; break;
                case "components": BuildComponents(p.Value, obj, where); break;
                case "children": BuildChildren(p.Value, obj, path, where); break;
                default:
                    _faults.Add(where, p.Name, "unknown field (a template instance has template, id, name, tag, active, position, rotation, scale, overrides, components, children)");
                    break;
            }
        }
        t.SetLocal(position, rotation, scale);
        // Applied after the loop, so the components and children this instance adds are already in
        // place wherever "overrides" stands in the file. Its values also queue behind theirs, and
        // for the same member the later one is set last.
        if (overrides is { } o) ApplyOverrides(o, obj, template.Name, where);
        return obj;
    }

    void ApplyOverrides(JsonElement overrides, SceneObject root, string templateName, string where)
    {
        if (overrides.ValueKind != JsonValueKind.Object)
        {
            _faults.Add(where, "overrides", $"expected an object of \"Type\" or \"Child/Path/Type\" keys, got {ContentJson.Describe(overrides)}");
            return;
        }
        foreach (var p in overrides.EnumerateObject())
        {
            string field = $"overrides.{p.Name}";
            // The last slash parts the child path from the type: "Body/Gun/Weapon" looks for
            // Weapon on the child "Body/Gun", while "Weapon" alone means the root of the copy.
            int slash = p.Name.LastIndexOf('/');
            string typeName = slash < 0 ? p.Name : p.Name[(slash + 1)..];
            SceneObject target = root;
            if (slash >= 0)
            {
                var found = root.Transform.Find(p.Name[..slash]);
                if (found is null)
                {
                    _faults.Add(where, field, $"the template '{templateName}' has no child '{p.Name[..slash]}'");
                    continue;
                }
                target = found.SceneObject;
            }
            if (!_loader.Types.TryResolve(typeName, out var type, out var why))
            {
                _faults.Add(where, field, why);
                continue;
            }
            var component = target.GetComponent(type!);
            if (component is null)
            {
                _faults.Add(where, field, $"the template '{templateName}' has no {type!.Name} {(slash < 0 ? "on its root" : $"on '{p.Name[..slash]}'")}");
                continue;
            }
            if (p.Value.ValueKind != JsonValueKind.Object)
            {
                _faults.Add(where, field, $"expected an object of {type!.Name} members, got {ContentJson.Describe(p.Value)}");
                continue;
            }
            // With skipType false, a "type" key is looked up like any other member name; only
            // entries of a components array use it to name the class.
            ReadMembers(p.Value, component, ComponentShape.For(type!), where, field, skipType: false);
        }
    }

    void BuildComponents(JsonElement list, SceneObject obj, string where)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            _faults.Add(where, "components", $"expected an array of components, got {ContentJson.Describe(list)}");
            return;
        }
        // Components the object already has count too, which matters for a template copy: 3 from
        // the template and 2 written here are 5.
        if (list.GetArrayLength() + obj.Components.Count > ContentLimits.MaxComponentsPerObject)
        {
            _faults.Add(where, "components", $"an object may have at most {ContentLimits.MaxComponentsPerObject} components, got {list.GetArrayLength() + obj.Components.Count}");
            return;
        }
        // The whole list is reserved at once, entries that later prove faulty included. If it does
        // not fit, none of it is built.
        if (!Grow(0, list.GetArrayLength(), where)) return;
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            // The index advances for skipped entries as well, so the label matches the position in
            // the file. Once the type is known, faults use its name instead.
            string label = $"components[{i++}]";
            if (c.ValueKind != JsonValueKind.Object)
            {
                _faults.Add(where, label, $"expected a component {{ \"type\": ... }}, got {ContentJson.Describe(c)}");
                continue;
            }
            if (!c.TryGetProperty("type", out var typeElement) || typeElement.ValueKind != JsonValueKind.String)
            {
                _faults.Add(where, label + ".type", "expected the component's class name");
                continue;
            }
            string typeName = typeElement.GetString()!;
            if (!_loader.Types.TryResolve(typeName, out var type, out var why))
            {
                _faults.Add(where, label + ".type", why);
                continue;
            }
            Component component;
            try
            {
                component = (Component)Activator.CreateInstance(type!)!;
            }
            catch (TargetInvocationException e)
            {
                _faults.Add(where, label + ".type", $"'{typeName}' could not be made: {e.InnerException?.Message ?? e.Message}");
                continue;
            }
            obj.AddComponent(component);
            ReadMembers(c, component, ComponentShape.For(type!), where, type!.Name, skipType: true);
        }
    }

    void ReadMembers(JsonElement e, Component component, ComponentShape shape, string where, string prefix, bool skipType)
    {
        foreach (var p in e.EnumerateObject())
        {
            if (skipType && p.Name == "type") continue;
            string field = $"{prefix}.{p.Name}";
            // The enabled flag is no content member and refers to no other object, so it is set at
            // once instead of being queued.
            if (p.Name == "enabled")
            {
                if (RequireBool(p.Value, where, field) is { } enabled) component.Enabled = enabled;
                continue;
            }
            if (!shape.TryGet(p.Name, out var member, out var plan))
            {
                _faults.Add(where, field, shape.Unknown(p.Name));
                continue;
            }
            // Only the name has been checked so far. The value is read in Finish, when ids further
            // down the file are known.
            _pending.Add(new Pending(component, member, plan, p.Value, where, field));
        }
    }

    void BuildChildren(JsonElement list, SceneObject parent, string path, string where)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            _faults.Add(where, "children", $"expected an array of objects, got {ContentJson.Describe(list)}");
            return;
        }
        int i = 0;
        foreach (var c in list.EnumerateArray())
        {
            var child = Build(c, path, $"children[{i++}]");
            // A child that could not be built is left out, and its siblings are still attached.
            if (child is not null) parent.Transform.AttachChildRaw(child.Transform);
        }
    }

    void RegisterId(JsonElement e, SceneObject obj, string path, string where)
    {
        string? id = RequireString(e, where, "id");
        if (id is null) return;
        if (id.Length == 0 || id.IndexOfAny(['>', '/', '#']) >= 0)
        {
            _faults.Add(where, "id", $"expected a non-empty id without '>', '/' or '#', got \"{id}\"");
            return;
        }
        // The first object keeps the id. The second is still built, but references by that id do
        // not reach it.
        if (_ids.ContainsKey(id))
        {
            _faults.Add(where, "id", $"the id '{id}' is already used by '{_idPaths[id]}' in this file");
            return;
        }
        _ids[id] = obj;
        _idPaths[id] = path;
        obj.ContentId = id;
    }

    string? RequireString(JsonElement e, string where, string field)
    {
        if (e.ValueKind == JsonValueKind.String) return e.GetString();
        _faults.Add(where, field, $"expected a string, got {ContentJson.Describe(e)}");
        return null;
    }

    bool? RequireBool(JsonElement e, string where, string field)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        _faults.Add(where, field, $"expected true or false, got {ContentJson.Describe(e)}");
        return null;
    }

    /// <summary>
    /// Takes exactly three numbers, each from -limit to limit inclusive. One bad number rejects the
    /// whole vector: [1, "a", 3] returns the fallback, not a mix of the two.
    /// </summary>
    Vector3 ReadVector(JsonElement e, string where, string field, Vector3 fallback, float limit)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 3)
        {
            var v = new Vector3();
            int k = 0;
            bool ok = true;
            foreach (var item in e.EnumerateArray())
            {
                if (!ContentJson.TryNumber(item, out double d) || Math.Abs(d) > limit) { ok = false; break; }
                v[k++] = (float)d;
            }
            if (ok) return v;
        }
        _faults.Add(where, field, $"expected [x, y, z], numbers within ±{limit:N0}, got {ContentJson.Describe(e)}");
        return fallback;
    }

    /// <summary>Second pass: member values, now that every object of the file exists; then animation events are checked.</summary>
    public void Finish()
    {
        var reader = new ValueReader(_loader, _ids);
        foreach (var p in _pending)
        {
            string? error = reader.Read(p.Value, p.Plan, out var value);
            if (error is not null)
            {
                // "[2]: expected..." from an array reads better as the field "enemies[2]".
                string field = p.Field;
                while (true)
                {
                    // Each turn moves one leading place from the message to the field, so nested
                    // places unwind from the outside in. For the field "Spawner.waves", "[2]:
                    // 'speed': expected a number" ends as "Spawner.waves[2].speed" and "expected a
                    // number". A quoted part counts as a member name only if it is all letters;
                    // text such as 'Hero/Body' stays in the message.
                    if (error.StartsWith('[') && error.IndexOf("]: ", StringComparison.Ordinal) is > 0 and var close)
                    {
                        field += error[..(close + 1)];
                        error = error[(close + 3)..];
                    }
                    else if (error.StartsWith('\'') && error.IndexOf("': ", StringComparison.Ordinal) is > 0 and var end && error.AsSpan(1, end - 1).ContainsAnyExcept(Letters) is false)
                    {
                        field += "." + error[1..end];
                        error = error[(end + 3)..];
                    }
                    else break;
                }
                _faults.Add(p.Where, field, error);
                continue;
            }
            // Reflection would turn null into the type's default, such as 0. Skipping it keeps the
            // value the member already has.
            if (value is null && p.Plan.Type.IsValueType && p.Plan.Kind != ValueKind.Nullable) continue;
            // The limits are tested before Set, so a value outside them never reaches the
            // component.
            if (p.Member.Check(value) is { } outside)
            {
                _faults.Add(p.Where, p.Field, outside);
                continue;
            }
            try
            {
                p.Member.Set(p.Target, value);
            }
            catch (Exception e) when (e is TargetInvocationException or ArgumentException or InvalidOperationException or OverflowException)
            {
                _faults.Add(p.Where, p.Field, $"the value was refused: {(e.InnerException ?? e).Message}");
                continue;
            }
            if (p.Target is Animator animator && p.Member.Name == nameof(Animator.Controller) && value is not null)
                _animators.Add((animator, p.Where));
        }
        // Waits until the queue is done, so the check sees the objects with all their values set.
        foreach (var (animator, where) in _animators)
            foreach (var problem in AnimatorBindings.Check(animator.Controller!, animator.SceneObject))
                _faults.Add(where, "Animator.Controller", problem);
        if (CheckWorldExtent)
            foreach (var root in _roots) CheckExtent(root, root.Name);
    }

    void CheckExtent(SceneObject obj, string path)
    {
        foreach (var component in obj.Components)
        {
            if (component is not Collider collider) continue;
            float reach = WorldReach(collider);
            if (reach <= ContentLimits.MaxWorldExtent) continue;
            _faults.Add($"object '{path}'", collider.GetType().Name,
                $"with its parents' places and scales it reaches {reach:N0} from the origin; solid geometry must stay within ±{ContentLimits.MaxWorldExtent:N0}");
            // One fault per branch: the object's other colliders and its children are not checked
            // after this, but its siblings still are.
            return;
        }
        foreach (var child in obj.Transform.Children) CheckExtent(child.SceneObject, path + "/" + child.SceneObject.Name);
    }

    /// <summary>The farthest any side of the collider's box lies from the origin on one axis, in the world.</summary>
    static float WorldReach(Collider collider)
    {
        var t = collider.Transform;
        // The sphere below takes the largest of the three scales, so signs must go first: a scale
        // of (-3, 1, 1) has to give 3, not 1.
        var scale = Vector3.Abs(t.LossyScale);
        Vector3 half = collider switch
        {
            BoxCollider box => Vector3.Abs(box.Size) * 0.5f * scale,
            SphereCollider sphere => new Vector3(MathF.Abs(sphere.Radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))),
            CapsuleCollider capsule => new Vector3(MathF.Abs(capsule.Radius), MathF.Abs(capsule.Height) * 0.5f, MathF.Abs(capsule.Radius)) * scale,
            _ => Vector3.Zero,
        };
        // The signed scale is used here, because a mirrored parent also moves an off-centre
        // collider to the other side.
        Vector3 centre = t.Position + Vector3.Transform(collider.Center * t.LossyScale, t.Rotation);
        // Half the box's diagonal covers it at any rotation, so the result is an upper bound. A
        // box of size 2 centred at (10, 0, 0) has half sizes (1, 1, 1) and radius 1.73, and so a
        // reach of 11.73, though unrotated its far side lies at 11.
        float radius = half.Length();
        float reach = MathF.Max(MathF.Abs(centre.X), MathF.Max(MathF.Abs(centre.Y), MathF.Abs(centre.Z))) + radius;
        // An overflow or NaN counts as infinitely far, so it fails the limit in CheckExtent.
        return float.IsFinite(reach) ? reach : float.PositiveInfinity;
    }
}
