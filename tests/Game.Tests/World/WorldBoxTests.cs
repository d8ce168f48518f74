/*
 * Checks what breaking a DBox leaves behind: debris for each break, a drop for about one break in
 * three, and where both are placed. The tests build bare boxes through Crate, step the TestHost,
 * call DestroyBox directly and step again, then count or find the live objects by name. No hit or
 * blast is simulated, so only the break itself is under test. Tests that depend on chance or on
 * many boxes pass a fixed seed, which makes their counts repeatable.
 */
using Rankrunner.Game.World;

namespace Rankrunner.Game.Tests;

public class WorldBoxTests
{
    static DBox Crate(TestHost t, Vector3 at, Template debris, params Template?[] drops)
    {
        var box = t.Body("Crate", "DBox", at).SceneObject.AddComponent<DBox>();
        box.destrPref = debris;
        box.ammoPrefs = drops;
        return box;
    }

    [Fact]
    public void OverManyBreaks_OneInThreeDrops_EachDropEquallyLikely()
    {
        using var t = new TestHost(seed: 1234);
        var debris = LevelKit.Template("Debris");
        var drops = new[] { LevelKit.Template("Arrows"), LevelKit.Template("Shells"), LevelKit.Template("Rounds") };
        const int boxes = 3000;
        var crates = new List<DBox>();
        for (int i = 0; i < boxes; i++) crates.Add(Crate(t, new Vector3(i, 0, 0), debris, drops));
        t.Step();
        foreach (var c in crates) c.DestroyBox();
        t.Step();

        Assert.Equal(0, t.CountAlive("Crate"));
        Assert.Equal(boxes, t.CountAlive("Debris"));
        int arrows = t.CountAlive("Arrows"), shells = t.CountAlive("Shells"), rounds = t.CountAlive("Rounds");
        // One in three, within four standard deviations; each of three drops one in nine.
        Assert.InRange(arrows + shells + rounds, 1000 - 104, 1000 + 104);
        // With 3000 boxes the total has a standard deviation of sqrt(3000 * 1/3 * 2/3), about
        // 25.8, which gives the 104 above; a single kind has sqrt(3000 * 1/9 * 8/9), about 17.2,
        // which gives the 70 here.
        foreach (int n in new[] { arrows, shells, rounds }) Assert.InRange(n, 333 - 70, 333 + 70);
    }

    [Fact]
    public void Break_LeavesDebrisHalfAUnitUp_AndTheDropOnTheBoxItself()
    {
        using var t = new TestHost(seed: 7);
        var debris = LevelKit.Template("Debris");
        var drop = LevelKit.Template("Arrows");
        // The drop's template is turned 45 degrees and the crate 30, so an unturned drop proves
        // that it takes its rotation from neither.
        drop.Prototype.Transform.LocalRotation = Rotation3.Euler(0, 45, 0);
        var at = new Vector3(2, 1, -3);
        // Break boxes until one drops, so the drop's placement can be seen.
        SceneObject? dropped = null;
        // At one chance in three, a hundred boxes without a drop would have a likelihood of about
        // 2.5e-18. The crates all stand at the same place, so whichever debris is found later has
        // the expected position.
        for (int i = 0; i < 100 && dropped is null; i++)
        {
            var crate = Crate(t, at, debris, drop);
            crate.SceneObject.Transform.Rotation = Rotation3.Euler(0, 30, 0);
            t.Step();
            crate.DestroyBox();
            t.Step();
            dropped = t.FindAlive("Arrows");
        }
        Assert.NotNull(dropped);
        Assert.Equal(at, dropped!.Transform.Position);
        Assert.Equal(Quaternion.Identity, dropped.Transform.Rotation);
        var pieces = t.FindAlive("Debris")!;
        Assert.Equal(at + new Vector3(0, 0.5f, 0), pieces.Transform.Position);
        Assert.Equal(Quaternion.Identity, pieces.Transform.Rotation);
    }

    [Fact]
    public void EmptyDropList_NeverDrops()
    {
        using var t = new TestHost(seed: 3);
        var debris = LevelKit.Template("Debris");
        var crates = new List<DBox>();
        for (int i = 0; i < 300; i++) crates.Add(Crate(t, Vector3.Zero, debris));
        t.Step();
        foreach (var c in crates) c.DestroyBox();
        t.Step();
        Assert.Equal(300, t.CountAlive("Debris"));
        // Counting root objects, not names, would also reveal a drop of an unexpected name or a
        // crate left behind.
        Assert.Equal(300, t.Scene.RootObjects.Count);
    }

    [Fact]
    public void TwoHitsInOneFrame_BreakTheBoxTwice()
    {
        using var t = new TestHost();
        var crate = Crate(t, Vector3.Zero, LevelKit.Template("Debris"));
        t.Step();
        // Both calls come before the next step, so the second still finds the box in place and
        // leaves its own debris.
        crate.DestroyBox();
        crate.DestroyBox();
        t.Step();
        Assert.Equal(2, t.CountAlive("Debris"));
        Assert.False(crate.SceneObject.Exists());
    }
}
