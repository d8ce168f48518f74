namespace Rankrunner.Engine.Tests;

/// <summary>
/// A crowd walked on the frame's own thread and the same crowd split over the worker pool end every frame in
/// the same places, bit for bit: a tight search budget keeps plans waiting (so the in-order pass decides who
/// plans), a pillar and a wall make agents slide and get stuck, and a pile round the target keeps the crowd
/// pushing apart.
/// </summary>
public class CrowdSplitTests
{
    const int Agents = 320;
    const int Steps = 150;

    static (int[] Places, int Deferred) Run(bool split)
    {
        using var t = new TestHost();
        var nav = t.Host.Navigation;
        nav.SplitCrowdFrom = split ? 1 : int.MaxValue;
        nav.SearchBudgetPerFrame = 300;
        NavLevel.Floor(t, 40f);
        NavLevel.Block(t, "Pillar", -1.5f, -1.5f, 1.5f, 1.5f, 3f);
        NavLevel.Block(t, "Wall", 4f, -8f, 5f, 6f, 2f);
        NavLevel.Bake(t);
        var target = t.Create("Hero").At(new Vector3(0, 0, -5));
        var agents = new NavAgent[Agents];
        for (int i = 0; i < Agents; i++)
        {
            var at = new Vector3(-18f + (i % 20) * 1.8f, 0, -18f + (i / 20) * 2.2f);
            var agent = NavLevel.Agent(t, "Agent" + i, at, speed: 2.5f + (i % 4) * 0.5f, stopping: i % 3 == 0 ? 1f : 0f);
            if (i % 2 == 0) agent.SceneObject.AddComponent<NavChaser>().Target = target.Transform;
            agents[i] = agent;
        }
        t.Step();
        for (int i = 1; i < Agents; i += 2) agents[i].SetDestination(new Vector3(-agents[i].Transform.Position.X, 0, -agents[i].Transform.Position.Z));
        int deferred = 0;
        for (int frame = 0; frame < Steps; frame++)
        {
            float a = frame * TestHost.Dt * 3f / 5f;
            target.Transform.Position = new Vector3(6f * MathF.Sin(a), 0, -6f * MathF.Cos(a));
            t.Step();
            deferred += nav.LastFrame.Deferred;
        }
        var places = new int[Agents * 4];
        for (int i = 0; i < Agents; i++)
        {
            var p = agents[i].Transform.Position;
            var q = agents[i].Transform.Rotation;
            places[i * 4] = BitConverter.SingleToInt32Bits(p.X);
            places[i * 4 + 1] = BitConverter.SingleToInt32Bits(p.Z);
            places[i * 4 + 2] = BitConverter.SingleToInt32Bits(q.Y);
            places[i * 4 + 3] = BitConverter.SingleToInt32Bits(agents[i].RemainingDistance);
        }
        return (places, deferred);
    }

    [Fact]
    public void SplitCrowd_EndsBitForBitWhereTheSerialOneDoes()
    {
        var serial = Run(split: false);
        var split = Run(split: true);
        // The budget really ran out, so the order plans were made in mattered.
        Assert.True(serial.Deferred > 0);
        Assert.Equal(serial.Deferred, split.Deferred);
        Assert.Equal(serial.Places, split.Places);
    }
}
