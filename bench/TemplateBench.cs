/*
 * Builds a template of one root and nine ticking children, then measures a step that destroys the
 * previous step's 100 copies, instantiates 100 new ones and runs one engine frame. The step runs
 * 50 times unmeasured before Measure.Run gets it.
 */
namespace Rankrunner.Bench;

/// <summary>Instantiating and destroying 100 templates of 10 objects each, every frame.</summary>
public static class TemplateBench
{
    sealed class Tick : Component
    {
        public SceneObject? link;
        public int n;
        protected override void Update() => n++;
    }

    public static void Run()
    {
        using var host = new GameHost(new HostOptions { DataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench") });
        var scene = host.Scenes.CreateAndActivate("Bench");
        var root = new SceneObject("Crate");
        for (int i = 0; i < 9; i++)
        {
            var child = new SceneObject("Piece" + i);
            child.Transform.SetParent(root.Transform, keepWorld: false);
            // Each piece refers back to the root, so the template holds references between its own
            // objects besides the hierarchy.
            child.AddComponent<Tick>().link = root;
        }
        root.AddComponent<MeshRenderer>();
        var template = new Template("Crate", root);
        var live = new List<SceneObject>();
        void Step()
        {
            // The first step finds the list empty; clearing it afterwards keeps a copy from being
            // destroyed twice.
            foreach (var o in live) host.Destroy(o);
            live.Clear();
            for (int i = 0; i < 100; i++) live.Add(host.Instantiate(template, new System.Numerics.Vector3(i, 0, 0), System.Numerics.Quaternion.Identity));
            host.Frame(1f / 60f);
        }
        // Warm enough for the pool to fill: from then on every copy is a reused one.
        for (int i = 0; i < 50; i++) Step();
        var r = Measure.Run(300, Step);
        Console.WriteLine($"100 instantiations of 10 objects + 100 destructions per frame: {r} (goal < 2 ms)");
        _ = scene;
    }
}
