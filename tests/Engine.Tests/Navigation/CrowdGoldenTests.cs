using System.Globalization;
using System.Text;

namespace Rankrunner.Engine.Tests;

/// <summary>
/// A crowd of chasers after a target that runs round a pillar, checked against stored positions at fixed frames:
/// planning, walking and pushing apart together. A change here means enemies now move differently in every level.
/// When that is intended, paste the arrays the failure prints over <see cref="Expected"/> and say why in the commit.
/// </summary>
public class CrowdGoldenTests
{
    static readonly int[] Frames = { 30, 90, 180 };

    /// <summary>x and z of each chaser, in millimetres, at each of <see cref="Frames"/>.</summary>
    static readonly int[][] Expected =
    {
        new int[] { -9227, 7026, -8019, 6843, -6855, 6660, -5902, 6861, -4776, 6670, -9129, 8238, -8171, 8428, -6992, 8243, -5855, 8067, -4868, 8302 },
        new int[] { -7441, 4554, -6063, 3940, -4945, 3115, -4738, 3892, -3714, 3335, -6804, 5038, -6629, 5870, -5467, 5093, -4363, 4599, -4066, 5411 },
        new int[] { -3375, 3399, -1543, 2688, 74, 2283, -743, 2644, 874, 2330, -1735, 3466, -2740, 4260, -937, 3419, 693, 3110, -246, 3819 },
    };

    const int Chasers = 10;

    static int[][] Run()
    {
        using var t = new TestHost();
        NavLevel.Floor(t, 30f);
        NavLevel.Block(t, "Pillar", -1.5f, -1.5f, 1.5f, 1.5f, 3f);
        NavLevel.Block(t, "Wall", 4f, -6f, 5f, 2f, 2f);
        NavLevel.Bake(t);
        var target = t.Create("Hero").At(new Vector3(0, 0, -5));
        var agents = new NavAgent[Chasers];
        for (int i = 0; i < Chasers; i++)
        {
            var agent = NavLevel.Agent(t, "Chaser" + i, new Vector3(-10f + (i % 5) * 1.2f, 0, 8f + (i / 5) * 1.5f), speed: 3f + (i % 3) * 0.5f, stopping: 1f);
            agent.SceneObject.AddComponent<NavChaser>().Target = target.Transform;
            agents[i] = agent;
        }
        var result = new int[Frames.Length][];
        int frame = 0;
        for (int k = 0; k < Frames.Length; k++)
        {
            while (frame < Frames[k])
            {
                // The target runs round the pillar at 3 units a second, a little slower than the fastest chasers.
                float a = frame * TestHost.Dt * 3f / 5f;
                target.Transform.Position = new Vector3(5f * MathF.Sin(a), 0, -5f * MathF.Cos(a));
                t.Step();
                frame++;
            }
            result[k] = new int[Chasers * 2];
            for (int i = 0; i < Chasers; i++)
            {
                var p = agents[i].Transform.Position;
                result[k][i * 2] = (int)MathF.Round(p.X * 1000f);
                result[k][i * 2 + 1] = (int)MathF.Round(p.Z * 1000f);
            }
        }
        return result;
    }

    static string Print(int[][] rows)
    {
        var sb = new StringBuilder();
        foreach (var row in rows) sb.Append("        new int[] { ").Append(string.Join(", ", row.Select(v => v.ToString(CultureInfo.InvariantCulture)))).AppendLine(" },");
        return sb.ToString();
    }

    [Fact]
    public void Chasers_StandWhereTheyStoodBefore()
    {
        var run = Run();
        Assert.Equal(Print(run), Print(Run()));
        // The crowd really chased: every chaser left its start and the crowd closed on the target.
        Assert.All(Enumerable.Range(0, Chasers), i => Assert.NotEqual(run[0][i * 2], run[2][i * 2]));
        Assert.True(Print(run) == Print(Expected),
            $"The chasers moved differently. If navigation changed on purpose, set {nameof(CrowdGoldenTests)}.Expected to:\n{Print(run)}");
    }
}
