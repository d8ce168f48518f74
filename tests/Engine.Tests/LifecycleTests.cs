/*
 * Records one component's lifecycle hooks in call order and compares the whole list after each
 * step, so a missing, extra or misplaced call fails.
 */
namespace Rankrunner.Engine.Tests;

public class LifecycleTests
{
    sealed class Recorder : Component
    {
        public List<string> Calls { get; } = new();
        protected internal override void Awake() => Calls.Add("wake");
        protected internal override void Start() => Calls.Add("start");
        protected internal override void Update() => Calls.Add("update");
        protected internal override void OnEnable() => Calls.Add("enable");
        protected internal override void OnDisable() => Calls.Add("disable");
        protected internal override void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Hooks_RunInOrder_AndDestroyIsDeferredToFrameEnd()
    {
        using var t = new TestHost();
        var r = t.Add<Recorder>("A");
        // Both hooks run inside Add; start waits for the first step.
        Assert.Equal(new[] { "wake", "enable" }, r.Calls);
        t.Step();
        Assert.Equal(new[] { "wake", "enable", "start", "update" }, r.Calls);
        // The object lives on until the next step ends, so it gets one more update before disable
        // and destroy.
        t.Host.Destroy(r.SceneObject);
        Assert.False(r.SceneObject.IsDestroyed);
        t.Step();
        Assert.True(r.SceneObject.IsDestroyed);
        Assert.Equal(new[] { "wake", "enable", "start", "update", "update", "disable", "destroy" }, r.Calls);
        Assert.False(r.SceneObject.Exists());
    }
}
