/*
 * Pins down the conventions the maths layer must keep: the order and sign of Euler turns, look
 * rotations, clamped blends, normalising, parented transforms, random ranges and camera
 * projection. Vectors are compared through Near and rotations mostly by the angle between them,
 * because floats differ slightly and one rotation can be written in several ways. Transform and
 * camera tests need a TestHost for their scene objects, while the rest call the functions
 * directly.
 */
namespace Rankrunner.Engine.Tests;

public class GeometryTests
{
    /// <summary>
    /// Compares by the distance between the points, so the tolerance covers all three axes
    /// together.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    // pitch, yaw, roll -> where forward (0,0,1) ends up
    [InlineData(0, 90, 0, 1, 0, 0)]     // a positive yaw turns right
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]    // a positive pitch looks down
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(45, 90, 0, 0.70710677f, -0.70710677f, 0)] // pitch applies before yaw
    public void Euler_TurnsForwardAsTheGameExpects(float pitch, float yaw, float roll, float x, float y, float z) =>
        Near(new Vector3(x, y, z), Vector3.Transform(Vector3.UnitZ, Rotation3.Euler(pitch, yaw, roll)));

    [Fact]
    public void Euler_RollAppliesFirst()
    {
        // Roll 90 then yaw 90: the up axis rolls to -x, then yaw turns -x into +z.
        var q = Rotation3.Euler(0, 90, 90);
        Near(new Vector3(0, 0, 1), Vector3.Transform(Vector3.UnitY, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(80, 45, 0)]
    public void ToEuler_RoundTrips(float p, float y, float r)
    {
        var back = Rotation3.ToEuler(Rotation3.Euler(p, y, r));
        // Rotations are compared, not angles: a yaw of 270 may come back as -90 and still be
        // right.
        Assert.True(Rotation3.Angle(Rotation3.Euler(p, y, r), Rotation3.Euler(back)) < 0.01f);
    }

    [Fact]
    public void LookRotation_PointsForwardAlongTheDirection_WithUpKeptUp()
    {
        var q = Rotation3.LookRotation(new Vector3(1, 0, 0), Vector3.UnitY);
        Near(new Vector3(1, 0, 0), Vector3.Transform(Vector3.UnitZ, q));
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q));
        Near(new Vector3(0, 0, -1), Vector3.Transform(Vector3.UnitX, q)); // right of "facing +x" is -z
        Assert.True(Rotation3.Angle(Rotation3.Euler(0, 90, 0), q) < 0.01f);
        // A zero vector has no direction to look in, so the answer is the identity, not NaN.
        Assert.Equal(Quaternion.Identity, Rotation3.LookRotation(Vector3.Zero, Vector3.UnitY));
        // Straight down is parallel to the up vector, which then cannot settle the roll. Only the
        // forward axis is checked for that reason.
        var down = Rotation3.LookRotation(new Vector3(0, -1, 0), Vector3.UnitY);
        Near(new Vector3(0, -1, 0), Vector3.Transform(Vector3.UnitZ, down));
    }

    [Fact]
    public void SlerpAndNlerp_ClampTheFraction()
    {
        var a = Quaternion.Identity;
        var b = Rotation3.Euler(0, 90, 0);
        Assert.True(Rotation3.Angle(Rotation3.Euler(0, 45, 0), Rotation3.Slerp(a, b, 0.5f)) < 0.01f);
        // Fractions outside 0 to 1 stop at the ends: 2 gives b and -1 gives a.
        Assert.True(Rotation3.Angle(b, Rotation3.Slerp(a, b, 2f)) < 0.01f);
        Assert.True(Rotation3.Angle(a, Rotation3.Slerp(a, b, -1f)) < 0.01f);
        // At one half Nlerp agrees with Slerp by symmetry; at other fractions the two may differ.
        Assert.True(Rotation3.Angle(Rotation3.Euler(0, 45, 0), Rotation3.Nlerp(a, b, 0.5f)) < 0.01f);
        Assert.True(Rotation3.Angle(b, Rotation3.Nlerp(a, b, 5f)) < 0.01f);
        Assert.True(Rotation3.Angle(b * Rotation3.Euler(0, 90, 0), Rotation3.Euler(0, 180, 0)) < 0.01f);
    }

    /// <summary>
    /// The cut-off lies between the lengths 0.000009 and 0.00002: the first becomes zero, the
    /// second a full unit vector. The last case divides (3, 0, 4) by its length of 5.
    /// </summary>
    [Fact]
    public void Normalised_ShortVectorsBecomeZero()
    {
        Assert.Equal(Vector3.Zero, Vec.Normalized(new Vector3(0.000009f, 0, 0)));
        Near(Vector3.UnitX, Vec.Normalized(new Vector3(0.00002f, 0, 0)));
        Near(new Vector3(0.6f, 0, 0.8f), Vec.Normalized(new Vector3(3, 0, 4)));
    }

    [Fact]
    public void Transform_WorldAndLocalPlacement()
    {
        using var t = new TestHost();
        var parent = t.Create("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Rotation3.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var child = t.Create("C", parent);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        // The local (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and moved by
        // the parent's 10 to x = 12.
        Near(new Vector3(12, 0, 0), child.Transform.Position);
        child.Transform.Position = new Vector3(10, 4, 0);
        // The world offset from the parent is (0, 4, 0), and its scale of 2 halves that.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);
        // Unparenting keeps the world placement, so the parent's scale and turn move into the
        // child's own values.
        child.Transform.SetParent(null);
        Near(new Vector3(10, 4, 0), child.Transform.Position);
        Near(new Vector3(2, 2, 2), child.Transform.LocalScale);
        Near(new Vector3(1, 0, 0), child.Transform.Forward);
    }

    [Fact]
    public void Random_RangesAndSphere()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 3));
        // The upper bound of the integer range is excluded. With 2000 draws, missing one of three
        // values by chance is practically impossible.
        Assert.Equal(new HashSet<int> { 0, 1, 2 }, seen);
        Assert.Equal(5, r.Range(5, 5));
        for (int i = 0; i < 2000; i++) Assert.InRange(r.Range(-1f, 1f), -1f, 1f);
        Assert.Equal(2f, r.Range(2f, 2f));
        for (int i = 0; i < 2000; i++) Assert.True(r.InsideUnitSphere().LengthSquared() <= 1f);
        // Equal seeds must give equal draws, or seeded runs could not be repeated.
        Assert.Equal(new GameRandom(3).Range(0, 1000), new GameRandom(3).Range(0, 1000));
    }

    [Fact]
    public void Camera_ScreenCentreRayIsForward_AndPointsBehindAreHidden()
    {
        using var t = new TestHost();
        var cam = t.Add<Camera>("Cam");
        // The tilt makes sure the ray follows the camera's rotation and not a fixed axis.
        cam.Transform.Rotation = Rotation3.Euler(30, 0, 0);
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(640, 360), 1280, 720);
        Near(cam.Transform.Forward, dir);
        // The camera was never moved, so the ray starts at its own position and not on a plane
        // ahead of it.
        Assert.Equal(Vector3.Zero, origin);
        Assert.True(cam.WorldToScreen(cam.Transform.Forward * 10, 1280, 720, out var screen));
        Assert.True(Vector2.Distance(new Vector2(640, 360), screen) < 0.5f);
        Assert.False(cam.WorldToScreen(-cam.Transform.Forward * 10, 1280, 720, out _));
        // A point to the right of the view lands on the right half of the screen.
        Assert.True(cam.WorldToScreen(cam.Transform.Forward * 10 + cam.Transform.Right * 2, 1280, 720, out var right));
        Assert.True(right.X > 640);
    }
}
