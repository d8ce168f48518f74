/*
 * Runs agents over small baked levels, frame by frame, and checks where they stand, how much way
 * they have left and whether they have stopped. A test lays the geometry with NavLevel, bakes,
 * adds agents and then advances time through TestHost.Step or RunUntil; one test adds an agent
 * before the bake on purpose. Destinations come from a direct SetDestination call or from the
 * nested Chaser, which repeats that call in every Update. Each run owns its host, so no level or
 * agent carries over to the next.
 */
namespace Rankrunner.Engine.Tests;

public class NavAgentTests
{
    /// <summary>Sets its agent's destination to a target every frame, the way a chasing enemy does.</summary>
    sealed class Chaser : Component
    {
        /// <summary>
        /// Called afresh in each Update, so a lambda over a captured variable gives a moving target
        /// without touching the component again.
        /// </summary>
        public Func<Vector3> Target = () => Vector3.Zero;
        public NavAgent Agent = null!;
        /// <summary>
        /// The agent must already be on the object when this runs; NavLevel.Agent adds it before a
        /// test adds the chaser.
        /// </summary>
        protected internal override void Start() => Agent = GetComponent<NavAgent>()!;
        protected internal override void Update() => Agent.SetDestination(Target());
    }

    /// <summary>
    /// Leaves height out, so a snap onto the floor doesn't count as movement: (0, 3, 0) to (3, 0,
    /// 4) gives 5.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => Vector3.Distance(new Vector3(a.X, 0, a.Z), new Vector3(b.X, 0, b.Z));

    [Fact]
    public void Agent_StopsWithinItsStoppingDistance_AndReportsWhatIsLeft()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Bake(t);
        var agent = NavLevel.Agent(t, "Enemy", new Vector3(-5, 0, 0), speed: 4f, stopping: 2f);
        t.Step();

        Assert.True(agent.SetDestination(new Vector3(5, 0, 0)));
        // From x = -5 to x = 5 is 10: the distance runs to the destination itself, with the
        // stopping distance of 2 not taken off.
        Assert.Equal(10f, agent.RemainingDistance, 3); // known at once, in the frame it was asked

        // Velocity can also be zero before the first stride, while 10 units remain; the second
        // condition keeps the wait from ending there.
        Assert.True(t.RunUntil(() => agent.Velocity == Vector3.Zero && agent.RemainingDistance < 9f, 600));
        // More frames after the stop show that the agent rests there and doesn't creep on.
        t.Step(30);

        Assert.InRange(agent.RemainingDistance, 1.95f, 2f - 1e-4f); // strictly inside: a reach test holds
        // On open floor the path is one straight line, so what is left must equal the plain
        // distance to the destination.
        Assert.Equal(agent.RemainingDistance, Vector3.Distance(agent.Transform.Position, new Vector3(5, 0, 0)), 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.Transform.Forward.X > 0.99f, "faces the way it walked");
    }

    [Fact]
    public void Agent_WalksAroundAWall_OnTheMeshSurface()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Block(t, "Wall", -5, -0.5f, 5, 0.5f, 2f);
        NavLevel.Bake(t);
        var agent = NavLevel.Agent(t, "Enemy", new Vector3(0, 0, -3), speed: 5f);
        t.Step();
        agent.SetDestination(new Vector3(0, 0, 3));
        // Read before the agent takes a step, so it holds the length of the whole planned way.
        float first = agent.RemainingDistance;

        // The asserts sit inside the condition so that they run each time it is polled, catching a
        // cut corner on the way and not just a bad end point.
        bool arrived = t.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            Assert.True(NavLevel.FlatDistanceToBox(p, -5, -0.5f, 5, 0.5f) > 0.35f, $"{p} walks into the wall");
            Assert.Equal(0f, p.Y, 3);
            return Flat(p, new Vector3(0, 0, 3)) < 0.05f;
        }, 600);

        Assert.True(arrived);
        // The wait ends up to 0.05 short of the goal; these frames let the agent close the gap
        // before the tighter check on the remaining distance.
        t.Step(10);
        // Straight through would be 6. Round the wall's end it is at least 5.59 to (5, -0.5), 1
        // along the end and 5.59 back, about 12.2.
        Assert.True(first > 12f, $"planned {first}");
        Assert.Equal(0f, agent.RemainingDistance, 2);
    }

    [Fact]
    public void Agents_ChasingOnePoint_DoNotStack()
    {
        using var t = new TestHost();
        NavLevel.Floor(t, 30);
        NavLevel.Block(t, "Wall", -6, 3, 6, 3.5f, 2f);
        NavLevel.Bake(t);
        var agents = new List<NavAgent>();
        for (int i = 0; i < 16; i++)
        {
            // The 4 by 4 grid starts 0.3 apart, closer than the 0.7 demanded at the end, so the
            // agents have to push each other apart as well as walk.
            var agent = NavLevel.Agent(t, "Enemy" + i, new Vector3(-4 + (i % 4) * 0.3f, 0, 8 + (i / 4) * 0.3f), speed: 4f, stopping: 0.5f);
            agent.SceneObject.AddComponent<Chaser>();
            agents.Add(agent);
        }
        // The hero walks along the far side of the wall, so the horde has to go round it.
        float time = 0;
        // The lambda captures the variable time, not its value, so the loop below moves the target
        // by raising it. The target swings between x = -3 and 3 at z = -2.
        foreach (var a in agents) a.GetComponent<Chaser>()!.Target = () => new Vector3(MathF.Sin(time * 0.5f) * 3, 0, -2);
        for (int f = 0; f < 600; f++)
        {
            // Raised before the step, so the chasers aim at this frame's target position.
            time += TestHost.Dt;
            t.Step();
        }

        for (int i = 0; i < agents.Count; i++)
        {
            // Three things must hold at the end: clear of the wall, past it (z below 3), and apart
            // from every later agent in the list, which covers each pair once.
            var p = agents[i].Transform.Position;
            Assert.True(NavLevel.FlatDistanceToBox(p, -6, 3, 6, 3.5f) > 0.35f, $"{p} stands in the wall");
            Assert.True(p.Z < 3, $"agent {i} at {p} never got round the wall");
            for (int j = i + 1; j < agents.Count; j++)
                Assert.True(Flat(p, agents[j].Transform.Position) > 0.7f, $"agents {i} and {j} overlap at {p}: {Flat(p, agents[j].Transform.Position)}");
        }
    }

    [Fact]
    public void DisabledAgent_StaysPut_AndResumesFromWhereItWasPushed()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Bake(t);
        var agent = NavLevel.Agent(t, "Enemy", new Vector3(-6, 0, 0), speed: 3f);
        var chaser = agent.SceneObject.AddComponent<Chaser>();
        chaser.Target = () => new Vector3(6, 0, 0);
        t.Step(30);
        Assert.True(agent.Transform.Position.X > -6f);

        // A knock-back: the agent goes off and the body flies where the push takes it.
        agent.Enabled = false;
        // Left on, the chaser would keep sending destinations to the disabled agent.
        chaser.Enabled = false;
        var pushedTo = new Vector3(-2, 0.8f, 4);
        agent.Transform.Position = pushedTo;
        t.Step(20);
        // Compared exactly: a disabled agent must not write to the transform at all, not even to
        // pull it down from y = 0.8.
        Assert.Equal(pushedTo, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // A disabled agent refuses the order and says so by returning false.
        Assert.False(agent.SetDestination(new Vector3(6, 0, 0)));

        agent.Transform.Position = new Vector3(-2, 0.1f, 4); // landed
        agent.Enabled = true;
        chaser.Enabled = true;
        // A single frame, so the agent has hardly walked and any larger distance from the landing
        // point would be a jump back to its old place.
        t.Step();

        var resumed = agent.Transform.Position;
        Assert.True(Flat(resumed, new Vector3(-2, 0, 4)) < 0.2f, $"jumped to {resumed}");
        Assert.Equal(0f, resumed.Y, 3); // snapped onto the floor
        t.Step(240);
        Assert.True(Flat(agent.Transform.Position, new Vector3(6, 0, 0)) < 0.1f);
    }

    [Fact]
    public void FrozenAgent_WithSpeedZero_StaysButKeepsItsRemainingDistance()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Bake(t);
        var agent = NavLevel.Agent(t, "Enemy", new Vector3(0, 0, 0), speed: 0f, stopping: 1f);
        agent.SceneObject.AddComponent<Chaser>().Target = () => new Vector3(0, 0, 4);
        t.Step(60);

        Assert.Equal(Vector3.Zero, agent.Transform.Position);
        // The full 4 units to the target, although the agent can't move and would stop 1 short.
        // Callers can still use the distance for reach tests while it is frozen.
        Assert.Equal(4f, agent.RemainingDistance, 3);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void Agent_PlacedOffTheMesh_SnapsOnto_ItAndWarpMovesIt()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        NavLevel.Block(t, "Pillar", -1, -1, 1, 1, 3f);
        NavLevel.Bake(t);
        // At z = 1.3 it is 0.3 from the pillar's face at z = 1, nearer than the 0.4 checked below.
        var agent = NavLevel.Agent(t, "Enemy", new Vector3(0.2f, 0, 1.3f)); // inside the pillar's clearance
        t.Step();
        agent.SetDestination(new Vector3(0, 0, 5));
        t.Step();
        Assert.True(NavLevel.FlatDistanceToBox(agent.Transform.Position, -1, -1, 1, 1) >= 0.4f);

        // Warp takes a point 1 above the floor, lands the agent on the mesh below it and drops the
        // current path.
        Assert.True(agent.Warp(new Vector3(5, 1, 5)));
        Assert.Equal(new Vector3(5, 0, 5), agent.Transform.Position);
        Assert.False(agent.HasPath);
        // The floor ends at 10, so there is no mesh near 50 and the warp is refused.
        Assert.False(agent.Warp(new Vector3(50, 0, 50)));
    }


    [Fact]
    public void Agent_StandsOnTheMeshAsItJoins_AndAgainWhereASpawnerMovesIt()
    {
        using var t = new TestHost();
        NavLevel.Floor(t);
        var early = NavLevel.Agent(t, "Early", new Vector3(-3, 0.5f, 0));
        Assert.False(early.IsOnMesh); // no mesh yet
        NavLevel.Bake(t);
        // No frame runs between the bake and this check, so the bake itself has to place the
        // waiting agent.
        Assert.True(early.IsOnMesh, "the bake puts the agents already there on the mesh");

        var agent = NavLevel.Agent(t, "Enemy", new Vector3(2, 0.3f, 2));
        Assert.True(agent.IsOnMesh, "snapped as it joins, before any frame");
        agent.Transform.Position = new Vector3(-6, 0, -6); // a spawner places it after adding it
        Assert.True(agent.SetDestination(new Vector3(-6, 0, 0)));
        // Planned from the new place, (-6, -6) to (-6, 0) is 6. From the spot where it joined, (2,
        // 2), it would be about 8.2.
        Assert.Equal(6f, agent.RemainingDistance, 3);
        t.Step();
        Assert.True(Flat(agent.Transform.Position, new Vector3(-6, 0, -6)) < 0.2f, $"{agent.Transform.Position} walks on from where it was placed");
    }
    [Fact]
    public void KnockedBackEnemy_FliesWithPhysics_ThenWalksOnFromWhereItLanded()
    {
        using var t = new TestHost();
        NavLevel.Floor(t, 30);
        NavLevel.Bake(t);
        var agent = NavLevel.Agent(t, "Enemy", new Vector3(-4, 0, 0), speed: 3f);
        var obj = agent.SceneObject;
        var body = obj.AddComponent<RigidBody>();
        // Kinematic while the agent steers, so that physics doesn't move the same object at the
        // same time.
        body.IsKinematic = true;
        body.FreezeRotation = true;
        var capsule = obj.AddComponent<CapsuleCollider>();
        // The object's origin is at its feet, so the capsule's centre is raised by 1.
        capsule.Center = new Vector3(0, 1, 0);
        obj.AddComponent<Chaser>().Target = () => new Vector3(8, 0, 0);
        t.Step(60);
        float before = obj.Transform.Position.X;
        // It started at x = -4, so it must have walked more than 1.5 units before the push.
        Assert.True(before > -2.5f);

        // The knock-back: agent off, body free, a push up and back.
        agent.Enabled = false;
        obj.GetComponent<Chaser>()!.Enabled = false;
        body.IsKinematic = false;
        body.AddImpulse(new Vector3(-3, 2, 2));
        t.Step(60);
        var mid = obj.Transform.Position;
        Assert.True(mid.X < before - 1f, $"the push moved it to {mid}");
        t.Step(132);
        var landed = obj.Transform.Position;

        // Hands the object back in reverse: physics lets go first, then the agent and its chaser
        // take over.
        body.IsKinematic = true;
        agent.Enabled = true;
        obj.GetComponent<Chaser>()!.Enabled = true;
        t.Step();
        var resumed = obj.Transform.Position;
        // Close to the landing point means the agent took up the body's position and not the one
        // it held when it was switched off.
        Assert.True(Flat(resumed, landed) < 0.2f && resumed.Y > -0.01f, $"mid {mid} landed at {landed}, resumed at {resumed}");
        Assert.Equal(0f, resumed.Y, 2);

        Assert.True(t.RunUntil(() => Flat(obj.Transform.Position, new Vector3(8, 0, 0)) < 0.1f, 600));
    }

    [Fact]
    public void Chase_RunTwice_EndsTheSame()
    {
        // Builds the whole level again with its own clock starting at 0, so both runs get the same
        // input. The positions are copied into an array before the host is disposed.
        Vector3[] Run()
        {
            using var t = new TestHost();
            NavLevel.Floor(t, 30);
            NavLevel.Block(t, "Wall", -6, 3, 6, 3.5f, 2f);
            NavLevel.Block(t, "Crate", -2, -6, 0, -4, 1f);
            NavLevel.Bake(t);
            float time = 0;
            var agents = new List<NavAgent>();
            for (int i = 0; i < 12; i++)
            {
                var agent = NavLevel.Agent(t, "Enemy" + i, new Vector3(-8 + i * 1.3f, 0, 9 - (i % 3)), speed: 3.5f, stopping: 1.2f);
                agent.SceneObject.AddComponent<Chaser>().Target = () => new Vector3(MathF.Cos(time) * 5, 0, MathF.Sin(time) * 5 - 2);
                agents.Add(agent);
            }
            for (int f = 0; f < 400; f++) { time += TestHost.Dt; t.Step(); }
            return agents.Select(a => a.Transform.Position).ToArray();
        }

        // Exact equality of every coordinate, with no tolerance: the slightest difference in
        // planning, walking or pushing apart between the runs fails here.
        Assert.Equal(Run(), Run());
    }
}
