/*
 * Checks the numbers behind drawing and the window: primitive meshes and their coarser forms, box
 * facings, shadow discs, placement matrices, the change from game to window coordinates, key
 * names, window sizes and the horizon row. Where a result can be worked out another way, by plain
 * matrix products or geometry, the tests do so and compare. CheckMesh is the shared check of a
 * mesh's indices, size and winding. The tests keep no state between them.
 */
using Rankrunner.Desktop.Rendering;

namespace Rankrunner.Desktop.Tests;

public class GeometryTests
{
    [Theory]
    [InlineData(MeshShape.Box, 0.5f, 0.5f)]
    [InlineData(MeshShape.Sphere, 0.5f, 0.5f)]
    [InlineData(MeshShape.Cylinder, 0.5f, 0.5f)]
    [InlineData(MeshShape.Cone, 0.5f, 0.5f)]
    [InlineData(MeshShape.Capsule, 0.5f, 1f)]
    [InlineData(MeshShape.Plane, 0.5f, 0f)]
    public void Meshes_AreIndexed_FitTheirSize_AndFaceOutward(MeshShape shape, float halfWidth, float halfHeight)
    {
        var near = PrimitiveMeshes.For(shape);
        Assert.True(near.VertexCount < 400, $"{shape} has {near.VertexCount} vertices: keep it low-poly");
        CheckMesh(shape, near, halfWidth, halfHeight);
        // Each coarser form, drawn for copies a few pixels across, fills the same box with fewer triangles.
        var finer = near;
        for (int d = 1; d < PrimitiveMeshes.DetailLevels; d++)
        {
            // Null means the shape has no coarser form at this level, and the test ends there.
            if (PrimitiveMeshes.ForDetail(shape, d) is not { } coarse) return;
            Assert.True(coarse.TriangleCount < finer.TriangleCount, $"{shape} at detail {d}: {coarse.TriangleCount} triangles against {finer.TriangleCount}");
            CheckMesh(shape, coarse, halfWidth, halfHeight);
            finer = coarse;
        }
    }

    [Fact]
    public void BoxFacings_HoldEveryFaceTheEyeCanSee_AndOnlyThree()
    {
        // Eyes round the unit box, on each axis beyond either face or within the slab between them.
        float[] at = [-3f, -0.2f, 0.3f, 2f];
        foreach (float x in at)
            foreach (float y in at)
                foreach (float z in at)
                {
                    var eye = new Vector3(x, y, z);
                    // Only eyes with x, y and z all within the box are skipped: 8 of the 64, which
                    // leaves 56.
                    if (MathF.Max(MathF.Abs(x), MathF.Max(MathF.Abs(y), MathF.Abs(z))) < 0.5f) continue; // inside
                    var mesh = PrimitiveMeshes.Variant(MeshShape.Box, PrimitiveMeshes.BoxFacing(eye))!;
                    CheckMesh(MeshShape.Box, mesh, 0.5f, 0.5f);
                    // Three faces of two triangles, even for an eye such as (2, 0.3, 0.3) that
                    // sees only one.
                    Assert.Equal(6, mesh.TriangleCount);
                    // A face is visible when the eye lies beyond its plane: for +x, an eye at x =
                    // 2 gives 2 - 0.5 = 1.5 and counts, while x = 0.3 gives -0.2 and does not.
                    foreach (var n in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ })
                        if (Vector3.Dot(eye - n * 0.5f, n) > 0)
                            Assert.True(mesh.Normals.Contains(n), $"the face toward {n} is missing for an eye at {eye}");
                }
    }

    [Fact]
    public void ShadowDiscs_GetCoarserAsTheBlobShrinks_WithinAPixelAndAHalfOfTheCircle()
    {
        int lastTriangles = int.MaxValue;
        for (float radius = 2f; radius <= 60f; radius += 0.5f)
        {
            int level = PrimitiveMeshes.ShadowDiscLevel(radius);
            var disc = PrimitiveMeshes.ShadowDisc(level);
            // The count also gives the outline's largest gap to the circle, radius * (1 - cos(pi /
            // segments)). At 60 px, 16 segments give about 1.15 px and pass, while 12 give about
            // 2.04 and would not. Level 0 is exempt from that limit.
            int segments = disc.TriangleCount; // a fan: one triangle a segment
            // A coarser disc than the one made is only taken while its outline keeps that close to the circle.
            if (level > 0) Assert.True(radius * (1f - MathF.Cos(MathF.PI / segments)) <= 1.5f, $"{segments} segments at {radius} px");
            // Radii grow through the loop, so the count may stay or rise but not drop.
            Assert.True(segments >= (lastTriangles == int.MaxValue ? 0 : lastTriangles), $"finer discs for larger blobs ({radius} px)");
            Assert.Equal(0.5f, disc.Positions.Max(p => p.Length()), 3);
            lastTriangles = segments;
        }
        Assert.True(PrimitiveMeshes.ShadowDisc(PrimitiveMeshes.ShadowDiscLevel(5f)).TriangleCount < PrimitiveMeshes.ShadowDisc(0).TriangleCount);
    }

    [Fact]
    public void BoxFacing_FromTheAxes_IsTheFacingOfTheEyeInTheBoxsOwnFrame()
    {
        // Turned, stretched, mirrored and skewed (a stretched parent above a turned child) placements.
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        for (int i = 0; i < 400; i++)
        {
            // Every seventh child has all three scales negated, which mirrors it; every second one
            // is also put below a parent with uneven scales.
            var child = SceneRenderer.Compose(new Vector3(R(0.02f, 3f), R(0.02f, 3f), R(0.02f, 3f)) * (i % 7 == 0 ? -1f : 1f),
                Rotation3.Euler(R(-180, 180), R(-180, 180), R(-180, 180)), new Vector3(R(-5, 5), R(-5, 5), R(-5, 5)));
            var parent = SceneRenderer.Compose(new Vector3(R(0.5f, 2f), R(0.5f, 2f), R(0.5f, 2f)), Rotation3.Euler(0, R(-180, 180), 0), Vector3.Zero);
            var placement = i % 2 == 0 ? child : child * parent;
            var eye = new Vector3(R(-20, 20), R(-20, 20), R(-20, 20));
            Assert.True(Matrix4x4.Invert(placement, out var inverse));
            // The long way round: bring the eye into the box's own frame by the inverse and take
            // the facing there. FacingOf must agree without being given the inverse.
            var local = Vector3.Transform(eye, inverse);
            if (MathF.Min(MathF.Abs(local.X), MathF.Min(MathF.Abs(local.Y), MathF.Abs(local.Z))) < 1e-3f) continue; // on a plane: either side will do
            Assert.Equal(PrimitiveMeshes.BoxFacing(local), SceneRenderer.FacingOf(placement, eye));
        }
        // A zero scale leaves the matrix without an inverse; the expected answer is then facing 0.
        Assert.Equal(0, SceneRenderer.FacingOf(Matrix4x4.CreateScale(1f, 0f, 1f), Vector3.One)); // flat as a sheet
    }

    [Theory]
    [InlineData(1f, 1f, 1f, 0f, 0f, 0f)]
    [InlineData(0.22f, 0.8f, 0.24f, -85f, 0f, 0f)]
    [InlineData(64f, 1f, 34f, 10f, 200f, -30f)]
    public void Placements_ComposeAsScaleThenTurnThenMove(float sx, float sy, float sz, float pitch, float yaw, float roll)
    {
        var scale = new Vector3(sx, sy, sz);
        var turn = Rotation3.Euler(pitch, yaw, roll);
        var move = new Vector3(1.5f, -2f, 7f);
        // System.Numerics multiplies row vectors, so the leftmost matrix acts first.
        var want = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn) * Matrix4x4.CreateTranslation(move);
        var got = SceneRenderer.Compose(scale, turn, move);
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                Assert.Equal(want[r, c], got[r, c], 4);
    }

    static void CheckMesh(MeshShape shape, MeshData m, float halfWidth, float halfHeight)
    {
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        Assert.Equal(halfWidth, m.Positions.Max(p => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z))), 3);
        Assert.Equal(halfHeight, m.Positions.Max(p => MathF.Abs(p.Y)), 3);
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            var a = m.Positions[m.Indices[t]];
            var b = m.Positions[m.Indices[t + 1]];
            var c = m.Positions[m.Indices[t + 2]];
            // Left at its raw length, since only the sign matters; a triangle without area gives
            // zero and fails the strict test below.
            var face = Vector3.Cross(b - a, c - a);
            // The shapes sit round the origin, so a triangle's centre is itself an outward
            // direction. For the plane at y = 0 that product would be 0, so it is checked to face
            // up instead.
            var centre = (a + b + c) / 3f;
            // Counter-clockwise seen from outside: the face normal points away from the shape's middle.
            Assert.True(shape == MeshShape.Plane ? face.Y > 0 : Vector3.Dot(face, centre) > 0, $"{shape} triangle {t / 3} faces inward");
        }
    }

    [Fact]
    public void WindowFrame_MirrorsDepth_KeepsHandednessOfPlacements_AndPacksColour()
    {
        Assert.Equal(new Vector3(1, 2, -3), WindowFrame.Point(new Vector3(1, 2, 3)));
        // A body turned 90 degrees right (yaw) faces +x in the game; in the window it must face +x too.
        var game = Matrix4x4.CreateFromQuaternion(Rotation3.Euler(0, 90, 0)) * Matrix4x4.CreateTranslation(0, 0, 5);
        var window = WindowFrame.Placement(game);
        var mirror = Matrix4x4.CreateScale(1f, 1f, -1f);
        // Mirroring on both sides keeps handedness: the two determinants of -1 cancel, so the one
        // checked below stays positive.
        Assert.Equal(mirror * game * mirror, window);
        var gameForward = Vector3.TransformNormal(Vector3.UnitZ, game);
        var windowForward = Vector3.TransformNormal(-Vector3.UnitZ, window); // the mirrored local forward
        Assert.Equal(gameForward.X, windowForward.X, 4);
        Assert.Equal(-gameForward.Z, windowForward.Z, 4);
        Assert.Equal(new Vector3(0, 0, -5), Vector3.Transform(Vector3.Zero, window));
        Assert.True(window.GetDeterminant() > 0);

        var packed = WindowFrame.Instance(Matrix4x4.Identity, new Rgba(255, 0, 51, 255), 0.5f);
        // The fourth row carries the colour as fractions of 255: 51 / 255 = 0.2.
        Assert.Equal((1f, 0f, 0.2f), (packed.M41, packed.M42, packed.M43));
        // M44 packs two values: with 101, floor(50.5) = 50 gives back the 0.5 passed in, as
        // hundredths, and 101 - 2 * 50 leaves 1.
        float e = MathF.Floor(packed.M44 * 0.5f);
        Assert.Equal(0.5f, e / 100f, 4);
        Assert.Equal(1f, packed.M44 - 2 * e, 4);
    }

    /// <summary>
    /// A lower-case q is accepted, and unknown or empty names give Null rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("Space", Raylib_cs.KeyboardKey.Space)]
    [InlineData("q", Raylib_cs.KeyboardKey.Q)]
    [InlineData("4", Raylib_cs.KeyboardKey.Four)]
    [InlineData("Escape", Raylib_cs.KeyboardKey.Escape)]
    [InlineData("F11", Raylib_cs.KeyboardKey.F11)]
    [InlineData("Banana", Raylib_cs.KeyboardKey.Null)]
    [InlineData("", Raylib_cs.KeyboardKey.Null)]
    [InlineData("`", Raylib_cs.KeyboardKey.Grave)]
    [InlineData("Tab", Raylib_cs.KeyboardKey.Tab)]
    public void ShortcutNames_MapToKeys(string name, Raylib_cs.KeyboardKey key) => Assert.Equal(key, (Raylib_cs.KeyboardKey)KeyNames.Parse(name));

    /// <summary>The engine's keys are the window's key codes, so a binding reaches raylib unchanged.</summary>
    [Fact]
    public void EngineKeys_AreWindowKeyCodes()
    {
        // The number is cast directly, with no table between, so a Key member whose value raylib
        // lacks fails here.
        foreach (var key in Enum.GetValues<Key>())
            Assert.True(Enum.IsDefined((Raylib_cs.KeyboardKey)(int)key), $"{key} ({(int)key}) is no raylib key");
    }

    /// <summary>
    /// Either case of x separates the numbers, and 799 is one short of the least width.
    /// </summary>
    [Theory]
    [InlineData("1280x720", true)]
    [InlineData("800X450", true)]
    [InlineData("799x450", false)]
    [InlineData("1280", false)]
    [InlineData("-1280x720", false)]
    [InlineData("axb", false)]
    public void WindowSizes_AreCheckedAgainstTheMinimum(string text, bool ok) => Assert.Equal(ok, CommandLine.TryParseSize(text, out _, out _));

    [Theory]
    [InlineData("10x10", "is outside the sizes the window takes: at least 800x450, at most 16384x16384")]
    [InlineData("20000x900", "is outside the sizes the window takes")]
    [InlineData("axb", "is not WIDTHxHEIGHT")]
    public void RefusedWindowSizes_SayWhy(string text, string why) => Assert.Contains(why, CommandLine.SizeProblem(text));
}

public class HorizonTests
{
    /// <summary>
    /// At pitch 10 the offset is 360 * tan(10) / tan(27.5), about 122, so the row is near 238,
    /// within the one row allowed either side of 239. At 30 it would be about 399, past the edge,
    /// so the result is held at 0, and at 720 for -30.
    /// </summary>
    [Theory]
    [InlineData(0f, 360)]     // level: the horizon crosses the middle
    [InlineData(30f, 0)]      // looking down past half the field of view: no sky on screen
    [InlineData(-30f, 720)]   // looking up: sky everywhere
    [InlineData(10f, 239)]    // tan(10)/tan(27.5) of the half height above the middle
    public void Horizon_SitsWhereALevelLookWouldMeetIt(float pitch, int row)
    {
        using var t = new TestHost();
        var cam = t.Add<Rankrunner.Engine.Camera>("Cam");
        cam.FieldOfView = 55f;
        // The turn of 40 degrees must not move the horizon; the expected rows depend on pitch
        // alone.
        cam.Transform.Rotation = Rotation3.Euler(pitch, 40f, 0f);
        Assert.InRange(Rankrunner.Desktop.Rendering.SceneRenderer.HorizonY(cam, 720), row - 1, row + 1);
    }
}
