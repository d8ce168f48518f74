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

    // By variant (detail level or facing; see PrimitiveMeshes.Variant), then by shape.
    readonly Mesh?[][] _meshes;
    readonly int[][] _triangles;
    // The shadow disc at each of its detail levels.
    readonly Mesh[] _discs = new Mesh[PrimitiveMeshes.ShadowDiscLevels];
    readonly int[] _discTriangles = new int[PrimitiveMeshes.ShadowDiscLevels];
    readonly Shader _shader, _flatShader;
    readonly LitShader.Locations _locs, _flatLocs;
    Material _material, _flatMaterial;
    // Solid shapes small beside the fog (flat shader), solid large ones (lit shader), see-through ones.
    readonly InstanceBatch[] _opaque;
    readonly InstanceBatch[] _large;
    readonly InstanceBatch[] _transparent;
    readonly InstanceBatch _shadows = new();
    readonly List<Text3D> _texts = new();
    readonly CameraFinder _cameras = new();
    Scene? _sizedFor;

    public SceneRenderer()
    {
        _meshes = new Mesh?[PrimitiveMeshes.Variants][];
        _triangles = new int[PrimitiveMeshes.Variants][];
        _opaque = new InstanceBatch[ShapeCount];
        _large = new InstanceBatch[ShapeCount];
        _transparent = new InstanceBatch[ShapeCount];
        for (int d = 0; d < PrimitiveMeshes.Variants; d++)
        {
            _meshes[d] = new Mesh?[ShapeCount];
            _triangles[d] = new int[ShapeCount];
            for (int i = 0; i < ShapeCount; i++)
                if (PrimitiveMeshes.Variant((MeshShape)i, d) is { } data)
                {
                    _meshes[d][i] = GpuMesh.Upload(data);
                    _triangles[d][i] = data.TriangleCount;
                }
        }
        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i] = new InstanceBatch();
            _large[i] = new InstanceBatch();
            _transparent[i] = new InstanceBatch();
        }
        for (int d = 0; d < PrimitiveMeshes.ShadowDiscLevels; d++)
        {
            var disc = PrimitiveMeshes.ShadowDisc(d);
            _discs[d] = GpuMesh.Upload(disc);
            _discTriangles[d] = disc.TriangleCount;
        }
        _shader = LitShader.Load(out _locs);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;
        _flatShader = LitShader.LoadFlat(out _flatLocs);
        _flatMaterial = Raylib.LoadMaterialDefault();
        _flatMaterial.Shader = _flatShader;
    }

    /// <summary>3D texts seen this frame, for the overlay pass.</summary>
    public IReadOnlyList<Text3D> Texts => _texts;

    /// <summary>The camera drawn from this frame, or null.</summary>
    public Engine.Camera? Camera { get; private set; }

    public int InstancesDrawn { get; private set; }

    /// <summary>Triangles handed to the rasteriser in the last frame (before back faces are culled).</summary>
    public int TrianglesDrawn { get; private set; }

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Mesh renderers and shadows left out of the last frame because the camera could not see them.</summary>
    public int Culled { get; private set; }

    /// <summary>Time spent walking the scene and building this frame's instances.</summary>
    public double CollectMs { get; private set; }

    /// <summary>The window camera of the last frame drawn.</summary>
    public Camera3D LastCamera { get; private set; }

    /// <summary>
    /// One batch of a frame as drawn: its shape (none for the shadow discs), its pass, its instances, the
    /// variant of the shape's mesh (<see cref="PrimitiveMeshes.Variant"/>; the disc's level for shadows), and
    /// whether it takes the flat shader.
    /// </summary>
    public readonly record struct Batch(MeshShape? Shape, bool Transparent, Matrix4x4[] Instances, int Variant = 0, bool Flat = false);

    /// <summary>Copies of this frame's batches in drawing order (solid, shadows, transparent), for the benchmark's bare loop.</summary>
    public List<Batch> Snapshot()
    {
        var list = new List<Batch>();
        for (int i = 0; i < ShapeCount; i++)
            for (int d = 0; d < PrimitiveMeshes.Variants; d++)
                if (_opaque[i].LevelCount(d) > 0) list.Add(new Batch((MeshShape)i, false, _opaque[i].Items.AsSpan(_opaque[i].LevelStart(d), _opaque[i].LevelCount(d)).ToArray(), d, Flat: true));
        for (int i = 0; i < ShapeCount; i++)
            for (int d = 0; d < PrimitiveMeshes.Variants; d++)
                if (_large[i].LevelCount(d) > 0) list.Add(new Batch((MeshShape)i, false, _large[i].Items.AsSpan(_large[i].LevelStart(d), _large[i].LevelCount(d)).ToArray(), d));
        for (int d = 0; d < PrimitiveMeshes.ShadowDiscLevels; d++)
            if (_shadows.LevelCount(d) > 0) list.Add(new Batch(null, true, _shadows.Items.AsSpan(_shadows.LevelStart(d), _shadows.LevelCount(d)).ToArray(), d));
        for (int i = 0; i < ShapeCount; i++)
            for (int d = 0; d < PrimitiveMeshes.Variants; d++)
                if (_transparent[i].LevelCount(d) > 0) list.Add(new Batch((MeshShape)i, true, _transparent[i].Items.AsSpan(_transparent[i].LevelStart(d), _transparent[i].LevelCount(d)).ToArray(), d));
        return list;
    }

    /// <summary>Sets the light and fog uniforms of a shader made by <see cref="LitShader.Load"/> or <see cref="LitShader.LoadFlat"/>.</summary>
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

    /// <summary>Bytes the last <see cref="Draw"/> allocated (0 once a level runs).</summary>
    public long DrawBytes { get; private set; }

    public void Draw(GameHost host, SceneLook look, int width, int height)
    {
        long bytesAtStart = GC.GetAllocatedBytesForCurrentThread();
        DrawScene(host, look, width, height);
        DrawBytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtStart;
    }

    void DrawScene(GameHost host, SceneLook look, int width, int height)
    {
        var scene = host.Scenes.Active;
        Camera = _cameras.Find(scene);
        _texts.Clear();
        var sky = ToColor(look.SkyColor);
        var horizon = ToColor(look.HorizonColor);
        Raylib.ClearBackground(horizon);
        host.SeeThrough.Update(Camera, host.Time.UnscaledDeltaTime);
        if (scene is null || Camera is null)
        {
            Raylib.DrawRectangleGradientV(0, 0, width, height, sky, horizon);
            return;
        }

        if (scene != _sizedFor) SizeFor(scene);
        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i].Clear();
            _large[i].Clear();
            _transparent[i].Clear();
        }
        _shadows.Clear();
        _culled = 0;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _view = ViewVolume.Of(Camera, width / (float)Math.Max(1, height));
        _eye = Camera.Transform.Position;
        _windowEye = WindowFrame.Point(_eye);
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
        SetLook(_flatShader, _flatLocs, look, pos);

        LastCamera = camera;
        Raylib.BeginMode3D(camera);
        int drawn = 0;
        for (int i = 0; i < ShapeCount; i++)
        {
            _opaque[i].Sort();
            _transparent[i].Sort();
            for (int d = 0; d < PrimitiveMeshes.Variants; d++) drawn += DrawLevel(i, _opaque[i], d, _flatMaterial);
            // A long solid pass (the Horde's) goes to the rasteriser in two parts: its threads shade the boxes
            // while the round shapes are still being set up, instead of starting on everything at once.
            if (i == (int)MeshShape.Box && _trianglesDrawn >= SplitSolidTriangles) GlFlush.Now();
        }
        for (int i = 0; i < ShapeCount; i++)
        {
            _large[i].Sort();
            for (int d = 0; d < PrimitiveMeshes.Variants; d++) drawn += DrawLevel(i, _large[i], d, _material);
        }
        DrawSky(camera, sky, horizon, width, height);
        // The rasteriser starts on the solid shapes while the shadows, see-through shapes, texts and UI follow.
        GlFlush.Now();
        Rlgl.DisableDepthMask();
        Raylib.SetShaderValue(_shader, _locs.SoftEdge, 1f, ShaderUniformDataType.Float);
        _shadows.Sort();
        for (int d = 0; d < PrimitiveMeshes.ShadowDiscLevels; d++) drawn += DrawShadows(d);
        Raylib.SetShaderValue(_shader, _locs.SoftEdge, 0f, ShaderUniformDataType.Float);
        for (int i = 0; i < ShapeCount; i++)
            for (int d = 0; d < PrimitiveMeshes.Variants; d++)
                drawn += DrawLevel(i, _transparent[i], d, _material);
        Rlgl.EnableDepthMask();
        Raylib.EndMode3D();
        InstancesDrawn = drawn;
        DrawCalls = _drawCalls;
        _drawCalls = 0;
        TrianglesDrawn = _trianglesDrawn;
        _trianglesDrawn = 0;
    }

    /// <summary>Copies the level may spawn beyond what it holds at its start (shots, drops, bodies, bursts' particles).</summary>
    const int SpawnRoom = 256;

    /// <summary>
    /// Sizes the batches for everything the scene holds, shown or not, and room for what it spawns, once when it
    /// is first drawn: batches that grew while a level runs would allocate as things first come into view.
    /// </summary>
    void SizeFor(Scene scene)
    {
        _sizedFor = scene;
        var counts = DrawCounts.Of(scene);
        for (int i = 0; i < ShapeCount; i++)
        {
            int room = counts.Shapes[i] + SpawnRoom + (i == (int)MeshShape.Sphere ? counts.Particles : 0);
            _opaque[i].Reserve(room);
            _large[i].Reserve(room);
            _transparent[i].Reserve(room);
        }
        _shadows.Reserve(counts.Shadows + SpawnRoom);
        if (_texts.Capacity < counts.Texts + SpawnRoom) _texts.Capacity = counts.Texts + SpawnRoom;
    }

    /// <summary>Solid triangles after the boxes from which the solid pass is flushed in two parts (levels stay below).</summary>
    const int SplitSolidTriangles = 8000;

    ViewVolume _view;
    Vector3 _eye, _windowEye;
    float _pixelsAtOne;
    int _culled, _drawCalls, _trianglesDrawn;

    /// <summary>A shape whose bounding sphere is at most this many pixels in radius covers no pixel worth drawing.</summary>
    const float TinyPixels = 1.25f;

    bool TooSmall(Vector3 centre, float radius) => radius * _pixelsAtOne <= TinyPixels * Vector3.Distance(centre, _eye);

    /// <summary>The detail level to draw a shape at, seen with a bounding sphere of this radius here: coarser when small on screen.</summary>
    int DetailFor(int shape, Vector3 centre, float radius)
    {
        float pixels = radius * _pixelsAtOne / MathF.Max(Vector3.Distance(centre, _eye), 1e-3f);
        int detail = 0;
        while (detail + 1 < PrimitiveMeshes.DetailLevels && _meshes[detail + 1][shape] is not null && pixels <= PrimitiveMeshes.DetailPixels((MeshShape)shape, detail + 1)) detail++;
        return detail;
    }

    /// <summary>
    /// The sky: a gradient to the horizon colour down to where the horizon sits on screen (at least over the top
    /// of the screen, where a world seen from above ends; lower down the ground and the fog cover it, over the
    /// clear colour). Drawn after the solid shapes just inside the far plane, so the depth test leaves it only
    /// the pixels nothing covers instead of shading the whole strip first; before the see-through pass, which
    /// blends over it.
    /// </summary>
    void DrawSky(in Camera3D camera, Color sky, Color horizon, int width, int height)
    {
        int skyHeight = Math.Max(HorizonY(Camera!, height), (int)(height * 0.3f));
        if (skyHeight <= 0) return;
        var forward = Vector3.Normalize(camera.Target - camera.Position);
        var right = Vector3.Normalize(Vector3.Cross(forward, camera.Up));
        var up = Vector3.Cross(right, forward);
        float far = Math.Max(Camera!.NearClip + 1f, Camera.FarClip) * 0.99f;
        float tanV = MathF.Tan(Math.Clamp(camera.FovY, 1f, 179f) * 0.5f * Rotation3.Deg2Rad);
        // A little wider than the view, so no column at the edges is left to rounding.
        float halfW = tanV * width / Math.Max(1, height) * 1.02f * far;
        float top = tanV * 1.02f * far, bottom = tanV * (1f - 2f * skyHeight / height) * far;
        var centre = camera.Position + forward * far;
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(sky.R, sky.G, sky.B, 255);
        Vertex(centre - right * halfW + up * top);
        Rlgl.Color4ub(horizon.R, horizon.G, horizon.B, 255);
        Vertex(centre - right * halfW + up * bottom);
        Vertex(centre + right * halfW + up * bottom);
        Rlgl.Color4ub(sky.R, sky.G, sky.B, 255);
        Vertex(centre + right * halfW + up * top);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
    }

    static void Vertex(Vector3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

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

    /// <summary>The blob shadows at one detail level of the disc, in one draw call.</summary>
    unsafe int DrawShadows(int level)
    {
        int count = _shadows.LevelCount(level);
        if (count == 0) return 0;
        fixed (Matrix4x4* first = &_shadows.Items[_shadows.LevelStart(level)]) Raylib.DrawMeshInstanced(_discs[level], _material, first, count);
        _drawCalls++;
        _trianglesDrawn += count * _discTriangles[level];
        return count;
    }

    /// <summary>One variant's run of a sorted batch, in one draw call.</summary>
    unsafe int DrawLevel(int shape, InstanceBatch batch, int variant, Material material)
    {
        int count = batch.LevelCount(variant);
        if (count == 0 || _meshes[variant][shape] is not { } m) return 0;
        fixed (Matrix4x4* first = &batch.Items[batch.LevelStart(variant)]) Raylib.DrawMeshInstanced(m, material, first, count);
        _drawCalls++;
        _trianglesDrawn += count * _triangles[variant][shape];
        return count;
    }

    // Each parent's world matrix is handed down, so no placement is worked out twice.
    void Collect(SceneObject obj, GameHost host, in Matrix4x4 parentWorld)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        var t = obj.Transform;
        var world = Compose(t.LocalScale, t.LocalRotation, t.LocalPosition) * parentWorld;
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
        var local = mr.Rotation == Vector3.Zero ? Matrix4x4.CreateScale(mr.Size) : Compose(mr.Size, Rotation3.Euler(mr.Rotation), Vector3.Zero);
        if (mr.Offset != Vector3.Zero) local.Translation = mr.Offset;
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
        int variant = shape == (int)MeshShape.Box ? BoxFacing(placement) : DetailFor(shape, model.Translation, radius);
        if (color.A == 255) (radius > FlatRadius ? _large : _opaque)[shape].Add(instance, variant, Vector3.Distance(model.Translation, _eye) + radius);
        else _transparent[shape].Add(instance, variant, _transparent[shape].Count); // in the order met
    }

    /// <summary>
    /// The largest bounding radius drawn with the flat shader, its fog worked out at the corners: across a shape
    /// this size the fog of the shallowest level (some seventy units deep) changes by under a hundredth.
    /// </summary>
    const float FlatRadius = 3f;

    static float RowLengthSquared(float x, float y, float z) => x * x + y * y + z * z;

    /// <summary>Scale, then rotation, then translation, as one matrix without multiplying three (row vectors).</summary>
    internal static Matrix4x4 Compose(Vector3 scale, Quaternion rotation, Vector3 translation)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        m.M11 *= scale.X; m.M12 *= scale.X; m.M13 *= scale.X;
        m.M21 *= scale.Y; m.M22 *= scale.Y; m.M23 *= scale.Y;
        m.M31 *= scale.Z; m.M32 *= scale.Z; m.M33 *= scale.Z;
        m.Translation = translation;
        return m;
    }

    int BoxFacing(in Matrix4x4 windowPlacement) => FacingOf(windowPlacement, _windowEye);

    /// <summary>
    /// The facing of a box placed so (<see cref="PrimitiveMeshes.BoxFacing"/>): the side of each of its own axes
    /// the eye is on. That is the sign of the eye's offset along the normal of the two other axes' plane, so no
    /// inverse is worked out for each box.
    /// </summary>
    internal static int FacingOf(in Matrix4x4 placement, Vector3 eye)
    {
        var x = new Vector3(placement.M11, placement.M12, placement.M13);
        var y = new Vector3(placement.M21, placement.M22, placement.M23);
        var z = new Vector3(placement.M31, placement.M32, placement.M33);
        var nx = Vector3.Cross(y, z);
        float det = Vector3.Dot(x, nx);
        // Flat as a sheet: all its faces are edge-on, any facing will do.
        if (!(MathF.Abs(det) > 1e-12f)) return 0;
        var d = (eye - placement.Translation) * MathF.Sign(det);
        return PrimitiveMeshes.BoxFacing(new Vector3(Vector3.Dot(d, nx), Vector3.Dot(d, Vector3.Cross(z, x)), Vector3.Dot(d, Vector3.Cross(x, y))));
    }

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
        var at = new Vector3(centre.X, groundY + 0.015f, centre.Z);
        var place = Matrix4x4.CreateScale(size, 1f, size) * Matrix4x4.CreateTranslation(at);
        int level = PrimitiveMeshes.ShadowDiscLevel(0.5f * size * _pixelsAtOne / MathF.Max(Vector3.Distance(at, _eye), 1e-3f));
        _shadows.Add(WindowFrame.Instance(WindowFrame.Placement(place), new Rgba(10, 14, 24, (byte)(120 * fade)), 0f), level);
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
        foreach (var disc in _discs) Raylib.UnloadMesh(disc);
        Raylib.UnloadShader(_shader);
        Raylib.UnloadShader(_flatShader);
    }
}
