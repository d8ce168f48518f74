/*
 * Drives a single enemy through the knock-back and the freeze and checks the state it is in at
 * exact frames. Level sets up the enemy with the hero behind it, a test calls WindSpell or
 * IceShot, Seconds moves the game clock, and Walking and Lying read the result from the agent and
 * the body. Ends of effects are pinned by stopping one frame early, checking that nothing has
 * changed, and stepping once more. The overlap tests depend on whether the first 0.2 seconds are
 * over, which the motor's spell flag shows.
 */
namespace Rankrunner.Game.Tests;

/// <summary>Knock-back (0.2 s + 3 s lying) and freeze (3 s), and what a new effect does while another runs.</summary>
public class EnemiesEffectsTests
{
    const int FramesPerSecond = 60;

    /// <summary>
    /// Rounds because the differences are not exact in floating point: 0.2 - 1/60 must give 11
    /// frames, and cutting off 10.999 would give 10.
    /// </summary>
    static void Seconds(EnemiesFixture f, double s) => f.T.Step((int)Math.Round(s * FramesPerSecond));

    /// <summary>
    /// Steps once so that the enemy has started before the test acts. The hero stands at z = -10
    /// and the enemy at the origin, so a push away from the hero goes toward +z. The caller
    /// disposes the fixture.
    /// </summary>
    static (EnemiesFixture F, Enemy E) Level(float hp = 500, bool boss = false)
    {
        var f = new EnemiesFixture();
        f.Hero.Transform.Position = new Vector3(0, 0, -10);
        var e = f.MakeEnemy(Vector3.Zero, hp: hp, boss: boss);
        f.T.Step();
        return (f, e);
    }

    // As the ice shot does it: its own 25 damage (which makes the enemy chase), then the freeze.
    static void IceShot(Enemy e)
    {
        e.Motor.DamageToEnemy(25);
        e.Motor.IceSpell();
    }

    /// <summary>
    /// Agent and physics must not both move the body, so the two switches change together. An enemy
    /// with just one of them changed is neither Walking nor Lying and fails both checks.
    /// </summary>
    static bool Walking(Enemy e) => e.Agent.Enabled && e.Body.IsKinematic;
    static bool Lying(Enemy e) => !e.Agent.Enabled && !e.Body.IsKinematic;

    [Fact]
    public void KnockBack_Deals50_PushesAwayFromTheHero_LiesFor3Point2Seconds()
    {
        var (f, e) = Level();
        using var _ = f;
        e.Motor.WindSpell();
        Assert.Equal(450f, e.Hp.hpEnemy);
        Assert.True(e.Motor.agressiveMode);
        Assert.True(e.Motor.spell);
        Assert.True(Lying(e));
        // Away from the hero (at -z) with a lift: (0, 0.2, 1) × 300 as a change of momentum.
        Assert.True(Vector3.Distance(new Vector3(0, 60, 300) / EnemiesFixture.Mass, e.Body.Velocity) < 1e-3f);

        // 11 frames here and one more below make the 12 of the first phase. After it the flag
        // drops, but the enemy stays down for another 180 frames.
        Seconds(f, 0.2 - 1.0 / 60);
        Assert.True(e.Motor.spell);
        f.T.Step();
        Assert.False(e.Motor.spell);
        Assert.True(Lying(e));
        Seconds(f, 3.0 - 1.0 / 60);
        Assert.True(Lying(e));
        f.T.Step();
        Assert.True(Walking(e));
    }

    [Fact]
    public void Boss_KnockBackOnlyDamages_IceDoesNothing()
    {
        var (f, e) = Level(boss: true);
        using var _ = f;
        e.Motor.WindSpell();
        Assert.Equal(450f, e.Hp.hpEnemy);
        Assert.True(e.Motor.agressiveMode);
        // A boss takes the damage and turns aggressive but stays under its agent's control, with
        // no push and no spell flag.
        Assert.True(Walking(e));
        Assert.Equal(Vector3.Zero, e.Body.Velocity);
        Assert.False(e.Motor.spell);

        IceShot(e);
        // 450 - 25: the shot's own damage counts, while the freeze is refused.
        Assert.Equal(425f, e.Hp.hpEnemy);
        Assert.False(e.Ice.ActiveSelf);
        Assert.Equal(e.Motor.speed, e.Agent.Speed);
    }

    [Fact]
    public void KnockBack_KillsAWeakEnemy_WhichIsStillPushed_AndLeavesItsBodyWhereItStood()
    {
        var (f, e) = Level(hp: 50);
        using var _ = f;
        e.Motor.WindSpell();
        Assert.True(e.Hp.alreadydead);
        // Checked before the next step, while the dead enemy's object still exists.
        Assert.True(e.Body.Velocity.Z > 0f);
        Assert.Equal(Vector3.Zero, f.T.Scene.RootObjects.Single(o => o.Name == "DeadBody").Transform.Position);
        f.T.Step();
        Assert.False(e.Obj.Exists());
    }

    [Fact]
    public void TwoKnockBacksWithinTheFirstPhase_Deal50Once_PushFromWhereTheEnemyIs()
    {
        var (f, e) = Level();
        using var _ = f;
        e.Motor.WindSpell();
        Seconds(f, 0.1);
        e.Obj.Transform.Position = new Vector3(1, 0, -10); // carried off to the hero's right
        // Clears what is left of the first push, so the velocity below comes from the second one
        // alone.
        e.Body.Velocity = Vector3.Zero;
        e.Motor.WindSpell();
        // The first phase is still running, so the second hit pushes again without a second 50.
        // The new direction is (1, 0.2, 0) × 300.
        Assert.Equal(450f, e.Hp.hpEnemy);
        Assert.True(Lying(e));
        Assert.True(Vector3.Distance(new Vector3(300, 60, 0) / EnemiesFixture.Mass, e.Body.Velocity) < 1e-3f);
        // The first knock-back was replaced: the enemy gets up 3.2 s after the second.
        Seconds(f, 3.2 - 1.0 / 60);
        Assert.True(Lying(e));
        f.T.Step();
        Assert.True(Walking(e));
    }

    [Fact]
    public void KnockBackOneSecondAfterAnother_Deals50Again_AndTheFirstOneEndsTheFlight()
    {
        var (f, e) = Level();
        using var _ = f;
        e.Motor.WindSpell();
        Seconds(f, 1);
        // The first phase ended at 0.2 seconds, so this one counts as a new hit: 500 - 50 - 50 =
        // 400. It does not cancel the first, whose end at 3.2 seconds gets the enemy up early.
        e.Motor.WindSpell();
        Assert.Equal(400f, e.Hp.hpEnemy);
        Seconds(f, 2.2 - 1.0 / 60);
        Assert.True(Lying(e));
        f.T.Step(); // 3.2 s after the first
        Assert.True(Walking(e));
        // Runs to 4.7 seconds, past the second knock-back's own end at 4.2.
        Seconds(f, 1.5);
        Assert.True(Walking(e)); // the second one's end changes nothing more
        Assert.False(e.Motor.spell);
    }

    [Fact]
    public void KnockBackOnAFrozenEnemy_EndsTheFreezeAtOnce_WithoutDamage()
    {
        var (f, e) = Level();
        using var _ = f;
        IceShot(e);
        Assert.True(e.Ice.ActiveSelf);
        Assert.Equal(0f, e.Agent.Speed);
        Seconds(f, 1);
        e.Motor.WindSpell();
        Assert.False(e.Ice.ActiveSelf);
        // 500 - 25: the ice shot is the only damage. The knock-back breaks the ice and throws the
        // enemy but takes no health.
        Assert.Equal(475f, e.Hp.hpEnemy);
        Assert.Equal(e.Motor.speed, e.Agent.Speed);
        Assert.True(Lying(e));
        Assert.True(e.Motor.spell);
        // Reaches 4.2 seconds, beyond the 3 at which the broken freeze would have ended, so a
        // leftover of it would show.
        Seconds(f, 3.2);
        Assert.True(Walking(e));
        Assert.False(e.Ice.ActiveSelf);
        Assert.Equal(e.Motor.speed, e.Agent.Speed);
    }

    [Fact]
    public void IceOnIce_StaysFrozenThreeSecondsFromTheNewShot()
    {
        var (f, e) = Level();
        using var _ = f;
        IceShot(e);
        Seconds(f, 1);
        // Restarts the three seconds, moving the end from 3 to 4 seconds after the first shot.
        IceShot(e);
        Assert.True(e.Ice.ActiveSelf);
        Seconds(f, 2.5); // 3.5 s after the first shot
        Assert.True(e.Ice.ActiveSelf);
        Assert.Equal(0f, e.Agent.Speed);
        Assert.True(e.Motor.spell);
        Seconds(f, 0.5);
        Assert.False(e.Ice.ActiveSelf);
        Assert.Equal(e.Motor.speed, e.Agent.Speed);
        Assert.False(e.Motor.spell);
        Assert.True(Walking(e));
    }

    [Fact]
    public void IceOneSecondIntoAKnockBack_FreezesInFlight_AndHoldsTheEnemyUntilFourSeconds()
    {
        var (f, e) = Level();
        using var _ = f;
        e.Motor.WindSpell();
        Seconds(f, 1);
        // The first phase is over, so the freeze does not cancel the knock-back. Both run on, and
        // each ends at its own time.
        IceShot(e);
        Assert.True(e.Ice.ActiveSelf);
        Assert.True(Lying(e));
        Seconds(f, 2.2); // 3.2 s: the knock-back ends, the freeze does not
        // The agent is back in charge, but its speed of 0 holds the enemy until the freeze ends at
        // 1 + 3 = 4 seconds.
        Assert.True(Walking(e));
        Assert.Equal(0f, e.Agent.Speed);
        Assert.True(e.Ice.ActiveSelf);
        Seconds(f, 0.8); // 4 s
        Assert.False(e.Ice.ActiveSelf);
        Assert.Equal(e.Motor.speed, e.Agent.Speed);
    }

    [Fact]
    public void IceInTheFirstPhase_EndsTheKnockBackAtOnce()
    {
        var (f, e) = Level();
        using var _ = f;
        e.Motor.WindSpell();
        Seconds(f, 0.1);
        IceShot(e);
        // Within the first 0.2 seconds the freeze replaces the knock-back: the enemy is upright at
        // once, without the 3 seconds on the ground.
        Assert.True(Walking(e));
        Assert.Equal(0f, e.Agent.Speed);
        Seconds(f, 3);
        Assert.Equal(e.Motor.speed, e.Agent.Speed);
        Assert.True(Walking(e));
    }

    [Fact]
    public void FrozenEnemy_StaysPut_ButTurnsAndStrikesAHeroInReach()
    {
        var (f, e) = Level();
        using var _ = f;
        e.Motor.agressiveMode = true;
        f.Hero.Transform.Position = new Vector3(1, 0, 0);
        IceShot(e);
        // Set by hand to put the hero within the stopping distance of 1.
        e.Agent.RemainingDistance = 0.5f;
        f.T.Step();
        Assert.Equal(0f, e.Agent.Speed);
        Assert.True(e.Attack);
        Assert.True(e.Obj.Transform.Forward.X > 0f);
    }

    [Fact]
    public void Effects_PauseWithTheGame()
    {
        var (f, e) = Level();
        using var _ = f;
        var other = f.MakeEnemy(new Vector3(20, 0, 0));
        f.T.Step();
        e.Motor.WindSpell();
        IceShot(other);
        Seconds(f, 1);
        f.T.Host.Time.TimeScale = 0f;
        // Thirty seconds of frames at time scale 0 must not use up any of either effect.
        Seconds(f, 30);
        Assert.True(Lying(e));
        Assert.True(other.Ice.ActiveSelf);
        f.T.Host.Time.TimeScale = 1f;
        // Game time is now one frame short of 3.2 seconds, past the end of the freeze but not of
        // the knock-back.
        Seconds(f, 2.2 - 1.0 / 60);
        Assert.True(Lying(e));
        Assert.False(other.Ice.ActiveSelf); // the freeze ended at 3 s of game time
        f.T.Step();
        Assert.True(Walking(e));
    }

    [Fact]
    public void KnockBack_ThrowsTheBodyThroughThePhysicsWorld_AndItGetsUpWhereItLanded()
    {
        var (f, e) = Level();
        using var _ = f;
        // The other tests need no ground. Here the body must land on something and the agent needs
        // a mesh to walk on afterwards.
        f.Floor();
        f.Hero.Transform.Position = new Vector3(0, 0, -20);
        f.T.Step();
        e.Motor.WindSpell();
        Seconds(f, 1);
        var flown = e.Obj.Transform.Position;
        Assert.True(flown.Z > 2f, $"pushed away from the hero, now at {flown}");
        Seconds(f, 2.2 - 1.0 / 60);
        Assert.True(Lying(e));
        var landed = e.Obj.Transform.Position;
        Assert.InRange(landed.Y, -0.05f, 0.1f);
        f.T.Step();
        Assert.True(Walking(e));
        // Up again, it walks on toward the hero from where it lies: no jump back to where it was hit.
        var prev = e.Obj.Transform.Position;
        Assert.True(Vector3.Distance(landed, prev) < 0.2f, $"got up at {prev}, landed at {landed}");
        for (int i = 0; i < 60; i++)
        {
            f.T.Step();
            var now = e.Obj.Transform.Position;
            // No frame may cover more than the walking speed allows, plus a small tolerance, which
            // rules out a jump.
            Assert.True(Vector3.Distance(prev, now) <= e.Motor.speed / 60f + 0.01f);
            prev = now;
        }
        Assert.True(prev.Z < landed.Z - 1f);
    }
}
