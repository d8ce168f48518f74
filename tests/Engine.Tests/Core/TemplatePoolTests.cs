/*
 * Checks how destroyed copies of a template are kept and used again in place of new ones. The
 * usual path is Instantiate, a few steps, Destroy, a step that carries the destruction out, then
 * RestFrames frames of rest, after which Instantiate may hand the same object back. The tests
 * change a copy during its first life and then compare the returned one with the template: hooks,
 * fields, placement, arrays and texts must look new. Others check that a copy with a changed tree
 * is not kept, and that reuse allocates nothing once the first rounds have passed.
 */
namespace Rankrunner.Engine.Tests;

public class TemplatePoolTests
{
    /// <summary>Counts its hooks and keeps private state that a new copy must not inherit.</summary>
    sealed class Hooked : Component
    {
        /// <summary>
        /// The default 1, the template's 5 and the 9 written by a test all differ, so a wrong value
        /// tells where it came from.
        /// </summary>
        public int Content = 1;
        public readonly List<string> Seen = new();
        int _frames;
        public int Frames => _frames;
        protected internal override void Awake() => Seen.Add("awake");
        protected internal override void OnEnable() => Seen.Add("enable");
        protected internal override void Start() => Seen.Add("start");
        protected internal override void Update() => _frames++;
        protected internal override void OnDisable() => Seen.Add("disable");
        protected internal override void OnDestroy() => Seen.Add("destroy");
    }

    /// <summary>
    /// Gives the copy state on two levels to restore: a component on the root, and a child with its
    /// own placement, active flag and trigger collider.
    /// </summary>
    static Template Shot()
    {
        var root = new SceneObject("Shot") { Tag = "Shot" };
        root.AddComponent(new Hooked { Content = 5 });
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(root.Transform, keepWorld: false);
        tip.Transform.LocalPosition = new Vector3(0, 0, 1);
        tip.AddComponent<SphereCollider>().IsTrigger = true;
        return new Template("Shot", root);
    }

    /// <summary>
    /// Takes a copy through one whole life and returns it destroyed, so callers should only compare
    /// it with later copies. The three steps let Start and Update run, the change comes just before
    /// the end so that it is still in place when the copy goes, and the last step carries out the
    /// destruction.
    /// </summary>
    static SceneObject SpawnAndDestroy(TestHost t, Template template, Action<SceneObject>? change = null)
    {
        var copy = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        t.Step(3);
        change?.Invoke(copy);
        t.Host.Destroy(copy);
        t.Step();
        return copy;
    }

    [Fact]
    public void ADestroyedCopyRests_ThenComesBackNew_WithEveryHookOfAFreshCopy()
    {
        using var t = new TestHost();
        var template = Shot();
        var first = SpawnAndDestroy(t, template, copy =>
        {
            copy.GetComponent<Hooked>()!.Content = 9;
            copy.Name = "Renamed";
            copy.Transform.GetChild(0).LocalPosition = new Vector3(3, 3, 3);
            copy.Transform.GetChild(0).SceneObject.SetActive(false);
        });
        Assert.Equal(1, t.Host.PooledCount(template));
        Assert.False(first.Exists());

        // Still resting: a new copy is made.
        var early = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(first, early);
        t.Step(TemplatePool.RestFrames);

        // The rest is over, so the pool hands back the first copy, while the early one is still
        // live in the scene.
        var again = t.Host.Instantiate(template, new Vector3(4, 0, 0), Quaternion.Identity);
        Assert.Same(first, again);
        Assert.True(again.Exists());
        var hooked = again.GetComponent<Hooked>()!;
        Assert.Equal(5, hooked.Content);
        Assert.Equal(0, hooked.Frames);
        // The list is readonly and still starts over: the entries of the first life, up to
        // "destroy", are gone. "start" is added only by the next step.
        Assert.Equal(["awake", "enable"], hooked.Seen);
        Assert.Equal("Shot", again.Name);
        Assert.Contains(again, t.Scene.FindAllWithTag("Shot"));
        var tip = again.Transform.GetChild(0);
        Assert.Equal(new Vector3(0, 0, 1), tip.LocalPosition);
        Assert.True(tip.SceneObject.ActiveInHierarchy);
        // The spawn position (4, 0, 0) plus the restored offset (0, 0, 1). The offset left by the
        // first life would give (7, 3, 3).
        Assert.Equal(new Vector3(4, 0, 1), tip.Position);
        t.Step();
        Assert.Equal(["awake", "enable", "start"], hooked.Seen);
        Assert.Equal(1, hooked.Frames);
    }

    /// <summary>
    /// The first four cases alter the copy's own tree. In the last one the tree is whole, but the
    /// copy goes down as a child of another object.
    /// </summary>
    [Theory]
    [InlineData("child destroyed")]
    [InlineData("component added")]
    [InlineData("component destroyed")]
    [InlineData("child moved out")]
    [InlineData("destroyed with its parent")]
    public void ACopyThatNoLongerHasTheTemplatesShape_IsNotTakenBack(string change)
    {
        using var t = new TestHost();
        var template = Shot();
        var holder = t.Create("Holder");
        var copy = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        t.Step();
        var tip = copy.Transform.GetChild(0).SceneObject;
        switch (change)
        {
            case "child destroyed": t.Host.Destroy(tip); break;
            case "component added": copy.AddComponent<BoxCollider>(); break;
            case "component destroyed": t.Host.Destroy(tip.GetComponent<SphereCollider>()!); break;
            case "child moved out": tip.Transform.SetParent(holder.Transform); break;
            case "destroyed with its parent": copy.Transform.SetParent(holder.Transform); break;
        }
        // Lets the destruction of a child or component take effect before the copy itself is
        // destroyed.
        t.Step();
        t.Host.Destroy(change == "destroyed with its parent" ? holder : copy);
        // One frame for the destruction and RestFrames for the rest, so a copy that had been kept
        // would be ready for the Instantiate below to return.
        t.Step(TemplatePool.RestFrames + 1);
        Assert.Equal(0, t.Host.PooledCount(template));
        Assert.NotSame(copy, t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void AReusedBurst_KeepsTheRoomItGrew_AndComesBackWithoutAllocating()
    {
        using var t = new TestHost();
        var root = new SceneObject("Sparks");
        root.AddComponent(new ParticleBurst { Count = 40, DestroyWhenDone = false });
        var template = new Template("Sparks", root);
        SceneObject copy = root;
        long bytes = 0;
        // The byte count is overwritten each round, so only the third is judged; the earlier
        // rounds make the copy, let it grow its buffers and bring it back once. The measured span
        // is Instantiate and the first step.
        for (int round = 0; round < 3; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            copy = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
            t.Step();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(40, copy.GetComponent<ParticleBurst>()!.Positions.Length);
            t.Host.Destroy(copy);
            t.Step(TemplatePool.RestFrames + 1);
        }
        Assert.Equal(0, bytes);
    }

    /// <summary>Content arrays and lists: counts changed per copy, and references into the copy's own tree.</summary>
    sealed class Armed : Component
    {
        public int[] Ammo = [];
        public SceneObject?[] Parts = [];
        public List<Transform> Marks = new();
    }

    /// <summary>
    /// Parts and Marks point at the template's own tip, so a copy needs them redirected to its own
    /// child, while Ammo holds plain numbers to be copied.
    /// </summary>
    static Template Launcher()
    {
        var root = new SceneObject("Launcher");
        var tip = new SceneObject("Tip");
        tip.Transform.SetParent(root.Transform, keepWorld: false);
        root.AddComponent(new Armed { Ammo = [3, 2], Parts = [tip], Marks = [tip.Transform] });
        return new Template("Launcher", root);
    }

    [Fact]
    public void AReusedCopy_RefillsItsOwnArraysAndLists_FromTheTemplate_WithoutAllocating()
    {
        using var t = new TestHost();
        var template = Launcher();
        var shared = new[] { 7, 7 };
        var first = SpawnAndDestroy(t, template, copy =>
        {
            var armed = copy.GetComponent<Armed>()!;
            // One array is changed in place and one list is emptied, so the refill has to restore
            // values as well as length.
            armed.Ammo[0] = 0;
            armed.Marks.Clear();
        });
        t.Step(TemplatePool.RestFrames);
        // The pool holds a single rested copy: the first call reuses it and the second makes a new
        // one, which gives two live copies whose arrays can be compared.
        var other = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var again = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Same(first, other);
        var armed = other.GetComponent<Armed>()!;
        Assert.Equal([3, 2], armed.Ammo);
        Assert.Same(other.Transform.GetChild(0).SceneObject, Assert.Single(armed.Parts));
        Assert.Same(other.Transform.GetChild(0), Assert.Single(armed.Marks));
        Assert.NotSame(armed.Ammo, again.GetComponent<Armed>()!.Ammo);
        Assert.NotSame(armed.Ammo, template.Prototype.GetComponent<Armed>()!.Ammo);

        // An array the game handed the copy is not the copy's own: coming back, the copy takes a new one.
        armed.Ammo = shared;
        t.Host.Destroy(other);
        t.Step(TemplatePool.RestFrames + 1);
        // The armed variable still refers to the reused object's component, so the last check
        // reads its refilled state. The 7, 7 left in shared shows that the refill did not write
        // into the array handed in.
        Assert.Same(other, t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        Assert.Equal([7, 7], shared);
        Assert.Equal([3, 2], armed.Ammo);

        // Both copies above are still out, so the first spawn makes a third; from then on every spawn is a reuse.
        SpawnAndDestroy(t, template);
        AllocationRounds.AssertNone(6, () => SpawnAndDestroy(t, template), () => t.Step(TemplatePool.RestFrames));
    }

    [Fact]
    public void ReusedCopies_WriteNumbersIntoTextsOfTheirOwn()
    {
        using var t = new TestHost();
        var root = new SceneObject("Tag");
        root.AddComponent(new Text3D { Text = "hp" });
        var template = new Template("Tag", root);
        // Both copies are made before either is given up, so two different objects go to rest and
        // both spawns below can be reuses.
        var copies = new[] { t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity), t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity) };
        t.Step();
        foreach (var copy in copies)
        {
            copy.GetComponent<Text3D>()!.SetNumber(99f, "!");
            t.Host.Destroy(copy);
        }
        t.Step(TemplatePool.RestFrames + 1);
        // ToList runs the spawns once; a lazy query would spawn again whenever an assertion
        // enumerated it. The texts are read only after both numbers are written, so a shared
        // buffer would show the same number twice.
        var texts = new[] { 12.5f, 3f }.Select(value =>
        {
            var text = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Text3D>()!;
            Assert.Equal("hp", text.Shown.ToString());
            text.SetNumber(value, "!");
            return text;
        }).ToList();
        Assert.All(texts, text => Assert.Contains(text.SceneObject, copies));
        Assert.Equal(["12.5!", "3!"], texts.Select(text => text.Shown.ToString()));
        Assert.Equal("hp", template.Prototype.GetComponent<Text3D>()!.Text);
    }

    sealed class Spawner : Component
    {
        /// <summary>
        /// Ties the template to the scene, which is all that MakeSpawnsAhead is given.
        /// </summary>
        public Template? Spawn;
    }

    /// <summary>A copy made while the level loaded is bound ahead: its first show finds its animator ready and posed.</summary>
    [Fact]
    public void CopiesMadeAhead_ShowTheirAnimatorsTheFirstTime_WithoutAllocating()
    {
        using var t = new TestHost();
        var wave = new AnimatorController("Wave") { DefaultState = "Wave" };
        // The track moves the child named Tip from zero to one over a second, so a position other
        // than zero after a step shows that the clip was applied.
        wave.States.Add(new AnimationState
        {
            Name = "Wave",
            Clip = new AnimationClip
            {
                Length = 1f,
                Loop = true,
                Tracks = { new AnimationTrack { Path = "Tip", Property = "position", Keys = { (0f, Vector3.Zero), (1f, Vector3.One) } } },
            },
        });
        var root = new SceneObject("Flag");
        new SceneObject("Tip").Transform.SetParent(root.Transform, keepWorld: false);
        root.AddComponent(new Animator { Controller = wave });
        var template = new Template("Flag", root);
        t.Create("Spawner").AddComponent(new Spawner { Spawn = template });
        t.Host.MakeSpawnsAhead(t.Scene);
        // Other animated objects come and go first, so the scene's own lists have room for the copies.
        var others = new List<SceneObject>();
        // Made with CloneLoose because Instantiate would use up the copies made ahead.
        for (int i = 0; i < 8; i++) others.Add(template.CloneLoose());
        foreach (var other in others) t.Scene.Add(other);
        t.Step();
        foreach (var other in others) t.Host.Destroy(other);
        t.Step();
        // Sized in advance so that adding to the list does not allocate. The rounds stop at
        // CopiesAhead, since a further spawn would need a copy that was not made ahead.
        var shown = new List<SceneObject>(GameHost.CopiesAhead);
        AllocationRounds.AssertNone(GameHost.CopiesAhead, () => t.Step(), () => shown.Add(t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity)));
        Assert.All(shown, s => Assert.NotEqual(Vector3.Zero, s.Transform.GetChild(0).LocalPosition));
    }
}
