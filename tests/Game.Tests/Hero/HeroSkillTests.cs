/*
 * Checks ButtonSkill, whose cooldown is the fill of its image. An active skill charges by 0.2 a
 * second, and a step makes its button interactable once the fill reaches 1. Using the skill spawns
 * a bomb and empties the fill, while DownSkill also stops the charging. The button's state is
 * refreshed by the step, so tests that set a fill step once before they read it.
 */
using Rankrunner.Game.Hero;

namespace Rankrunner.Game.Tests;

public class HeroSkillTests
{
    [Fact]
    public void Cooldown_AtSpeedPointTwo_IsReadyAfterFiveSeconds_NotBefore()
    {
        using var s = new LevelTestScene().Begin();
        // The first frame already charged: 294 frames are 4.9 s, 300 are 5 s.
        s.T.Step(293);
        // After 294 frames the fill is 0.2 × 4.9 = 0.98, just short of ready.
        Assert.False(s.SkillButton(0).Interactable);
        Assert.True(s.Skills[0].skillImg!.FillAmount < 1f);
        s.T.Step(6);
        Assert.True(s.SkillButton(0).Interactable);
        Assert.Equal(1f, s.Skills[0].skillImg!.FillAmount);
    }

    [Fact]
    public void Start_MakesEveryButtonNotInteractable_AFullActiveOneIsReadyOnItsFirstStep()
    {
        using var s = new LevelTestScene();
        // The fills are set before the first step, so Start runs with two full images.
        s.Skills[0].skillImg!.FillAmount = 1f;
        s.Skills[2].skillImg!.FillAmount = 1f;
        s.T.Step();
        Assert.True(s.SkillButton(0).Interactable);
        Assert.False(s.SkillButton(1).Interactable);
        // This one is full as well, so a full image alone does not make a button ready.
        Assert.False(s.SkillButton(2).Interactable);
        Assert.Same(s.Pm, s.Skills[0].pm);
    }

    [Fact]
    public void DownSkill_OnAReadyButton_EmptiesAndFreezesIt_UntilSwitchedOnAgain()
    {
        using var s = new LevelTestScene().Begin();
        s.Skills[0].skillImg!.FillAmount = 1f;
        s.T.Step();
        s.Skills[0].DownSkill();
        Assert.False(s.Skills[0].active);
        Assert.False(s.SkillButton(0).Interactable);
        // Two seconds would add 0.4 if the skill were still charging.
        s.T.Step(120);
        Assert.Equal(0f, s.Skills[0].skillImg!.FillAmount);

        s.Skills[0].active = true;
        s.T.Step(60);
        Assert.Equal(0.2f, s.Skills[0].skillImg!.FillAmount, 3);
    }

    [Fact]
    public void SkillActive_SpawnsAtTheShootPoint_Unrotated_AndRestartsTheCooldown()
    {
        using var s = new LevelTestScene().Begin();
        // Turning the hero shows that the bomb takes the shoot point's position but not his
        // rotation.
        s.Hero.Transform.Rotation = Rotation3.Euler(0f, 90f, 0f);
        s.Skills[0].skillImg!.FillAmount = 1f;
        s.T.Step();
        s.Skills[0].SkillActive();
        // The second use follows with the fill already at 0 and still spawns: SkillActive does not
        // check the charge, so the button has to hold it back.
        s.Skills[0].SkillActive();

        var bombs = s.T.Scene.RootObjects.Where(o => o.Name == "Bomb").ToArray();
        Assert.Equal(2, bombs.Length);
        Assert.True(Vector3.Distance(s.Pm.shootPoint!.Transform.Position, bombs[0].Transform.Position) < 1e-5f);
        Assert.Equal(Quaternion.Identity, bombs[0].Transform.Rotation);
        Assert.Equal(0f, s.Skills[0].skillImg!.FillAmount);
        // Still interactable, because only the next step notices the empty fill.
        Assert.True(s.SkillButton(0).Interactable);
        s.T.Step();
        Assert.False(s.SkillButton(0).Interactable);
    }

    [Fact]
    public void SkillActive2_KeepsOnlyTheLatestInstance_BelowTheShootPoint()
    {
        using var s = new LevelTestScene().Begin();
        s.Skills[0].SkillActive2();
        s.T.Step();
        var first = s.T.Scene.RootObjects.Single(o => o.Name == "Bomb");
        Assert.True(Vector3.Distance(s.Pm.shootPoint!.Transform.Position - new Vector3(0f, 0.75f, 0f), first.Transform.Position) < 1e-5f);

        // A second use must destroy the first bomb, unlike SkillActive, which leaves both.
        s.Skills[0].SkillActive2();
        s.T.Step();
        Assert.True(first.IsDestroyed);
        Assert.Single(s.T.Scene.RootObjects, o => o.Name == "Bomb");
    }

    [Fact]
    public void ClickBinding_UsesTheSkill()
    {
        using var s = new LevelTestScene().Begin();
        var button = s.SkillButton(0);
        button.OnClick = new[] { ActionBinding.Create(s.Skills[0], nameof(ButtonSkill.SkillActive)) };
        s.Skills[0].skillImg!.FillAmount = 1f;
        // This step makes the full button interactable before the tap is queued, and the next one
        // handles the tap.
        s.T.Step();
        s.Host.Ui.QueueTap(button);
        s.T.Step();
        Assert.Single(s.T.Scene.RootObjects, o => o.Name == "Bomb");
    }
}
