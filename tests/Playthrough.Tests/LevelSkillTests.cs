using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests.Playthrough;

/// <summary>The levels' skill buttons at the top rank: each charges, and its click puts its skill into the level.</summary>
public class LevelSkillTests
{
    [Theory]
    [MemberData(nameof(ShippedContent.Levels), MemberType = typeof(ShippedContent))]
    public void AtHackerRank_EverySkillButton_ChargesAndSpawnsItsSkill(string level)
    {
        using var t = LevelPlaythroughTests.LoadLevel(level);
        var gc = t.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
        gc.plimlvl = 2;
        gc.PlimLvl(2);
        // The skills alone are under test: no enemy may hit the hero and demote it meanwhile.
        foreach (var enemy in t.Scene.FindAllWithTag("Enemy")) t.Host.Destroy(enemy);

        var skills = new[] { (gc.skill1!, "Bomb"), (gc.skill2!, "IceShot"), (gc.skill3!, "Helper") };
        foreach (var (skill, spawned) in skills)
        {
            var button = skill.GetComponent<UiButton>()!;
            Assert.True(t.RunUntil(() => button.Interactable, 60 * 30), $"{skill.SceneObject.Name} never charged");
            t.Host.Ui.QueueTap(button);
            t.Step(2);
            Assert.True(t.Scene.Find(spawned) is not null, $"{skill.SceneObject.Name} spawned no {spawned}");
        }
        t.Step(120);
    }
}
