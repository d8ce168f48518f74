namespace Rankrunner.Game.Tests;

public class PooledSpawnTests
{
    const int Lived = 10, Watched = 40;

    /// <summary>A runtime addition that changes a copy's shape, so it is not taken back.</summary>
    sealed class Marker : Component;

    /// <summary>
    /// The copy spawned, run a while and destroyed, then spawned again after it rested: in one host it comes back
    /// from the pool, in the other (whose first copy was kept out of the pool) it is a fresh copy. Every field of
    /// every component and every placement must match right after the spawn and after both played on.
    /// </summary>
    [Theory]
    [InlineData("Arrow")]
    [InlineData("EnemyDeadBody")]
    [InlineData("EnemyHit")]
    [InlineData("CrateDebris")]
    [InlineData("Smoke")]
    [InlineData("IceShot")]
    [InlineData("Hamburger")]
    [InlineData("EnemyCoins")]
    public void AReusedCopyIsAFreshCopy(string name)
    {
        using var pooled = Arena();
        using var fresh = Arena();
        var (first, again) = Play(pooled, name, keepOut: false);
        var (kept, control) = Play(fresh, name, keepOut: true);
        Assert.Same(first, again);
        Assert.NotSame(kept, control);
        Assert.Equal(Snapshot(control), Snapshot(again));
        pooled.Step(Watched);
        fresh.Step(Watched);
        Assert.Equal(Snapshot(control), Snapshot(again));
    }

    static TestHost Arena() => ShippedContent.Arena(seed: 7, floorSize: 40, hero => hero.Transform.Position = new Vector3(0, 0, 12));

    static (SceneObject First, SceneObject Second) Play(TestHost t, string name, bool keepOut)
    {
        var template = t.Host.Content.Templates[name];
        var at = new Vector3(0, 1, 0);
        var first = t.Host.Instantiate(template, at, Rotation3.Euler(0, 30, 0));
        if (keepOut) first.AddComponent<Marker>();
        t.Step(Lived);
        if (!first.IsDestroyed && !first.IsDestroyPending) t.Host.Destroy(first);
        t.Step(TemplatePool.RestFrames + 1);
        return (first, t.Host.Instantiate(template, at, Rotation3.Euler(0, 30, 0)));
    }

    /// <summary>Every object's switches and placement and every component's fields, references named by path.</summary>
    static List<string> Snapshot(SceneObject root)
    {
        var lines = new List<string>();
        Describe(root, root, lines);
        return lines;
    }

    static void Describe(SceneObject obj, SceneObject root, List<string> lines)
    {
        var t = obj.Transform;
        lines.Add($"{obj.Path} tag={obj.Tag} active={obj.ActiveSelf}/{obj.ActiveInHierarchy} at={t.LocalPosition} turn={t.LocalRotation} scale={t.LocalScale}");
        foreach (var c in obj.Components)
            for (var type = c.GetType(); type != typeof(object); type = type.BaseType!)
                foreach (var f in type.GetFields(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public |
                                                 System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.DeclaredOnly))
                    lines.Add($"  {c.GetType().Name}.{f.Name} = {Show(f.GetValue(c), root)}");
        foreach (var child in t.Children) Describe(child.SceneObject, root, lines);
    }

    static string Show(object? value, SceneObject root) => value switch
    {
        null => "null",
        SceneObject o => o.Transform.IsUnder(root.Transform) ? "in:" + o.Name : "out:" + o.Name,
        Component c => c.SceneObject is null ? "loose " + c.GetType().Name : Show(c.SceneObject, root) + "/" + c.GetType().Name,
        Transform tr => Show(tr.SceneObject, root) + "/Transform",
        string str => str,
        System.Collections.ICollection col => col.GetType().Name + "#" + col.Count,
        _ when value.GetType().IsValueType => value.ToString() ?? "",
        _ => value.GetType().Name,
    };

    static void Collect(SceneObject obj, List<Type> types)
    {
        foreach (var c in obj.Components) types.Add(c.GetType());
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, types);
    }
}
