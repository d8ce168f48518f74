using Rankrunner.Game.Enemies;

namespace Rankrunner.Bench;

/// <summary>
/// A level of 200 wandering and 50 chasing enemies built from the game's own "Enemy" template (agent,
/// kinematic body and capsule, animator with its clips, health text) on a 160 x 160 floor with walls, and a
/// hero who runs in a circle among the chasers; their blows land on no level controller (the bench measures the
/// crowd, not the HUD). Prints ms and bytes per whole frame once warm, and how many enemies wander and chase at the end.
/// </summary>
public static class EnemyBench
{
    // ENEMY_BENCH_COUNT scales the crowd (four wanderers to each chaser), to see how a frame grows with it.
    static readonly int Total = int.TryParse(Environment.GetEnvironmentVariable("ENEMY_BENCH_COUNT"), out int n) && n >= 5 ? n : 250;
    static readonly int Wanderers = Total * 4 / 5;
    static readonly int Chasers = Total - Total * 4 / 5;

    sealed class RunInCircle : Component
    {
        float _t;
        protected override void Update()
        {
            _t += Time.DeltaTime;
            Transform.Position = new Vector3(MathF.Cos(_t * 0.4f) * 6f, 0f, MathF.Sin(_t * 0.4f) * 6f);
        }
    }

    public static void Run()
    {
        var r = Run(Wanderers, Chasers, print: true);
        Console.WriteLine($"{Wanderers} wandering + {Chasers} chasing enemies, whole frame: {r}");
    }

    /// <summary>The crowd at any size, wanderers and chasers as given; prints the warm-up and the end state when asked.</summary>
    public static Measure.Result Run(int wanderers, int chasers, bool print, Action<GameHost>? stages = null)
    {
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench"), Seed = 3 });
        Rankrunner.Game.GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content")).Install(host);
        var scene = host.Scenes.CreateAndActivate("EnemyBench");

        var floor = scene.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(160, 1, 160);
        var rng = new Random(5);
        for (int i = 0; i < 40; i++)
        {
            var wall = scene.CreateObject("Wall" + i).At(new Vector3(rng.Next(-70, 70), 1, rng.Next(-70, 70)));
            if (wall.Transform.Position.Length() < 30) { wall.Transform.Position += new Vector3(40, 0, 0); }
            wall.Tag = "Wall";
            wall.AddComponent<BoxCollider>().Size = new Vector3(rng.Next(2, 8), 2, rng.Next(1, 3));
        }
        host.Navigation.Bake(scene);

        var hero = scene.CreateObject("Hero");
        hero.Tag = "Player";
        hero.AddComponent(new RigidBody { IsKinematic = true });
        hero.AddComponent(new CapsuleCollider { Radius = 0.4f, Height = 1.8f, Center = new Vector3(0, 0.9f, 0) });
        hero.AddComponent<RunInCircle>();

        var template = host.Content.Templates["Enemy"];
        var motors = new List<EnemyMotor>();
        int placed = 0;
        while (placed < wanderers + chasers)
        {
            bool chaser = placed >= wanderers;
            // Wanderers keep to the outer ring, out of the hero's notice; chasers start around the hero.
            Vector3 p = chaser
                ? new Vector3(rng.Next(-25, 25), 0, rng.Next(-25, 25))
                : new Vector3(rng.Next(-75, 75), 0, rng.Next(-75, 75));
            if (!chaser && MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < 40) continue;
            if (!host.Navigation.SamplePosition(p, 1f, 1, out var hit)) continue;
            var enemy = host.Instantiate(template, hit.Position, Quaternion.Identity);
            var motor = enemy.GetComponent<EnemyMotor>()!;
            motor.agressiveMode = chaser;
            motors.Add(motor);
            placed++;
        }

        // The navigation system sets up its shared distance maps as chasers first need them, in the first
        // seconds of play; the frames after that are the level as it runs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.RunFrames(2400);
        double warmMb = (GC.GetAllocatedBytesForCurrentThread() - before) / 1e6;
        host.Timer.ResetTotals();
        var r = Measure.Frames(host, 1500);
        stages?.Invoke(host);
        if (!print) return r;
        int chasing = motors.Count(m => m.agressiveMode);
        Console.WriteLine($"first 40 s of play: {warmMb:0.0} MB allocated");
        Console.WriteLine($"at the end: {motors.Count - chasing} wandering, {chasing} chasing");
        return r;
    }
}
