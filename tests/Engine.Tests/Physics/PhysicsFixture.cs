namespace Rankrunner.Engine.Tests;

/// <summary>Builders and recorders shared by the physics tests.</summary>
static class PhysicsFixture
{
    /// <summary>Records trigger entries and exits as "enter Name" / "exit Name".</summary>
    public sealed class TriggerLog : Component
    {
        public List<string> Events { get; } = new();
        protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.SceneObject.Name);
        protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.SceneObject.Name);
    }

    /// <summary>Counts physics steps, to tell when the next one has run.</summary>
    public sealed class StepCounter : Component
    {
        public int Steps;
        protected internal override void FixedUpdate() => Steps++;
    }

    public static BoxCollider Box(TestHost t, string name, Vector3 position, Vector3 size, bool trigger = false, SceneObject? parent = null)
    {
        var obj = t.Create(name, parent);
        obj.Transform.Position = position;
        var box = obj.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    public static RigidBody Body(SceneObject obj, bool kinematic = false, bool gravity = true, float mass = 1f)
    {
        var rb = obj.AddComponent<RigidBody>();
        rb.IsKinematic = kinematic;
        rb.UseGravity = gravity;
        rb.Mass = mass;
        return rb;
    }

    public static BoxCollider Floor(TestHost t) => Box(t, "Floor", new Vector3(0, -0.5f, 0), new Vector3(100, 1, 100));

    /// <summary>Steps frames until at least one more physics step has run.</summary>
    public static void StepPhysics(TestHost t, int physicsSteps = 1)
    {
        var counter = t.Scene.FindWithTag("StepCounter")?.GetComponent<StepCounter>();
        if (counter is null)
        {
            var obj = t.Create("Steps");
            obj.Tag = "StepCounter";
            counter = obj.AddComponent<StepCounter>();
        }
        int target = counter.Steps + physicsSteps;
        Assert.True(t.RunUntil(() => counter.Steps >= target, 100));
    }
}
