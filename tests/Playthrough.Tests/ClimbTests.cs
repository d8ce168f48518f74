using Xunit.Abstractions;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>
/// The ranks last the whole game: a player who fights every enemy of every level, carrying the stored inventory
/// from level to level, becomes "Pro" in Level 2 or 3 and "Hacker" in Level 4 or 5.
/// </summary>
public class ClimbTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void APlayerWhoFightsEverything_ClimbsThroughTheRanks_OverTheWholeGame(int seed)
    {
        var climb = ClimbRun.Play(seed);
        output.WriteLine(ClimbRun.Table(new[] { climb }));

        Assert.True(climb.Finished, $"the climb stopped at {climb.Levels.LastOrDefault()?.Level}");
        Assert.Equal(6, climb.Levels.Count);
        for (int i = 0; i < climb.Levels.Count; i++)
        {
            var level = climb.Levels[i];
            Assert.True(level.SkillsFollowRank, $"{level.Level}: the skill buttons did not follow the rank");
            // The results' next button stored the rank and experience, and the next level began with them.
            if (i == 0) continue;
            var before = climb.Levels[i - 1];
            Assert.True(level.StartRank == before.Rank && level.StartExperience == before.Experience,
                $"{level.Level} began at rank {level.StartRank} with {level.StartExperience} experience; {before.Level} ended at {before.Rank} with {before.Experience}");
        }
        Assert.InRange(climb.FirstProLevel, 2, 3);
        Assert.InRange(climb.FirstHackerLevel, 4, 5);
    }
}
