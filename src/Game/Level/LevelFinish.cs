namespace Rankrunner.Game.Level;

/// <summary>What one finish did to the level's record: the best time now, and whether this run beat an earlier best.</summary>
public readonly record struct LevelFinish(float BestTime, int BestCoins, bool NewRecord);
