namespace Rankrunner.Engine;

/// <summary>
/// How a recorded run ended, as the game saw it: finished or not, the level time, the score and coins the results
/// screen showed, the frames it took and a hash of where everyone stood. A replay that reaches the same end
/// reaches this exactly.
/// </summary>
public readonly record struct RunOutcome(bool Finished, float Seconds, int Score, int Coins, int Frames, ulong Hash)
{
    public override string ToString() =>
        $"{(Finished ? "finished" : "not finished")} after {Frames} frames, {Seconds.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture)} s, " +
        $"score {Score}, coins {Coins}, placements {Hash:x16}";
}
