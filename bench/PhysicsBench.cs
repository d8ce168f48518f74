using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Rankrunner.Engine;

namespace Rankrunner.Bench;

/// <summary>
/// 300 crates on a floor among 50 trigger volumes, stepped through our physics layer and, in the same run,
/// the same world built on Jitter2 alone (no transforms, no trigger pass). Prints ms per step for both,
/// the ratio and our bytes allocated per step once warm; once with every crate kept awake, once at rest.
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
        protected internal override void OnTriggerEnter(Collider other) => Entries++;
    }

    /// <summary>Marks the raw world's trigger volumes for its broad-phase filter.</summary>
    sealed class SensorBox(float size) : BoxShape(size);

    sealed class SensorFilter : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy a, IDynamicTreeProxy b) => a is not SensorBox && b is not SensorBox;
    }

    static Vector3 CratePosition(int i) => new((i % 10) * 1.5f - 7f, 0.5f + (i / 100) * 1.1f, (i / 10 % 10) * 1.5f - 7f);

    static Vector3 VolumePosition(int i) => new((i % 10) * 1.6f - 7.5f, 1f, (i / 10) * 3.2f - 7f);

    public static void Run()
    {
        foreach (bool awake in new[] { true, false })
        {
            using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench") });
            BuildOurs(host, awake);
            using var raw = BuildRaw(awake);
            // Contact storage warms up, and at rest the crates fall asleep.
            for (int i = 0; i < 300; i++) { host.Physics.Step(Dt); raw.Step(Dt, false); }

            var ours = new double[Rounds];
            var jitter = new double[Rounds];
            double bytes = 0;
            for (int r = 0; r < Rounds; r++)
            {
                var o = Measure.Run(StepsPerRound, () => host.Physics.Step(Dt));
                var j = Measure.Run(StepsPerRound, () => raw.Step(Dt, false));
                ours[r] = o.MedianMs;
                jitter[r] = j.MedianMs;
                bytes = Math.Max(bytes, o.BytesPerFrame);
            }
            Array.Sort(ours);
            Array.Sort(jitter);
            double a = ours[Rounds / 2], b = jitter[Rounds / 2];
            int entries = 0;
            host.Scenes.Active!.ForEachObject(obj => entries += obj.GetComponent<VolumeCounter>()?.Entries ?? 0);
            Console.WriteLine($"{Crates} crates + {Volumes} volumes, {(awake ? "all awake" : "at rest  ")}: " +
                              $"ours {a:0.000} ms/step, Jitter2 alone {b:0.000} ms/step, ratio {a / b:0.00}, " +
                              $"{bytes:0.0} bytes/step, {host.Physics.TriggerPairCount} pairs inside ({entries} entries)");
        }
    }

    static void BuildOurs(GameHost host, bool awake)
    {
        var scene = host.Scenes.CreateAndActivate("PhysicsBench");
        host.Physics.Jitter.AllowDeactivation = !awake;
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
    }

    static World BuildRaw(bool awake)
    {
        var world = new World { SubstepCount = 2, AllowDeactivation = !awake, BroadPhaseFilter = new SensorFilter() };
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
        return world;
    }
}
