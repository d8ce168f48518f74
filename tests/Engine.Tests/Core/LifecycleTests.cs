/*
 * Pins down when component hooks run and how activity, tags and parenting affect objects. Tests
 * build a TestHost, add objects, advance it with Step(frames, seconds per frame) and compare the
 * calls that Recorder noted. Recorder keeps one list per instance and a static one for order
 * across objects; the static list outlives a test, so it must be cleared before it is read.
 */
namespace Rankrunner.Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public static List<string> Shared { get; } = new();
        public List<string> Calls { get; } = new();
        public string Label = "";
        /// <summary>
        /// The lock guards only the shared list; Calls belongs to the instance and is written
        /// without it.
        /// </summary>
        void Note(string what) { Calls.Add(what); lock (Shared) Shared.Add(Label + ":" + what); }
        protected internal override void Awake() => Note("wake");
        protected internal override void Start() => Note("start");
        protected internal override void Update() => Note("update");
        protected internal override void FixedUpdate() => Note("fixed");
        protected internal override void OnEnable() => Note("enable");
        protected internal override void OnDisable() => Note("disable");
        protected internal override void OnDestroy() => Note("destroy");
    }

    sealed class Plain : Component;

    [Fact]
    public void Hooks_RunInOrder_AndDestroyIsDeferredToFrameEnd()
    {
        using var t = new TestHost();
        var r = t.Add<Recorder>("A");
        // Wake and enable run while the component is being added, before any frame; start waits
        // for the first step.
        Assert.Equal(new[] { "wake", "enable" }, r.Calls);
        t.Step(1, 0.01f); // less than a fixed step: no physics step yet
        Assert.Equal(new[] { "wake", "enable", "start", "update" }, r.Calls);
        t.Host.Destroy(r.SceneObject);
        Assert.False(r.SceneObject.IsDestroyed);
        Assert.True(r.SceneObject.Exists(), "code later in the frame still reaches the object");
        // The two frames add up to 0.02 seconds, enough for a fixed step, so "fixed" comes before
        // this frame's update. The destroyed object still gets both, then disable and destroy at
        // the frame's end.
        t.Step(1, 0.01f);
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.False(r.SceneObject.Exists());
        Assert.Null(r.SceneObject.OrNull());
        Assert.Equal(new[] { "wake", "enable", "start", "update", "fixed", "update", "disable", "destroy" }, r.Calls);
    }

    [Fact]
    public void DisabledComponent_GetsNoSteps_AndStartsOnlyWhenEnabled()
    {
        using var t = new TestHost();
        var obj = t.Create("A");
        // Enabled is cleared before the component is attached, so adding it wakes it without an
        // enable call.
        var r = new Recorder { Enabled = false };
        obj.AddComponent(r);
        t.Step(3, 0.03f);
        Assert.Equal(new[] { "wake" }, r.Calls);
        r.Enabled = true;
        t.Step(1, 0.001f);
        Assert.Equal(new[] { "wake", "enable", "start", "update" }, r.Calls);
        r.Enabled = false;
        t.Step(1, 0.03f);
        // Disable being the last call shows that the 0.03 second frame added neither a fixed step
        // nor an update.
        Assert.Equal("disable", r.Calls[^1]);
    }

    [Fact]
    public void InactiveObject_WakesWhenFirstActivated_AndChildrenFollowParent()
    {
        using var t = new TestHost();
        var parent = t.Create("Parent");
        parent.SetActive(false);
        var child = t.Create("Child", parent);
        var r = child.AddComponent<Recorder>();
        // Under an inactive parent even wake is held back, unlike a disabled component on an
        // active object, which does wake.
        Assert.Empty(r.Calls);
        Assert.False(child.ActiveInHierarchy);
        // The child's own flag stays true; only its effective state follows the parent, so
        // reactivating the parent is enough to bring it back.
        Assert.True(child.ActiveSelf);
        parent.SetActive(true);
        Assert.True(child.ActiveInHierarchy);
        Assert.Equal(new[] { "wake", "enable" }, r.Calls);
        parent.SetActive(false);
        Assert.Equal("disable", r.Calls[^1]);
    }

    [Fact]
    public void NewScene_WakesEveryObjectBeforeAnyStart()
    {
        using var t = new TestHost();
        // Other tests in this class also write to the shared list, and their leftovers would upset
        // the counts below.
        Recorder.Shared.Clear();
        var scene = new Scene(t.Host, "Level", 0);
        for (int i = 0; i < 3; i++)
        {
            var o = new SceneObject("O" + i);
            o.AddComponent(new Recorder { Label = "o" + i });
            // Staged objects belong to a scene that is not loaded yet, so all three are in place
            // before LoadBuilt hands it to the host.
            scene.Stage(o);
        }
        t.Host.Scenes.LoadBuilt(scene);
        t.Step(1, 0.001f);
        // The first step after the load request must not start anything; starts are looked for
        // only after the second.
        Assert.DoesNotContain(Recorder.Shared, c => c.EndsWith(":start", StringComparison.Ordinal));
        t.Step(1, 0.001f);
        var calls = Recorder.Shared.ToList();
        int lastWake = calls.FindLastIndex(c => c.EndsWith(":wake", StringComparison.Ordinal));
        int firstStart = calls.FindIndex(c => c.EndsWith(":start", StringComparison.Ordinal));
        Assert.Equal(3, calls.Count(c => c.EndsWith(":wake", StringComparison.Ordinal)));
        // This also proves that a start happened: without one firstStart would be -1 and the
        // comparison would fail.
        Assert.True(lastWake < firstStart);
        Assert.Same(scene, t.Host.Scenes.Active);
    }

    [Fact]
    public void FindWithTag_SeesActiveObjectsOnly()
    {
        using var t = new TestHost();
        var a = t.Create("A");
        a.Tag = "Enemy";
        var b = t.Create("B");
        b.Tag = "Enemy";
        b.SetActive(false);
        // Both objects carry the tag, but b is inactive and is left out.
        Assert.Single(t.Scene.FindAllWithTag("Enemy"));
        Assert.Same(a, t.Scene.FindWithTag("Enemy"));
        a.SetActive(false);
        Assert.Null(t.Scene.FindWithTag("Enemy"));
        b.SetActive(true);
        Assert.Same(b, t.Scene.FindWithTag("Enemy"));
        t.Host.Destroy(b);
        // Destruction waits for the end of the frame, so a step is needed before counting. The
        // count is then zero because a, though still tagged, is inactive.
        t.Step();
        Assert.Equal(0, t.Scene.CountWithTag("Enemy"));
    }

    [Fact]
    public void ComponentLookup_OnOwnObjectChildrenAndParents()
    {
        using var t = new TestHost();
        var root = t.Create("Root");
        var plain = root.AddComponent<Plain>();
        var child = t.Create("Child", root);
        var rec = child.AddComponent<Recorder>();
        Assert.Same(plain, root.GetComponent<Plain>());
        Assert.Null(root.GetComponent<Recorder>());
        // The child search reaches down to the Recorder that the root itself lacks, and the parent
        // search below reaches up to Plain.
        Assert.Same(rec, root.GetComponentInChildren<Recorder>());
        Assert.Same(plain, child.GetComponentInParent<Plain>());
        child.SetActive(false);
        // An inactive child is skipped by default and found only when the caller asks for inactive
        // ones.
        Assert.Null(root.GetComponentInChildren<Recorder>());
        Assert.Same(rec, root.GetComponentInChildren<Recorder>(includeInactive: true));
    }

    sealed class Thrower : Component
    {
        public int Updates;
        protected internal override void Update()
        {
            // Counted before the throw, so the total shows that the hook keeps being called after
            // it has failed.
            Updates++;
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void ThrowingHook_IsLoggedOnceWithItsPath_AndTheFrameGoesOn()
    {
        using var t = new TestHost(allowErrors: true);
        var parent = t.Create("Level");
        var thrower = t.Create("Bad", parent).AddComponent<Thrower>();
        var after = t.Add<Recorder>("After");
        // Three frames mean three throws but a single logged error, and the component added after
        // the faulty one still gets its three updates.
        t.Step(3, 0.001f);
        Assert.Equal(3, thrower.Updates);
        Assert.Equal(3, after.Calls.Count(c => c == "update"));
        Assert.Single(t.Errors);
        Assert.Contains("Level/Bad", t.Errors[0]);
        Assert.Contains("Thrower", t.Errors[0]);
        Assert.Contains("frame step", t.Errors[0]);
    }
}

/// <summary>
/// Checks that moving an object under a parent and back keeps the scene's root list and the
/// object's effective activity in step.
/// </summary>
public class HierarchyTests
{
    [Fact]
    public void Reparenting_KeepsTheRootListRight_AndActivityFollowsTheNewParent()
    {
        using var t = new TestHost();
        var a = t.Create("A");
        var b = t.Create("B");
        // B leaves the root list on gaining a parent, so only A remains there.
        b.Transform.SetParent(a.Transform);
        Assert.Single(t.Scene.RootObjects);
        a.SetActive(false);
        Assert.False(b.ActiveInHierarchy);
        // A null parent makes B a root again. It turns active although A is still inactive, since
        // its own flag was never cleared.
        b.Transform.SetParent(null);
        Assert.True(b.ActiveInHierarchy);
        Assert.Equal(2, t.Scene.RootObjects.Count);
        int visited = 0;
        t.Scene.ForEachObject(_ => visited++);
        // Two visits for two objects show that reparenting neither lost B nor listed it twice.
        Assert.Equal(2, visited);
    }
}
