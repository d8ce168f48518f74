using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Fades whatever hides the hero. Before each drawing, sight lines run from the camera to the target's feet,
/// chest (its middle and both sides) and head; every mesh renderer whose shape one of them crosses is an occluder,
/// and it fades with the rest of its group: the renderers under the nearest object with a rigid body (a boss, a gate
/// leaf, a crate), else its own object and what hangs under it. Faded renderers ease down to
/// <see cref="FadedOpacity"/> and back up once clear. The floor under the target never fades: a shape whose top is
/// no higher than <see cref="FloorAllowance"/> above the target's feet is not an occluder, nor is one too small to
/// hide it. Shapes are tested as their boxes (a sphere or a cylinder as the box it fills), in their own frame.
/// </summary>
public sealed class SeeThroughSystem
{
    /// <summary>The opacity an occluder is drawn at while it hides the target.</summary>
    public const float FadedOpacity = 0.3f;

    /// <summary>Seconds to fade from opaque to <see cref="FadedOpacity"/>, and as long back.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>How far above the target's feet a top may stand and still count as its floor (a step, a kerb).</summary>
    public const float FloorAllowance = 0.25f;

    /// <summary>Shapes shorter than this at their longest (coins, pickups, eyes) never hide the target on their own.</summary>
    public const float MinOccluderSize = 0.7f;

    const int LineCount = 5;

    readonly Vector3[] _ends = new Vector3[LineCount];
    readonly List<SeeThroughTarget> _targets = new();
    // Renderers below full opacity, with the pass that last found each in the way; kept apart from the renderer,
    // which every spawned shape would otherwise carry.
    Fade[] _faded = new Fade[64];
    int _fadedCount;
    readonly List<SceneObject> _groups = new(16);
    int _frame;
    Vector3 _eye, _reachMin, _reachMax;
    float _floorTop;
    SceneObject? _target, _camera;

    /// <summary>How many renderers are drawn below full opacity: fading out, faded, or on their way back.</summary>
    public int FadedCount => _fadedCount;

    /// <summary>The target the sight lines run to: the first enabled one on an active object, or null.</summary>
    public SeeThroughTarget? Target
    {
        get
        {
            for (int i = 0; i < _targets.Count; i++)
                if (_targets[i].IsActiveAndEnabled && !_targets[i].IsDestroyed) return _targets[i];
            return null;
        }
    }

    internal void Track(SeeThroughTarget target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    internal void Untrack(SeeThroughTarget target) => _targets.Remove(target);

    /// <summary>
    /// Finds this frame's occluders between <paramref name="camera"/> and the target, and eases every faded
    /// renderer by <paramref name="dt"/> seconds. Without a camera or a target in the camera's scene nothing
    /// is an occluder, and what was faded comes back.
    /// </summary>
    public void Update(Camera? camera, float dt)
    {
        _frame++;
        var target = Target;
        var scene = target?.SceneObject.Scene;
        if (camera is not null && target is not null && scene is not null && camera.SceneObject.Scene == scene)
            FindOccluders(scene, camera, target);
        Ease(dt);
    }

    void FindOccluders(Scene scene, Camera camera, SeeThroughTarget target)
    {
        var t = target.Transform;
        var scale = t.LossyScale;
        float height = target.Height * MathF.Abs(scale.Y);
        var feet = t.Position;
        _eye = camera.Transform.Position;
        var chest = feet + new Vector3(0f, height * 0.55f, 0f);
        // The side lines run across the line of sight, level, halfway out, so a wall it leans on is not hit.
        var across = new Vector3(chest.Z - _eye.Z, 0f, _eye.X - chest.X);
        var side = across.LengthSquared() > 1e-8f ? Vector3.Normalize(across) * (target.Radius * MathF.Abs(scale.X) * 0.5f) : Vector3.Zero;
        _ends[0] = feet + new Vector3(0f, height * 0.12f, 0f);
        _ends[1] = chest;
        _ends[2] = chest + side;
        _ends[3] = chest - side;
        _ends[4] = feet + new Vector3(0f, height * 0.92f, 0f);
        _floorTop = feet.Y + FloorAllowance;
        _reachMin = _reachMax = _eye;
        for (int i = 0; i < LineCount; i++)
        {
            _reachMin = Vector3.Min(_reachMin, _ends[i]);
            _reachMax = Vector3.Max(_reachMax, _ends[i]);
        }
        _target = target.SceneObject;
        _camera = camera.SceneObject;
        _groups.Clear();
        var roots = scene.RootObjects;
        var identity = Matrix4x4.Identity;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], identity);
    }

    void Visit(SceneObject obj, in Matrix4x4 parent)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj == _target || obj == _camera) return;
        var world = LocalMatrix(obj.Transform) * parent;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is MeshRenderer { Enabled: true } mr && Hides(mr, world))
            {
                MarkGroup(obj);
                break;
            }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, world);
    }

    bool Hides(MeshRenderer mr, in Matrix4x4 objectWorld)
    {
        if (mr.Color.A == 0) return false;
        var shape = ShapeMatrix(mr) * objectWorld;
        var half = HalfExtents(mr.Shape);
        var extent = WorldHalfExtent(shape, half);
        var centre = shape.Translation;
        if (centre.Y + extent.Y <= _floorTop) return false;
        if (MathF.Max(extent.X, MathF.Max(extent.Y, extent.Z)) * 2f < MinOccluderSize) return false;
        if (centre.X + extent.X < _reachMin.X || centre.X - extent.X > _reachMax.X ||
            centre.Y + extent.Y < _reachMin.Y || centre.Y - extent.Y > _reachMax.Y ||
            centre.Z + extent.Z < _reachMin.Z || centre.Z - extent.Z > _reachMax.Z) return false;
        if (!Matrix4x4.Invert(shape, out var toLocal)) return false;
        var eye = Vector3.Transform(_eye, toLocal);
        for (int i = 0; i < LineCount; i++)
            if (SightLine.CrossesBox(eye, Vector3.Transform(_ends[i], toLocal), half)) return true;
        return false;
    }

    /// <summary>Fades the occluder's group: its nearest object with a rigid body, else the object itself, with all under it.</summary>
    void MarkGroup(SceneObject obj)
    {
        var root = obj;
        for (var o = obj; o is not null; o = o.Transform.Parent?.SceneObject)
            if (o.GetComponent<RigidBody>() is not null)
            {
                root = o;
                break;
            }
        if (_groups.Contains(root)) return;
        _groups.Add(root);
        Mark(root, root.Transform.LocalToWorldMatrix);
    }

    void Mark(SceneObject obj, in Matrix4x4 world)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj == _target || obj == _camera) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not MeshRenderer mr) continue;
            // A group may hold the floor the target stands on (a platform and its rail): that part stays.
            var shape = ShapeMatrix(mr) * world;
            if (shape.Translation.Y + WorldHalfExtent(shape, HalfExtents(mr.Shape)).Y <= _floorTop) continue;
            Stamp(mr);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            Mark(child, LocalMatrix(child.Transform) * world);
        }
    }

    /// <summary>Notes the renderer as in the way this frame, listing it if it is not yet faded.</summary>
    void Stamp(MeshRenderer mr)
    {
        // The list holds a few dozen at most (a gate, a boss), so a scan beats a lookup table.
        for (int i = 0; i < _fadedCount; i++)
            if (_faded[i].Renderer == mr)
            {
                _faded[i].Frame = _frame;
                return;
            }
        if (_fadedCount == _faded.Length) Array.Resize(ref _faded, _faded.Length * 2);
        _faded[_fadedCount++] = new Fade(mr, _frame);
    }

    void Ease(float dt)
    {
        float step = Math.Max(0f, dt) * (1f - FadedOpacity) / FadeSeconds;
        for (int i = _fadedCount - 1; i >= 0; i--)
        {
            var mr = _faded[i].Renderer;
            bool gone = mr.IsDestroyed;
            if (!gone && _faded[i].Frame == _frame)
            {
                mr.Opacity = MathF.Max(FadedOpacity, mr.Opacity - step);
                continue;
            }
            if (!gone) mr.Opacity = MathF.Min(1f, mr.Opacity + step);
            if (!gone && mr.Opacity < 1f) continue;
            mr.Opacity = 1f;
            _faded[i] = _faded[--_fadedCount];
            _faded[_fadedCount] = default;
        }
    }

    struct Fade(MeshRenderer renderer, int frame)
    {
        public readonly MeshRenderer Renderer = renderer;
        public int Frame = frame;
    }

    /// <summary>Scale, then rotate, then translate, in the row-vector layout of <see cref="Transform.LocalToWorldMatrix"/>.</summary>
    static Matrix4x4 LocalMatrix(Transform t)
    {
        var m = Matrix4x4.CreateFromQuaternion(t.LocalRotation);
        var s = t.LocalScale;
        var p = t.LocalPosition;
        m.M11 *= s.X; m.M12 *= s.X; m.M13 *= s.X;
        m.M21 *= s.Y; m.M22 *= s.Y; m.M23 *= s.Y;
        m.M31 *= s.Z; m.M32 *= s.Z; m.M33 *= s.Z;
        m.M41 = p.X; m.M42 = p.Y; m.M43 = p.Z;
        return m;
    }

    /// <summary>The shape's own placement inside its object, as the window draws it.</summary>
    static Matrix4x4 ShapeMatrix(MeshRenderer mr)
    {
        var m = Matrix4x4.CreateScale(mr.Size);
        if (mr.Rotation != Vector3.Zero) m *= Matrix4x4.CreateFromQuaternion(Rotation3.Euler(mr.Rotation));
        if (mr.Offset != Vector3.Zero) m *= Matrix4x4.CreateTranslation(mr.Offset);
        return m;
    }

    /// <summary>Half the box each shape fills at size 1: the unit cube, the capsule 2 tall, the plane a thin slab.</summary>
    static Vector3 HalfExtents(MeshShape shape) => shape switch
    {
        MeshShape.Capsule => new Vector3(0.5f, 1f, 0.5f),
        MeshShape.Plane => new Vector3(0.5f, 0.005f, 0.5f),
        _ => new Vector3(0.5f),
    };

    /// <summary>Half extents of the world box around a local box of half size <paramref name="half"/> placed by <paramref name="m"/>.</summary>
    static Vector3 WorldHalfExtent(in Matrix4x4 m, Vector3 half) =>
        Vector3.Abs(new Vector3(m.M11, m.M12, m.M13)) * half.X +
        Vector3.Abs(new Vector3(m.M21, m.M22, m.M23)) * half.Y +
        Vector3.Abs(new Vector3(m.M31, m.M32, m.M33)) * half.Z;
}
