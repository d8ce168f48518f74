using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Debug;

/// <summary>
/// Gathers what the switched-on debug views show of the running scene into <see cref="Shapes"/>, once a frame,
/// for the window to draw. With every view off it returns at once: nothing is gathered, drawn or allocated.
/// </summary>
public sealed class DebugViews
{
    /// <summary>Islands take these colours in turn, so neighbouring islands that cannot reach each other differ.</summary>
    static readonly Rgba[] IslandColors =
    {
        new(70, 110, 255, 150), new(255, 150, 40, 150), new(230, 70, 200, 150), new(40, 220, 230, 150),
        new(250, 235, 60, 150), new(255, 80, 80, 150), new(150, 100, 255, 150), new(60, 230, 110, 150),
    };

    static readonly Rgba Solid = new(70, 170, 255), SolidOnBody = new(120, 230, 255), Trigger = new(255, 150, 40);
    static readonly Rgba PathComplete = new(90, 255, 120), PathPartial = new(255, 190, 60), NoPath = new(255, 70, 70), Stopped = new(150, 150, 150);
    static readonly Rgba ShotStruck = new(255, 40, 40), ShotMissed = new(255, 140, 140), Aim = new(255, 240, 80);

    /// <summary>A sniper round's ray stays in view this many frames after the shot.</summary>
    const int ShotFrames = 240;

    readonly GameHost _host;
    readonly NavigationReadout _navigation;
    readonly HeroStateText _heroText = new();
    Scene? _scene;
    int _navVersion = -1;
    SceneObject? _hero;
    PlayerMotor? _motor;
    GameController? _controller;

    public DebugViews(GameHost host)
    {
        _host = host;
        _navigation = new NavigationReadout(host.Navigation);
    }

    /// <summary>The views switched on.</summary>
    public DebugView On { get; set; }

    public DebugShapes Shapes { get; } = new();

    /// <summary>The view a walkable cell's colour is read against: islands and their count.</summary>
    public int Islands => _navigation.IslandCount;

    public void Toggle(DebugView view) => On ^= view;

    public bool IsOn(DebugView view) => (On & view) != 0;

    /// <summary>Gathers this frame's shapes of the views that are on.</summary>
    public void Gather()
    {
        if (On == DebugView.None) return;
        Shapes.ClearLines();
        var scene = _host.Scenes.Active;
        if (scene != _scene)
        {
            _scene = scene;
            _navVersion = -1;
            _hero = scene?.FindWithTag("Player");
            _motor = _hero?.GetComponent<PlayerMotor>();
            _controller = scene?.FindWithTag("GameController")?.GetComponent<GameController>();
        }
        if (scene is null) return;
        if (IsOn(DebugView.Navigation)) GatherNavigation();
        else if (Shapes.QuadCount > 0) { Shapes.ClearQuads(); _navVersion = -1; }
        if (IsOn(DebugView.Colliders))
        {
            var roots = scene.RootObjects;
            for (int i = 0; i < roots.Count; i++) GatherColliders(roots[i].Transform);
        }
        if (IsOn(DebugView.SniperRay)) GatherSniper();
        if (IsOn(DebugView.HeroState) && _motor is { IsDestroyed: false } motor)
            Shapes.Texts.Add(_heroText.For(motor, _controller is { IsDestroyed: false } gc ? gc : null));
    }

    void GatherNavigation()
    {
        if (_navigation.Version != _navVersion)
        {
            _navVersion = _navigation.Version;
            Shapes.ClearQuads();
            // Just above the floor, so the cells show over the ground they lie on.
            var lift = new Vector3(0f, 0.04f, 0f);
            for (int i = 0; i < _navigation.CellCount; i++)
            {
                _navigation.Cell(i, out var a, out var b, out var c, out var d, out int area, out int island);
                var color = IslandColors[island % IslandColors.Length];
                // A checker of the cells, so the grid and its edges read on any floor.
                float size = MathF.Max(1e-3f, MathF.Abs(b.X - a.X) + MathF.Abs(b.Z - a.Z));
                if ((((int)MathF.Floor(a.X / size + 0.5f) + (int)MathF.Floor(a.Z / size + 0.5f)) & 1) != 0) color = color.Scale(0.8f);
                // Areas other than the default are darker, in steps, within their island's colour.
                if (area > 0) color = color.Scale(1f - 0.18f * Math.Min(area, 4));
                Shapes.Quad(a + lift, b + lift, c + lift, d + lift, color);
            }
        }
        for (int i = 0; i < _navigation.AgentCount; i++)
        {
            var agent = _navigation.Agent(i);
            if (!agent.IsActiveAndEnabled) continue;
            Vector3 at = agent.Transform.Position + new Vector3(0f, 0.1f, 0f);
            if (!agent.HasPath)
            {
                // An agent with no path is the one that stands still: a red mark over its head.
                Shapes.Cross(at + new Vector3(0f, 2.2f, 0f), 0.25f, NoPath);
                continue;
            }
            var color = agent.IsStopped ? Stopped : agent.PathStatus == NavPathStatus.Partial ? PathPartial : PathComplete;
            _navigation.Remaining(agent, out var corners, out int from);
            Vector3 last = at;
            for (int c = Math.Max(0, from); c < corners.Count; c++)
            {
                Vector3 next = corners[c] + new Vector3(0f, 0.1f, 0f);
                Shapes.Line(last, next, color);
                last = next;
            }
            Shapes.Cross(agent.Destination + new Vector3(0f, 0.1f, 0f), 0.3f, color);
        }
    }

    void GatherColliders(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { Enabled: true } collider) continue;
            var color = collider.IsTrigger ? Trigger : collider.AttachedRigidBody is null ? Solid : SolidOnBody;
            var world = t.LocalToWorldMatrix;
            switch (collider)
            {
                case BoxCollider box:
                    Shapes.Box(world, box.Center, box.Size, color);
                    break;
                case SphereCollider sphere:
                {
                    Vector3 s = t.LossyScale;
                    float r = sphere.Radius * MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
                    Vector3 c = Vector3.Transform(sphere.Center, world);
                    Shapes.Circle(c, Vector3.UnitX, Vector3.UnitZ, r, color);
                    Shapes.Circle(c, Vector3.UnitX, Vector3.UnitY, r, color);
                    Shapes.Circle(c, Vector3.UnitZ, Vector3.UnitY, r, color);
                    break;
                }
                case CapsuleCollider capsule:
                    GatherCapsule(t, world, capsule, color);
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) GatherColliders(t.GetChild(i));
    }

    void GatherCapsule(Transform t, in Matrix4x4 world, CapsuleCollider capsule, Rgba color)
    {
        Vector3 s = t.LossyScale;
        float r = capsule.Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z));
        float half = MathF.Max(0f, capsule.Height * MathF.Abs(s.Y) * 0.5f - r);
        Vector3 c = Vector3.Transform(capsule.Center, world);
        Vector3 up = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, world));
        Vector3 u = Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, world));
        Vector3 v = Vector3.Cross(up, u);
        Vector3 top = c + up * half, bottom = c - up * half;
        Shapes.Circle(top, u, v, r, color);
        Shapes.Circle(bottom, u, v, r, color);
        Shapes.Circle(c, u, up, r + half, color, 20);
        Shapes.Line(top + u * r, bottom + u * r, color);
        Shapes.Line(top - u * r, bottom - u * r, color);
        Shapes.Line(top + v * r, bottom + v * r, color);
        Shapes.Line(top - v * r, bottom - v * r, color);
    }

    void GatherSniper()
    {
        if (_motor is not { IsDestroyed: false } motor) return;
        if (motor.lastShot is { } shot && _host.Time.FrameCount - shot.Frame <= ShotFrames)
        {
            var color = shot.Struck ? ShotStruck : ShotMissed;
            Shapes.Line(shot.From, shot.To, color);
            if (shot.Struck) Shapes.Cross(shot.To, 0.3f, color);
        }
        if (motor.awpCam && motor.SniperRay(out var origin, out var direction))
        {
            bool struck = _host.Physics.Raycast(origin, direction, PlayerMotor.SniperRange, out var hit);
            Vector3 end = struck ? hit.Point : origin + direction * 60f;
            // From a little ahead of the scope, or the ray would be a single point in its own view.
            Shapes.Line(origin + direction * 0.5f, end, Aim);
            if (struck) Shapes.Cross(end, 0.2f, Aim);
        }
    }
}
