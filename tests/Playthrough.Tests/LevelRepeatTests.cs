namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>
/// A level played with the same seed plays out the same way: the bot fights it for a few seconds twice in one
/// process, and once more after another level was played, and each time the hero and every enemy end in the same
/// places with the same score on the same frame. State kept between scene loads (statics, caches, the language)
/// shows up here as a difference.
/// </summary>
public class LevelRepeatTests
{
    const int Seed = 7;
    const int Frames = 480;

    static string PlayAndHash(string level)
    {
        using var t = LevelPlaythroughTests.LoadLevel(level, Seed);
        var bot = new LevelBot(t) { UseSkills = true };
        bot.Play(Frames);
        var gc = bot.Controller;
        var hash = new GoldenHash();
        var hero = t.Scene.FindWithTag("Player")!.Transform;
        hash.Add(hero.Position);
        hash.Add(hero.Rotation);
        foreach (var enemy in t.Scene.FindAllWithTag("Enemy"))
        {
            hash.Add(enemy.Transform.Position);
            hash.Add(enemy.Transform.Rotation);
        }
        hash.Add(gc.enemyCont);
        hash.Add(gc.levelCoins);
        hash.Add(gc.coin);
        hash.Add(gc.plimlvl);
        hash.Add(gc.sliderHP?.Value ?? -1f);
        hash.Add(gc.sliderExp?.Value ?? -1f);
        hash.Add(bot.Swings);
        hash.Add(t.Host.Time.FrameCount);
        return $"{level}: {hash} after {bot.Frames} frames ({bot.Describe()})";
    }

    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void Level_PlaysTheSameTwice_AndAfterAnotherLevel(string level)
    {
        string first = PlayAndHash(level);
        Assert.Equal(first, PlayAndHash(level));

        // Another level first, in the same process: what it leaves behind must not change this one.
        var levels = new List<string>();
        foreach (string name in ShippedContent.Levels) levels.Add(name);
        string other = levels[(levels.IndexOf(level) + 1) % levels.Count];
        PlayAndHash(other);
        Assert.Equal(first, PlayAndHash(level));
    }
}
