namespace Rankrunner.Engine.Tests;

/// <summary>
/// The solver is deterministic, so a pile of crates dropped the same way settles the same way: a change of these
/// values means the physics now plays levels differently. When that is intended (a new solver setting, a Jitter2
/// update), put the value the failure prints in <see cref="Expected"/> and say why in the commit.
/// </summary>
public class PhysicsGoldenTests
{
    const string Expected = "ffe60a4f318d3e33";
    const int Steps = 200;

    static string Pile(out int hashed)
    {
        using var t = new TestHost();
        PhysicsFixture.Floor(t);
        var bodies = new List<Transform>();
        // Three layers of 3 × 3 crates and spheres, each a little off the one below and turned, so they topple.
        for (int layer = 0; layer < 3; layer++)
            for (int i = 0; i < 9; i++)
            {
                var at = new Vector3((i % 3) * 1.1f - 1.1f + layer * 0.17f, 0.6f + layer * 1.3f, (i / 3) * 1.1f - 1.1f - layer * 0.11f);
                var obj = t.Create($"Piece{layer}.{i}").At(at);
                obj.Transform.Rotation = Rotation3.Euler(0f, layer * 17f + i * 9f, (i % 2) * 8f);
                PhysicsFixture.Body(obj, mass: 1f + (i % 3));
                if ((layer + i) % 4 == 0) obj.AddComponent<SphereCollider>().Radius = 0.45f;
                else obj.AddComponent<BoxCollider>();
                bodies.Add(obj.Transform);
            }
        t.Step(1, 0f);
        for (int s = 0; s < Steps; s++) t.Host.Physics.Step(t.Host.Time.FixedDeltaTime);

        var hash = new GoldenHash();
        int toppled = 0;
        foreach (var b in bodies)
        {
            Assert.InRange(b.Position.Y, 0.3f, 4.5f);
            if (Vector3.Transform(Vector3.UnitY, b.Rotation).Y < 0.9f) toppled++;
            hash.Add(b.Position);
            hash.Add(b.Rotation);
        }
        // A pile that only stood still would say little about the solver.
        Assert.True(toppled >= 3, $"only {toppled} pieces toppled");
        hashed = hash.Count;
        return hash.Value;
    }

    [Fact]
    public void CratePile_SettlesAsBefore()
    {
        string first = Pile(out int hashed);
        Assert.Equal(27 * 7, hashed);
        Assert.True(first == Pile(out _), "the same pile settled two ways in one process");
        Assert.True(first == Expected,
            $"The crate pile settled differently: its hash is {first}, the golden value {Expected}. If the physics " +
            $"changed on purpose, set Expected in {nameof(PhysicsGoldenTests)} to \"{first}\" and say why in the commit.");
    }
}
