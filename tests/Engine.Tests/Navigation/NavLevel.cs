namespace Rankrunner.Engine.Tests;

/// <summary>Builds small levels out of boxes for the navigation tests.</summary>
internal static class NavLevel
{
    /// <summary>A flat floor whose top is at y = 0, centred on the origin.</summary>
    public static SceneObject Floor(TestHost t, float size = 20f)
    {
        var floor = t.Create("Floor").At(new Vector3(0, -0.5f, 0));
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1, size);
        return floor;
    }

    /// <summary>A solid box standing on the floor: min and max corners in x and z, and its height.</summary>
    public static SceneObject Block(TestHost t, string name, float x0, float z0, float x1, float z1, float height)
    {
        var block = t.Create(name).At(new Vector3((x0 + x1) / 2, height / 2, (z0 + z1) / 2));
        block.AddComponent<BoxCollider>().Size = new Vector3(x1 - x0, height, z1 - z0);
        return block;
    }

    public static void Bake(TestHost t) => t.Host.Navigation.Bake(t.Scene);

    /// <summary>Horizontal distance from a point to a block's footprint (0 inside).</summary>
    public static float FlatDistanceToBox(Vector3 p, float x0, float z0, float x1, float z1)
    {
        float dx = MathF.Max(0, MathF.Max(x0 - p.X, p.X - x1));
        float dz = MathF.Max(0, MathF.Max(z0 - p.Z, p.Z - z1));
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Points every few centimetres along a path's corners.</summary>
    public static IEnumerable<Vector3> Walk(IReadOnlyList<Vector3> corners, float step = 0.05f)
    {
        for (int i = 1; i < corners.Count; i++)
        {
            var a = corners[i - 1];
            var b = corners[i];
            int n = Math.Max(1, (int)(Vector3.Distance(a, b) / step));
            for (int k = 0; k <= n; k++) yield return Vector3.Lerp(a, b, k / (float)n);
        }
    }

    public static NavAgent Agent(TestHost t, string name, Vector3 at, float speed = 3.5f, float stopping = 0f)
    {
        var obj = t.Create(name).At(at);
        var agent = obj.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = stopping;
        return agent;
    }
}
