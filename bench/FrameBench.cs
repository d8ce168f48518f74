/*
 * Gives each object a component whose update only adds to a float, so the cost measured is nearly
 * all the engine's dispatch; 200 frames run first, uncounted, to keep start-up work out of the
 * 2,000 measured.
 */
namespace Rankrunner.Bench;

/// <summary>Frame dispatch cost and allocations with 2,000 objects that each have a frame step.</summary>
public static class FrameBench
{
    sealed class Spinner : Component
    {
        public float Angle;
        protected override void Update() => Angle += Time.DeltaTime;
    }

    public static void Run()
    {
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench") });
        var scene = host.Scenes.CreateAndActivate("Bench");
        for (int i = 0; i < 2000; i++) scene.CreateObject("o" + i).AddComponent<Spinner>();
        host.RunFrames(200);
        var r = Measure.Frames(host, 2000);
        Console.WriteLine($"2000 frame-step components: {r}");
    }
}
