using System.Numerics;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// Draws the 3D scene from the main camera: every active mesh renderer, batched by shape and instanced; blob
/// shadows under bodies that cast them; particle bursts; then collects the 3D texts for the overlay.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    static readonly SceneLook DefaultLook = new();
    static readonly int ShapeCount = Enum.GetValues<MeshShape>().Length;

    readonly Mesh[] _meshes;
    readonly Mesh _disc;
    readonly Shader _shader;
    readonly LitShader.Locations _locs;
    Material _material;
    readonly InstanceBatch[] _opaque;
    readonly InstanceBatch[] _transparent;
    readonly InstanceBatch _shadows = new();
    readonly List<Text3D> _texts = new();
    readonly CameraFinder _cameras = new();

    public SceneRenderer()
    {
        _meshes = new Mesh[ShapeCount];
        _opaque = new InstanceBatch[ShapeCount];
        _transparent = new InstanceBatch[ShapeCount];
        for (int i = 0; i < ShapeCount; i++)
        {
            _meshes[i] = GpuMesh.Upload(PrimitiveMeshes.For((MeshShape)i));
            _opaque[i] = new InstanceBatch();
            _transparent[i] = new InstanceBatch();
        }
        _disc = GpuMesh.Upload(PrimitiveMeshes.ShadowDisc());
        _shader = LitShader.Load(out _locs);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
    }

    /// <summary>3D texts seen this frame, for the overlay pass.</summary>
    public IReadOnlyList<Text3D> Texts => _texts;

    /// <summary>The camera drawn from this frame, or null.</summary>
    public Engine.Camera? Camera { get; private set; }

    public int InstancesDrawn { get; private set; }

    /// <summary>Time spent walking the scene and building this frame's instances.</summary>
    public double CollectMs { get; private set; }

    /// <summary>The window camera of the last frame drawn.</summary>
    public Camera3D LastCamera { get; private set; }

    /// <summary>Copies of this frame's solid batches (shape, instances), for the benchmark's bare loop.</summary>
    public List<(MeshShape Shape, Matrix4x4[] Instances)> SnapshotSolid()
    {
        var list = new List<(MeshShape, Matrix4x4[])>();
        for (int i = 0; i < ShapeCount; i++)
            if (_opaque[i].Count > 0) list.Add(((MeshShape)i, _opaque[i].Items.AsSpan(0, _opaque[i].Count).ToArray()));
        return list;
    }

    /// <summary>Sets the light and fog uniforms of a shader made by <see cref="LitShader.Load"/>.</summary>
    public static void SetLook(Shader shader, LitShader.Locations locs, SceneLook look, Vector3 viewPos)
    {
        var sun = Vector3.Normalize(WindowFrame.Point(look.SunDirection.LengthSquared() > 1e-8f ? look.SunDirection : -Vector3.UnitY));
        Raylib.SetShaderValue(shader, locs.SunDir, sun, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.SunColor, ToVector(look.SunColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.Ambient, ToVector(look.AmbientColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.FogColor, ToVector(look.HorizonColor), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.FogRange, new Vector2(look.FogStart, look.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locs.ViewPos, viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs.SoftEdge, 0f, ShaderUniformDataType.Float);
    }

    public static SceneLook LookOf(Scene? scene, SceneLookFinder finder) => finder.Find(scene) ?? DefaultLook;

    public void Draw(GameHost host, SceneLook look, int width, int height)
    {
        var scene = host.Scenes.Active;
        Camera = _cameras.Find(scene);
        _texts.Clear();
        var sky = ToColor(look.SkyColor);
        var horizon = ToColor(look.HorizonColor);
        Raylib.ClearBackground(horizon);
        // The sky fades to the horizon colour where the horizon sits on screen (at least over the top of the
        // screen, where a world seen from above ends); lower down the ground and the fog cover it anyway.
        int skyHeight = Camera is null ? height : Math.Max(HorizonY(Camera, height), (int)(height * 0.3f));
        if (skyHeight > 0) Raylib.DrawRectangleGradientV(0, 0, width, skyHeight, sky, horizon);
        host.SeeThrough.Update(Camera, host.Time.UnscaledDeltaTime);
        if (scene is null || Camera is null) return;

        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i].Clear();
            _transparent[i].Clear();
        }
        _shadows.Clear();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], host);
        CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var camT = Camera.Transform;
        var pos = WindowFrame.Point(camT.Position);
        var camera = new Camera3D(pos, pos + WindowFrame.Point(camT.Forward), WindowFrame.Point(camT.Up), Camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, Camera.NearClip), Math.Max(Camera.NearClip + 1f, Camera.FarClip));

        SetLook(_shader, _locs, look, pos);

        LastCamera = camera;
        Raylib.BeginMode3D(camera);
        int drawn = 0;
        for (int i = 0; i < ShapeCount; i++) drawn += DrawBatch(_meshes[i], _opaque[i]);
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(_shader, _locs.SoftEdge, 1f, ShaderUniformDataType.Float);
        drawn += DrawBatch(_disc, _shadows);
        Raylib.SetShaderValue(_shader, _locs.SoftEdge, 0f, ShaderUniformDataType.Float);
        for (int i = 0; i < ShapeCount; i++) drawn += DrawBatch(_meshes[i], _transparent[i]);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        InstancesDrawn = drawn;
    }

    /// <summary>Screen row of the horizon for a camera without roll, clamped to the screen.</summary>
    public static int HorizonY(Engine.Camera camera, int height)
    {
        var f = camera.Transform.Forward;
        float pitch = MathF.Asin(Math.Clamp(-f.Y, -1f, 1f)); // positive when looking down
        float half = camera.FieldOfView * 0.5f * Rotation3.Deg2Rad;
        if (pitch >= half) return 0;
        if (pitch <= -half) return height;
        float ndc = MathF.Tan(pitch) / MathF.Tan(half);
        return Math.Clamp((int)MathF.Ceiling((1f - ndc) * 0.5f * height), 0, height);
    }

    int DrawBatch(Mesh mesh, InstanceBatch batch)
    {
        if (batch.Count == 0) return 0;
        Raylib.DrawMeshInstanced(mesh, _material, batch.Items, batch.Count);
        return batch.Count;
    }

    void Collect(SceneObject obj, GameHost host)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { IsActiveAndEnabled: true } mr: AddMesh(mr, host); break;
                case ParticleBurst { IsActiveAndEnabled: true } burst: AddParticles(burst); break;
                case Text3D { IsActiveAndEnabled: true } text: _texts.Add(text); break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, host);
    }

    void AddMesh(MeshRenderer mr, GameHost host)
    {
        var t = mr.Transform;
        var world = t.LocalToWorldMatrix;
        var local = Matrix4x4.CreateScale(mr.Size);
        if (mr.Rotation != Vector3.Zero) local *= Matrix4x4.CreateFromQuaternion(Rotation3.Euler(mr.Rotation));
        if (mr.Offset != Vector3.Zero) local *= Matrix4x4.CreateTranslation(mr.Offset);
        var placement = WindowFrame.Placement(local * world);
        var color = mr.Color;
        // What hides the hero is drawn see-through, after the solid pass, so the hero shows behind it.
        if (mr.Opacity < 1f) color = color with { A = (byte)(color.A * mr.Opacity) };
        var instance = WindowFrame.Instance(placement, color, mr.Emission);
        int shape = (int)mr.Shape;
        if ((uint)shape >= (uint)ShapeCount) shape = 0;
        (color.A == 255 ? _opaque : _transparent)[shape].Add(instance);
        if (mr.CastShadow) AddShadow(mr, t, host);
    }

    void AddShadow(MeshRenderer mr, Engine.Transform t, GameHost host)
    {
        var centre = t.TransformPoint(mr.Offset);
        var scale = t.LossyScale;
        float halfHeight = mr.Size.Y * MathF.Abs(scale.Y) * (mr.Shape == MeshShape.Capsule ? 1f : 0.5f);
        float footprint = MathF.Max(MathF.Abs(mr.Size.X * scale.X), MathF.Abs(mr.Size.Z * scale.Z));
        var bottom = centre - new Vector3(0, halfHeight + 0.02f, 0);
        float groundY;
        if (host.Physics.Raycast(bottom, -Vector3.UnitY, 30f, out var hit)) groundY = hit.Point.Y;
        else if (bottom.Y >= -0.01f) groundY = 0f;
        else return;
        float height = MathF.Max(0f, bottom.Y - groundY);
        float fade = Math.Clamp(1f - height / 6f, 0f, 1f);
        if (fade <= 0f) return;
        float size = footprint * (1.15f + height * 0.08f);
        var place = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(centre.X, groundY + 0.015f, centre.Z);
        _shadows.Add(WindowFrame.Instance(WindowFrame.Placement(place), new Rgba(10, 14, 24, (byte)(120 * fade)), 0f));
    }

    void AddParticles(ParticleBurst burst)
    {
        var positions = burst.Positions;
        if (positions.Length == 0) return;
        float p = burst.Progress;
        var c = Lerp(burst.Color, burst.EndColor, p);
        if (c.A == 0) return;
        float size = burst.ParticleSize * (1f - 0.4f * p);
        var scale = Matrix4x4.CreateScale(size);
        var batch = c.A == 255 ? _opaque[(int)MeshShape.Sphere] : _transparent[(int)MeshShape.Sphere];
        for (int i = 0; i < positions.Length; i++)
        {
            var place = scale * Matrix4x4.CreateTranslation(positions[i]);
            batch.Add(WindowFrame.Instance(WindowFrame.Placement(place), c, 1.2f));
        }
    }

    static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
        Raylib.UnloadMesh(_disc);
        Raylib.UnloadShader(_shader);
    }
}
