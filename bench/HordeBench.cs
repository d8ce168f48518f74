using Rankrunner.Game.Level;

namespace Rankrunner.Bench;

/// <summary>
/// The shipped Horde scene headless (300 zombies chasing the hero, who runs to and fro among them): the whole
/// frame, its bytes and where its time goes by engine stage; `crowd-scale` runs the crowd bench's arena at 250 and
/// at 2,000 enemies (four wanderers to a chaser) and compares their frames.
/// </summary>
public static class HordeBench
{
    const float Dt = 1f / 60f;

    public static void Run()
    {
        var loader = new ContentLoader(Path.Combine(AppContext.BaseDirectory, "content")).RegisterAssembly(typeof(GameController).Assembly);
        var dataDir = Path.Combine(Path.GetTempPath(), "rankrunner-bench-horde");
        using (var host = new GameHost(new HostOptions { DataDir = dataDir, Config = loader.LoadConfig(), Seed = 1 }))
        {
            loader.Install(host);
            int index = host.Scenes.IndexOf("Horde");
            if (index < 0)
            {
                Console.WriteLine("no Horde scene in build.json");
                return;
            }
            host.Scenes.LoadNow(index);
            int frame = 0;
            void Step()
            {
                host.Input.SetAxes((frame / 90) % 2 == 0 ? 1f : -1f, (frame / 150) % 2 == 0 ? 0.4f : -0.4f);
                frame++;
                host.Frame(Dt);
            }
            for (int i = 0; i < 300; i++) Step();
            host.Timer.ResetTotals();
            long awake = 0, contacts = 0;
            var r = Measure.Run(900, () =>
            {
                Step();
                awake += host.Physics.AwakeBodyCount;
                contacts += host.Physics.AwakeContactCount;
            });
            int zombies = host.Scenes.Active!.CountWithTag("Enemy");
            Console.WriteLine($"horde: {zombies} zombies chasing, whole frame headless: {r}");
            // How many fall decides how many remains lie about (the fight plays out the same every run):
            // the physics stage reads against the bodies and contacts it had to work on.
            Console.WriteLine($"  physics per frame: {awake / 900.0:0} bodies awake, {contacts / 900.0:0} contacts");
            PrintStages(host, "  ");
        }
        try { Directory.Delete(dataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }

    }

    /// <summary>The crowd bench's arena at 250 and at 2,000 enemies: how much dearer the large crowd is per frame.</summary>
    public static void RunScale()
    {
        var smallStages = new double[FrameTimer.StageCount];
        var largeStages = new double[FrameTimer.StageCount];
        var small = EnemyBench.Run(200, 50, print: false, h => { PrintStages(h, "    "); Keep(h, smallStages); });
        Console.WriteLine($"crowd of 250 (200 wandering, 50 chasing): {small}");
        var large = EnemyBench.Run(1600, 400, print: false, h => { PrintStages(h, "    "); Keep(h, largeStages); });
        Console.WriteLine($"crowd of 2,000 (1,600 wandering, 400 chasing): {large}");
        Console.WriteLine($"2,000 against 250: {large.MedianMs / small.MedianMs:0.00}x the median frame (goal <= 8)");
        // Which stages grow faster than the crowd: the ones that cost anything at all.
        var line = new System.Text.StringBuilder("  growth by stage:");
        foreach (var stage in new[] { FrameStage.Physics, FrameStage.FrameSteps, FrameStage.Navigation, FrameStage.Systems })
            line.Append(' ').Append(FrameTimer.NameOf(stage)).Append(' ').Append((largeStages[(int)stage] / smallStages[(int)stage]).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)).Append('x').Append(',');
        line.Length--;
        Console.WriteLine(line.ToString());
    }

    static void Keep(GameHost host, double[] stages)
    {
        for (int i = 0; i < stages.Length; i++) stages[i] = host.Timer.MeanMs((FrameStage)i);
    }

    /// <summary>Mean milliseconds per frame of each engine stage since the timer's totals were last reset.</summary>
    public static void PrintStages(GameHost host, string indent)
    {
        var t = host.Timer;
        var line = new System.Text.StringBuilder(indent).Append("stages (mean ms):");
        for (int i = 0; i < FrameTimer.StageCount; i++)
            line.Append(' ').Append(FrameTimer.NameOf((FrameStage)i)).Append(' ').Append(t.MeanMs((FrameStage)i).ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)).Append(',');
        line.Length--;
        line.Append("; bytes/frame:");
        for (int i = 0; i < FrameTimer.StageCount; i++)
            if (t.MeanBytes((FrameStage)i) > 0)
                line.Append(' ').Append(FrameTimer.NameOf((FrameStage)i)).Append(' ').Append(t.MeanBytes((FrameStage)i).ToString("0.0", System.Globalization.CultureInfo.InvariantCulture));
        Console.WriteLine(line.ToString());
    }
}
