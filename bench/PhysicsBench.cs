using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Rankrunner.Bench;

/// <summary>
/// 300 crates on a floor among 50 trigger volumes, stepped through our physics layer and, in the same run,
/// the same world built on Jitter2 alone (no transforms, no trigger pass). Prints ms per step for both,
/// the ratio and bytes allocated per step once warm: with every crate kept awake, at rest, and with a
/// kinematic sweeper running back and forth through the volumes and crates (placed by its transform in our
/// layer, by its velocity in the raw world), so entries, exits and pushes go on while we measure (crates
/// kept awake, so both worlds do the same work although their piles end up differently).
/// </summary>
public static class PhysicsBench
{
    const float Dt = 1f / 50f;
    const int Crates = 300;
    const int Volumes = 50;
    const int Rounds = 5;
    const int StepsPerRound = 200;

    sealed class VolumeCounter : Component
    {
        public int Entries;
        protected override void OnTriggerEnter(Collider other) => Entries++;
    }

    /// <summary>Marks the raw world's trigger volumes for its broad-phase filter.</summary>
    sealed class SensorBox(float size) : BoxShape(size);

    sealed class SensorFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => a is not SensorBox && b is not SensorBox;
    }

    static Vector3 CratePosition(int i) => new((i % 10) * 1.5f - 7f, 0.5f + (i / 100) * 1.1f, (i / 10 % 10) * 1.5f - 7f);

    /// <summary>The sweeper's place at a step: back and forth along x through the middle row, every 8 s.</summary>
    static Vector3 SweeperPosition(int step) => new(9f * MathF.Sin(step * Dt * MathF.Tau / 8f), 0.5f, 0.25f);

    static Vector3 VolumePosition(int i) => new((i % 10) * 1.6f - 7.5f, 1f, (i / 10) * 3.2f - 7f);

    public static void Run()
    {
        foreach (var (label, awake, sweeping) in new[] { ("all awake", true, false), ("at rest", false, false), ("awake, sweeper", true, true) })
        {
            using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench") });
            var sweeper = BuildOurs(host, awake);
            using var raw = BuildRaw(awake, out var rawSweeper);
            int ourStep = 0, rawStep = 0;
            void StepOurs()
            {
                if (sweeping) sweeper.Position = SweeperPosition(++ourStep);
                host.Physics.Step(Dt);
            }
            void StepRaw()
            {
                if (sweeping)
                {
                    var v = (SweeperPosition(rawStep + 1) - SweeperPosition(rawStep)) / Dt;
                    rawSweeper.Velocity = new JVector(v.X, v.Y, v.Z);
                    rawStep++;
                }
                raw.Step(Dt, false);
            }
            Action ourAction = StepOurs, rawAction = StepRaw;
            // Contact storage warms up (the sweeper makes three round trips), and at rest the crates fall asleep.
            for (int i = 0; i < (sweeping ? 1200 : 300); i++) { ourAction(); rawAction(); }

            var ours = new double[Rounds];
            var jitter = new double[Rounds];
            double bytes = 0, rawBytes = 0;
            for (int r = 0; r < Rounds; r++)
            {
                var o = Measure.Run(StepsPerRound, ourAction);
                var j = Measure.Run(StepsPerRound, rawAction);
                ours[r] = o.MedianMs;
                jitter[r] = j.MedianMs;
                bytes = Math.Max(bytes, o.BytesPerFrame);
                rawBytes = Math.Max(rawBytes, j.BytesPerFrame);
            }
            Array.Sort(ours);
            Array.Sort(jitter);
            double a = ours[Rounds / 2], b = jitter[Rounds / 2];
            int entries = 0;
            host.Scenes.Active!.ForEachObject(obj => entries += obj.GetComponent<VolumeCounter>()?.Entries ?? 0);
            Console.WriteLine($"{Crates} crates + {Volumes} volumes, {label}: " +
                              $"ours {a:0.000} ms/step, Jitter2 alone {b:0.000} ms/step, ratio {a / b:0.00}, " +
                              $"{bytes:0.0} bytes/step (Jitter2 alone {rawBytes:0.0}), {host.Physics.TriggerPairCount} pairs inside ({entries} entries)");
        }
    }

    static Transform BuildOurs(GameHost host, bool awake)
    {
        var scene = host.Scenes.CreateAndActivate("PhysicsBench");
        host.Physics.AllowSleep = !awake;
        var floor = scene.CreateObject("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 0; i < Crates; i++)
        {
            var crate = scene.CreateObject("Crate" + i).At(CratePosition(i));
            crate.AddComponent<Rankrunner.Engine.RigidBody>();
            crate.AddComponent<BoxCollider>();
        }
        for (int i = 0; i < Volumes; i++)
        {
            var volume = scene.CreateObject("Volume" + i).At(VolumePosition(i));
            var box = volume.AddComponent<BoxCollider>();
            box.Size = new Vector3(2, 2, 2);
            box.IsTrigger = true;
            volume.AddComponent<VolumeCounter>();
        }
        var sweeper = scene.CreateObject("Sweeper").At(SweeperPosition(0));
        sweeper.AddComponent<Rankrunner.Engine.RigidBody>().IsKinematic = true;
        sweeper.AddComponent<BoxCollider>().Size = new Vector3(1, 1, 3);
        return sweeper.Transform;
    }

    static World BuildRaw(bool awake, out Jitter2.Dynamics.RigidBody sweeper)
    {
        var world = new World { SubstepCount = 2, SolveMode = SolveMode.Deterministic, AllowDeactivation = !awake, BroadPhaseFilter = new SensorFilter() };
        world.Gravity = new JVector(0, -9.8f, 0);
        var floor = world.CreateRigidBody();
        floor.AddShape(new BoxShape(60, 1, 60));
        floor.Position = new JVector(0, -0.5f, 0);
        floor.MotionType = MotionType.Static;
        for (int i = 0; i < Crates; i++)
        {
            var crate = world.CreateRigidBody();
            crate.AddShape(new BoxShape(1));
            var p = CratePosition(i);
            crate.Position = new JVector(p.X, p.Y, p.Z);
            crate.SetMassInertia(1f);
        }
        for (int i = 0; i < Volumes; i++)
        {
            var volume = world.CreateRigidBody();
            volume.AddShape(new SensorBox(2));
            var p = VolumePosition(i);
            volume.Position = new JVector(p.X, p.Y, p.Z);
            volume.MotionType = MotionType.Static;
        }
        sweeper = world.CreateRigidBody();
        sweeper.AddShape(new BoxShape(1, 1, 3));
        var s = SweeperPosition(0);
        sweeper.Position = new JVector(s.X, s.Y, s.Z);
        sweeper.MotionType = MotionType.Kinematic;
        return world;
    }
}
