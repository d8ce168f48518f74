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

    // By detail level (0 as made, then ever coarser; see PrimitiveMeshes.ForDetail), then by shape.
    readonly Mesh?[][] _meshes;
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
        _meshes = new Mesh?[PrimitiveMeshes.DetailLevels][];
        _opaque = new InstanceBatch[ShapeCount];
        _transparent = new InstanceBatch[ShapeCount];
        for (int d = 0; d < PrimitiveMeshes.DetailLevels; d++)
        {
            _meshes[d] = new Mesh?[ShapeCount];
            for (int i = 0; i < ShapeCount; i++)
                if (PrimitiveMeshes.ForDetail((MeshShape)i, d) is { } data) _meshes[d][i] = GpuMesh.Upload(data);
        }
        for (int i = 0; i < ShapeCount; i++)
        {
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

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers and shadows left out of the last frame because the camera could not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>Time spent walking the scene and building this frame's instances.</summary>
    public double CollectMs { get; private set; }

    /// <summary>The window camera of the last frame drawn.</summary>
    public Camera3D LastCamera { get; private set; }

    /// <summary>
    /// One batch of a frame as drawn: its shape (none for the shadow discs), its pass, its instances, and the
    /// detail of the shape's mesh (<see cref="PrimitiveMeshes.ForDetail"/>).
    /// </summary>
    public readonly record struct Batch(MeshShape? Shape, bool Transparent, Matrix4x4[] Instances, int Detail = 0);

    /// <summary>Copies of this frame's batches in drawing order (solid, shadows, transparent), for the benchmark's bare loop.</summary>
    public List<Batch> Snapshot()
    {
        var list = new List<Batch>();
        for (int i = 0; i < ShapeCount; i++)
            for (int d = 0; d < PrimitiveMeshes.DetailLevels; d++)
                if (_opaque[i].LevelCount(d) > 0) list.Add(new Batch((MeshShape)i, false, _opaque[i].Items.AsSpan(_opaque[i].LevelStart(d), _opaque[i].LevelCount(d)).ToArray(), d));
        if (_shadows.Count > 0) list.Add(new Batch(null, true, _shadows.Items.AsSpan(0, _shadows.Count).ToArray()));
        for (int i = 0; i < ShapeCount; i++)
            for (int d = 0; d < PrimitiveMeshes.DetailLevels; d++)
                if (_transparent[i].LevelCount(d) > 0) list.Add(new Batch((MeshShape)i, true, _transparent[i].Items.AsSpan(_transparent[i].LevelStart(d), _transparent[i].LevelCount(d)).ToArray(), d));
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
        _culled = 0;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _view = ViewVolume.Of(Camera, width / (float)Math.Max(1, height));
        _eye = Camera.Transform.Position;
        _pixelsAtOne = 0.5f * height / MathF.Tan(Math.Clamp(Camera.FieldOfView, 1f, 179f) * 0.5f * Rotation3.Deg2Rad);
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], host, Matrix4x4.Identity);
        Culled = _culled;
        CollectMs = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;

        var camT = Camera.Transform;
        var pos = WindowFrame.Point(camT.Position);
        var camera = new Camera3D(pos, pos + WindowFrame.Point(camT.Forward), WindowFrame.Point(camT.Up), Camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.01f, Camera.NearClip), Math.Max(Camera.NearClip + 1f, Camera.FarClip));

        SetLook(_shader, _locs, look, pos);

        LastCamera = camera;
        Raylib.BeginMode3D(camera);
        int drawn = 0;
        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i].Sort();
            _transparent[i].Sort();
            for (int d = 0; d < PrimitiveMeshes.DetailLevels; d++) drawn += DrawLevel(_meshes[d][i], _opaque[i], d);
        }
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(_shader, _locs.SoftEdge, 1f, ShaderUniformDataType.Float);
        drawn += DrawBatch(_disc, _shadows);
        Raylib.SetShaderValue(_shader, _locs.SoftEdge, 0f, ShaderUniformDataType.Float);
        for (int i = 0; i < ShapeCount; i++)
            for (int d = 0; d < PrimitiveMeshes.DetailLevels; d++)
                drawn += DrawLevel(_meshes[d][i], _transparent[i], d);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        InstancesDrawn = drawn;
        DrawCalls = _drawCalls;
        _drawCalls = 0;
    }

    ViewVolume _view;
    Vector3 _eye;
    float _pixelsAtOne;
    int _culled, _drawCalls;

    /// <summary>
    /// A round shape whose bounding sphere is at most this many pixels in radius is drawn with the coarse mesh of
    /// that detail level (the first entry is never reached: level 0 is the shape as made).
    /// </summary>
    static readonly float[] DetailPixels = [float.PositiveInfinity, 10f, 4f];

    /// <summary>A shape whose bounding sphere is at most this many pixels in radius covers no pixel worth drawing.</summary>
    const float TinyPixels = 1.25f;

    bool TooSmall(Vector3 centre, float radius) => radius * _pixelsAtOne <= TinyPixels * Vector3.Distance(centre, _eye);

    /// <summary>The detail level to draw a shape at, seen with a bounding sphere of this radius here: coarser when small on screen.</summary>
    int DetailFor(int shape, Vector3 centre, float radius)
    {
        float pixels = radius * _pixelsAtOne / MathF.Max(Vector3.Distance(centre, _eye), 1e-3f);
        int detail = 0;
        while (detail + 1 < PrimitiveMeshes.DetailLevels && _meshes[detail + 1][shape] is not null && pixels <= DetailPixels[detail + 1]) detail++;
        return detail;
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
        _drawCalls++;
        return batch.Count;
    }

    /// <summary>One detail level's run of a sorted batch, in one draw call.</summary>
    unsafe int DrawLevel(Mesh? mesh, InstanceBatch batch, int level)
    {
        int count = batch.LevelCount(level);
        if (count == 0 || mesh is not { } m) return 0;
        fixed (Matrix4x4* first = &batch.Items[batch.LevelStart(level)]) Raylib.DrawMeshInstanced(m, _material, first, count);
        _drawCalls++;
        return count;
    }

    // Each parent's world matrix is handed down, so no placement is worked out twice.
    void Collect(SceneObject obj, GameHost host, in Matrix4x4 parentWorld)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var t = obj.Transform;
        var world = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) *
                    Matrix4x4.CreateTranslation(t.LocalPosition) * parentWorld;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer { IsActiveAndEnabled: true } mr: AddMesh(mr, host, world); break;
                case ParticleBurst { IsActiveAndEnabled: true } burst: AddParticles(burst); break;
                case Text3D { IsActiveAndEnabled: true } text: _texts.Add(text); break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, host, world);
    }

    void AddMesh(MeshRenderer mr, GameHost host, in Matrix4x4 world)
    {
        var local = Matrix4x4.CreateScale(mr.Size);
        if (mr.Rotation != Vector3.Zero) local *= Matrix4x4.CreateFromQuaternion(Rotation3.Euler(mr.Rotation));
        if (mr.Offset != Vector3.Zero) local *= Matrix4x4.CreateTranslation(mr.Offset);
        var model = local * world;
        if (mr.CastShadow) AddShadow(mr, host, world);
        // The unit shapes fill the unit cube (the capsule is two tall): the sphere round that box, placed.
        float tall = mr.Shape == MeshShape.Capsule ? 2f : 1f;
        float radius = 0.5f * MathF.Sqrt(RowLengthSquared(model.M11, model.M12, model.M13) +
                                         tall * tall * RowLengthSquared(model.M21, model.M22, model.M23) +
                                         RowLengthSquared(model.M31, model.M32, model.M33));
        if (!_view.Sees(model.Translation, radius) || TooSmall(model.Translation, radius))
        {
            _culled++;
            return;
        }
        var placement = WindowFrame.Placement(model);
        var color = mr.Color;
        // What hides the hero is drawn see-through, after the solid pass, so the hero shows behind it.
        if (mr.Opacity < 1f) color = color with { A = (byte)(color.A * mr.Opacity) };
        var instance = WindowFrame.Instance(placement, color, mr.Emission);
        int shape = (int)mr.Shape;
        if ((uint)shape >= (uint)ShapeCount) shape = 0;
        // Solid shapes go near to far, the large ones (ground, walls) last, so the rasteriser's depth test
        // skips what a nearer shape already covers instead of lighting it twice.
        int detail = DetailFor(shape, model.Translation, radius);
        if (color.A == 255) _opaque[shape].Add(instance, detail, Vector3.Distance(model.Translation, _eye) + radius);
        else _transparent[shape].Add(instance, detail, _transparent[shape].Count); // in the order met
    }

    static float RowLengthSquared(float x, float y, float z) => x * x + y * y + z * z;

    /// <summary>Height above the ground at which a blob shadow has faded out.</summary>
    const float ShadowFadeHeight = 6f;

    void AddShadow(MeshRenderer mr, GameHost host, in Matrix4x4 world)
    {
        var t = mr.Transform;
        var centre = Vector3.Transform(mr.Offset, world);
        var scale = t.LossyScale;
        float halfHeight = mr.Size.Y * MathF.Abs(scale.Y) * (mr.Shape == MeshShape.Capsule ? 1f : 0.5f);
        float footprint = MathF.Max(MathF.Abs(mr.Size.X * scale.X), MathF.Abs(mr.Size.Z * scale.Z));
        var bottom = centre - new Vector3(0, halfHeight + 0.02f, 0);
        // Where the blob can lie: from the shape's foot down to where it fades, as wide as it grows there. Out
        // of view, no ray is cast for it.
        float reach = 0.5f * ShadowFadeHeight;
        var below = bottom - new Vector3(0, reach, 0);
        if (!_view.Sees(below, reach + footprint * (1.15f + ShadowFadeHeight * 0.08f)))
        {
            _culled++;
            return;
        }
        float groundY;
        if (host.Physics.Raycast(bottom, -Vector3.UnitY, 30f, out var hit)) groundY = hit.Point.Y;
        else if (bottom.Y >= -0.01f) groundY = 0f;
        else return;
        float height = MathF.Max(0f, bottom.Y - groundY);
        float fade = Math.Clamp(1f - height / ShadowFadeHeight, 0f, 1f);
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
        const int sphere = (int)MeshShape.Sphere;
        for (int i = 0; i < positions.Length; i++)
        {
            var place = scale * Matrix4x4.CreateTranslation(positions[i]);
            var batch = c.A == 255 ? _opaque[sphere] : _transparent[sphere];
            batch.Add(WindowFrame.Instance(WindowFrame.Placement(place), c, 1.2f), DetailFor(sphere, positions[i], 0.5f * size), batch.Count);
        }
    }

    static Rgba Lerp(Rgba a, Rgba b, float t) => new(
        (byte)(a.R + (b.R - a.R) * t), (byte)(a.G + (b.G - a.G) * t), (byte)(a.B + (b.B - a.B) * t), (byte)(a.A + (b.A - a.A) * t));

    public static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);

    static Vector3 ToVector(Rgba c) => new(c.R / 255f, c.G / 255f, c.B / 255f);

    public void Dispose()
    {
        foreach (var level in _meshes)
            foreach (var m in level)
                if (m is { } mesh) Raylib.UnloadMesh(mesh);
        Raylib.UnloadMesh(_disc);
        Raylib.UnloadShader(_shader);
    }
}
