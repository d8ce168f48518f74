/*
 * Builds a seeded level in a headless host and measures it in three stages: baking, single
 * queries, then whole frames with a crowd. The order matters, since the queries and the placing of
 * the enemies work on the mesh the bakes leave behind. Each enemy pairs a NavAgent with a Chaser,
 * whose target delegate reads a clock local to Run; the hero is only a formula on that clock, with
 * no object in the scene.
 */
using System.Diagnostics;

namespace Rankrunner.Bench;

/// <summary>
/// Navigation on a 100 x 100 level with 200 obstacles: bake time, path queries between random points, and
/// 200 enemies chasing a hero who runs in a circle (milliseconds and bytes per frame).
/// </summary>
public static class NavBench
{
    /// <summary>
    /// Needs a NavAgent on the same object, which Start looks up once. The destination is set again
    /// on every update because the target keeps moving, and that repeated request is the load being
    /// measured.
    /// </summary>
    sealed class Chaser : Component
    {
        public Func<Vector3> Target = () => Vector3.Zero;
        NavAgent _agent = null!;
        protected override void Start() => _agent = GetComponent<NavAgent>()!;
        protected override void Update() => _agent.SetDestination(Target());
    }

    public static void Run()
    {
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench") });
        var scene = host.Scenes.CreateAndActivate("NavBench");
        BuildLevel(scene, new Random(7));
        var nav = host.Navigation;

        // The first bake is reported alone, and the other five make up the warm mean.
        var bakes = new double[6];
        for (int i = 0; i < bakes.Length; i++)
        {
            nav.Bake(scene);
            bakes[i] = nav.LastBakeMilliseconds;
        }
        Console.WriteLine($"bake 100x100, 200 obstacles: first {bakes[0]:0.0} ms, warm mean {bakes.Skip(1).Average():0.0} ms, " +
                          $"{nav.Mesh.CellCount} cells of {nav.Mesh.CellSize} ({nav.Mesh.Width}x{nav.Mesh.Depth})");

        // One seeded generator feeds the path pairs, the wander points and the enemy positions in
        // that order, so changing how much an earlier stage draws moves every later point.
        var rng = new Random(11);
        var path = new NavPath();
        // Gives x and z from -48 up to 48, two units inside the floor's edges at 50.
        Vector3 RandomPoint() => new((float)rng.NextDouble() * 96 - 48, 0, (float)rng.NextDouble() * 96 - 48);
        for (int i = 0; i < 50; i++) nav.CalculatePath(RandomPoint(), RandomPoint(), -1, path); // warm up
        double total = 0, worst = 0;
        int partial = 0, queries = 0;
        for (int i = 0; i < 1000; i++)
        {
            Vector3 a = RandomPoint(), b = RandomPoint();
            long t0 = Stopwatch.GetTimestamp();
            bool ok = nav.CalculatePath(a, b, -1, path);
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // A failed query is left out of the count and the times, so the printed number of
            // pairs can be below 1000.
            if (!ok) continue;
            queries++;
            total += ms;
            worst = Math.Max(worst, ms);
            if (path.Status == NavPathStatus.Partial) partial++;
        }
        Console.WriteLine($"path queries ({queries} random pairs, {partial} partial): mean {total / queries:0.000} ms, worst {worst:0.000} ms");

        // What a wandering enemy asks for: a point within 10 of a random point of a ball of radius 10 around it,
        // and what a snap asks for: a point on the ground itself.
        var wander = new Vector3[2000];
        for (int i = 0; i < wander.Length; i++)
        {
            Vector3 ball;
            // Draws from the enclosing cube until the point lies in the unit ball, which keeps the
            // spread even: (0.9, 0.9, 0) has squared length 1.62 and is drawn again.
            do ball = new Vector3((float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1, (float)rng.NextDouble() * 2 - 1);
            while (ball.LengthSquared() > 1f);
            wander[i] = RandomPoint() + ball * 10f;
        }
        int hits = 0;
        double SampleMicroseconds(float radius, bool onGround)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int round = 0; round < 5; round++)
                foreach (var w in wander)
                    if (nav.SamplePosition(onGround ? w with { Y = 0f } : w, radius, 1, out _)) hits++;
            // Averages 5 rounds over 2000 points, 10,000 calls in all.
            return Stopwatch.GetElapsedTime(t0).TotalMicroseconds / (5 * wander.Length);
        }
        SampleMicroseconds(10f, false); // warm up
        Console.WriteLine($"SamplePosition: wander point (radius 10) {SampleMicroseconds(10f, false):0.00} us a call, " +
                          $"on the ground (radius 1) {SampleMicroseconds(1f, true):0.00} us, within 4 {SampleMicroseconds(4f, false):0.00} us");

        float time = 0f;
        // The hero runs a circle of radius 20 at 3 units a second, a little slower than the enemies.
        Vector3 Hero() => new(MathF.Cos(time * 0.15f) * 20f, 0, MathF.Sin(time * 0.15f) * 20f);
        int placed = 0;
        while (placed < 200)
        {
            Vector3 p = RandomPoint();
            // A rejected point does not advance the count, so the loop keeps drawing until 200
            // enemies stand at floor height.
            if (!nav.SamplePosition(p, 1f, 1, out var hit) || hit.Position.Y > 0.01f) continue; // on the ground, not on a rock
            var enemy = scene.CreateObject("Enemy" + placed).At(hit.Position);
            var agent = enemy.AddComponent<NavAgent>();
            agent.Speed = 3.5f;
            agent.StoppingDistance = 1.2f;
            enemy.AddComponent<Chaser>().Target = Hero;
            placed++;
        }
        // Warm up until every pooled buffer has grown to its working size.
        for (int i = 0; i < 3000; i++) { time += 1f / 60f; host.Frame(1f / 60f); }
        long searches = 0, shared = 0, maps = 0, cells = 0, deferred = 0, partialGoals = 0;
        int worstCells = 0;
        // The navigation counters are added up inside the measured step, right after each frame,
        // and divided by the 1000 frames when printed.
        var r = Measure.Run(1000, () =>
        {
            time += 1f / 60f;
            host.Frame(1f / 60f);
            var s = nav.LastFrame;
            searches += s.Searches; shared += s.SharedSearches; maps += s.MapsStarted; cells += s.CellsExpanded;
            deferred += s.Deferred; partialGoals += s.PartialGoals;
            worstCells = Math.Max(worstCells, s.CellsExpanded);
        });
        Console.WriteLine($"200 agents chasing a running hero: {r}");
        // The clock has stopped, so every agent is compared with the same hero position. Idle
        // means a velocity of exactly zero and more than 4 units away.
        int near = 0, idle = 0, partialPaths = 0;
        float sum = 0;
        foreach (var a in nav.Agents)
        {
            float d = Vector3.Distance(a.Transform.Position, Hero());
            if (d < 4f) near++;
            if (a.Velocity == Vector3.Zero && d > 4f) idle++;
            sum += d;
            if (a.PathStatus == NavPathStatus.Partial) partialPaths++;
        }
        Console.WriteLine($"  after the run: {near} agents within 4 of the hero, {idle} standing farther away, {partialPaths} on partial paths, mean distance {sum / nav.Agents.Count:0.0}");
        Console.WriteLine($"  per frame: {searches / 1000.0:0.00} searches ({shared / 1000.0:0.00} shared), {maps / 1000.0:0.000} maps started, " +
                          $"{cells / 1000.0:0} cells expanded (worst {worstCells}), {deferred / 1000.0:0.00} deferred, {partialGoals / 1000.0:0.00} partial goals");
    }

    static void BuildLevel(Scene scene, Random rng)
    {
        // One unit thick and centred at -0.5, so its top lies at y = 0, the height the ground
        // samples and the enemy placement rely on.
        var floor = scene.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int i = 0; i < 200; i++)
        {
            float x = (float)rng.NextDouble() * 96 - 48, z = (float)rng.NextDouble() * 96 - 48;
            // Drawn for every obstacle, though only boxes use it; skipping it for the others would
            // shift the random sequence and change the level.
            float h = 0.5f + (float)rng.NextDouble() * 2.5f;
            var obj = scene.CreateObject("Obstacle" + i);
            // Of each ten obstacles one is a sphere, one a capsule and eight are boxes: 20, 20 and
            // 160 in all.
            switch (i % 10)
            {
                case 0:
                    obj.At(new Vector3(x, 0.5f, z)).AddComponent<SphereCollider>().Radius = 0.5f + (float)rng.NextDouble();
                    break;
                case 1:
                    obj.At(new Vector3(x, 1f, z)).AddComponent<CapsuleCollider>().Radius = 0.4f;
                    break;
                default:
                    // Centred at half its height, so the box stands on the floor: h = 2 puts the
                    // centre at 1 and the top at 2.
                    obj.At(new Vector3(x, h / 2, z), Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * MathF.PI));
                    obj.AddComponent<BoxCollider>().Size = new Vector3(1 + (float)rng.NextDouble() * 5, h, 0.3f + (float)rng.NextDouble() * 3);
                    break;
            }
        }
    }
}
