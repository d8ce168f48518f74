using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>
/// Quick taps of the attack button with the shipped hero in the sandbox, at 60 frames a second: a ranged weapon
/// fires exactly one shot for a tap let go before its firing moment, and nothing of a tap outlives the weapon,
/// the sniper view or the hero's controls.
/// </summary>
public class HeroTapTests
{
    // Firing moments of the hero's clips, in frames of 1/60 s: the bow's draw at 0.4 s, the shotgun's shot at
    // 0.3 s, the rifle's round at 0.6 s.
    const int BowShot = 24, ShotGunShot = 18, AwpRound = 36;

    sealed class Sandbox : IDisposable
    {
        public readonly TestHost T;
        public readonly GameController Gc;
        public readonly PlayerMotor Pm;
        readonly SceneObject _blast;
        readonly HashSet<SceneObject> _arrows = new();
        bool _blastWasOut;

        public int Arrows => _arrows.Count;
        public int Blasts { get; private set; }

        public Sandbox(string? weapon)
        {
            T = ShippedContent.Load("Sandbox");
            Gc = T.Scene.FindWithTag("GameController")!.GetComponent<GameController>()!;
            Pm = T.Scene.FindWithTag("Player")!.GetComponent<PlayerMotor>()!;
            _blast = Pm.Transform.Find("ShotGun/Blast")!.SceneObject;
            if (weapon is not null) T.Tap(weapon);
            Step(2);
        }

        /// <summary>Frames, counting every arrow that appears and every time the shotgun's blast comes out.</summary>
        public void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                T.Step();
                foreach (var root in T.Scene.RootObjects)
                    if (root.Name == "Arrow") _arrows.Add(root);
                bool out_ = _blast.ActiveInHierarchy;
                if (out_ && !_blastWasOut) Blasts++;
                _blastWasOut = out_;
            }
        }

        /// <summary>Steps until the condition holds; the frames it took, or -1.</summary>
        public int StepUntil(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i <= maxFrames; i++)
            {
                if (condition()) return i;
                Step();
            }
            return -1;
        }

        /// <summary>Attack held for <paramref name="frames"/> frames, then let go (0: both in one frame).</summary>
        public void Attack(int frames)
        {
            T.Press("Attack");
            Step(frames);
            T.Release("Attack");
        }

        public void Dispose() => T.Dispose();
    }

    [Theory]
    [InlineData("Bow", 1, 10, 1)]
    [InlineData("Bow", 1, 1, 1)]
    [InlineData("Bow", 1, 0, 1)]
    [InlineData("Bow", 1, 100, 2)]
    [InlineData("ShotGun", 2, 10, 1)]
    [InlineData("ShotGun", 2, 0, 1)]
    [InlineData("ShotGun", 2, 80, 2)]
    public void RangedWeapon_ATapFiresOnce_AndAHeldPressKeepsFiring(string weapon, int slot, int frames, int shots)
    {
        using var s = new Sandbox(weapon);
        int before = s.Gc.ammoCount[slot];
        bool tap = shots == 1;

        s.Attack(frames);
        s.Step();
        // Let go before the firing moment, the attack goes on up to it; after a shot it ends at once.
        Assert.Equal(tap, s.Pm.attackNow);
        Assert.True(s.StepUntil(() => !s.Pm.attackNow, BowShot) >= 0, "the attack never ended");
        s.Step(150);

        Assert.Equal(before - shots, s.Gc.ammoCount[slot]);
        Assert.Equal(weapon == "Bow" ? shots : 0, s.Arrows);
        Assert.Equal(weapon == "ShotGun" ? shots : 0, s.Blasts);
        Assert.Equal(slot + 1, s.Pm.typeAttack);
        Assert.Equal("Idle", s.Pm.anim!.CurrentState);
    }

    /// <summary>
    /// Tap after tap, the next press coming as soon as the last shot has gone (in the very next frame for a gap
    /// of 0): every press starts the clip afresh, so its shot comes at the clip's firing moment, never a loop late.
    /// </summary>
    [Theory]
    [InlineData("Bow", 1, BowShot)]
    [InlineData("ShotGun", 2, ShotGunShot)]
    public void TapAfterTap_EachStartsTheClipAfresh_AndFiresOnce(string weapon, int slot, int firing)
    {
        using var s = new Sandbox(weapon);
        int before = s.Gc.ammoCount[slot];
        int[] gaps = { 0, 1, 4, 0, 20 };
        foreach (int gap in gaps)
        {
            int ammo = s.Gc.ammoCount[slot];
            s.Attack(10);
            int frames = 10 + s.StepUntil(() => s.Gc.ammoCount[slot] < ammo, 3 * firing);
            Assert.InRange(frames, firing - 1, firing + 1);
            Assert.False(s.Pm.attackNow);
            s.Step(gap);
        }
        s.Step(120);
        Assert.Equal(before - gaps.Length, s.Gc.ammoCount[slot]);
        Assert.Equal(weapon == "Bow" ? gaps.Length : 0, s.Arrows);
    }

    [Fact]
    public void Rifle_ATapOpensTheScope_AndATapInsideFiresOneRound()
    {
        using var s = new Sandbox("Awp");
        s.Attack(10);
        s.Step(30);
        Assert.True(s.Pm.awpCam);
        Assert.True(s.Gc.aim!.ActiveSelf);
        Assert.False(s.Pm.attackNow);
        Assert.Equal(3, s.Gc.ammoCount[3]);

        // Inside, the check of the ammunition at the top of the clip is not the shot: the tap waits for the round.
        s.Attack(10);
        s.Step(5);
        Assert.True(s.Pm.attackNow);
        int frames = 15 + s.StepUntil(() => s.Gc.ammoCount[3] == 2, AwpRound);
        Assert.InRange(frames, AwpRound - 1, AwpRound + 1);
        s.Step();
        Assert.False(s.Pm.attackNow);

        s.Step(150);
        Assert.Equal(2, s.Gc.ammoCount[3]);
        Assert.True(s.Pm.awpCam);
    }

    [Theory]
    [InlineData("Sword")]
    [InlineData(null)]
    public void SwordOrEmptyHands_ReleasingStopsAtOnce(string? weapon)
    {
        using var s = new Sandbox(weapon);
        if (weapon is null) s.Pm.typeAttack = 0;
        s.T.Axes(0f, 1f);
        s.Attack(10);
        Assert.True(s.Pm.attackNow);
        Assert.Equal(Vector3.Zero, s.Pm.myBody!.Velocity with { Y = 0f });
        s.Step();
        Assert.False(s.Pm.attackNow);
        s.Step();
        Assert.Equal("Run", s.Pm.anim!.CurrentState);
        Assert.True(s.Pm.myBody.Velocity.Z > 1f);
    }

    [Fact]
    public void LeavingTheScope_DropsATapWaitingForItsRound()
    {
        using var s = new Sandbox("Awp");
        s.Attack(10);
        s.Step(30);
        s.Attack(10);
        s.Step(2);
        Assert.True(s.Pm.AttackLatched);

        s.T.Tap("AimClose");
        s.Step();
        Assert.False(s.Pm.awpCam);
        Assert.False(s.Pm.attackNow);
        Assert.False(s.Pm.AttackLatched);
        s.Step(150);
        Assert.False(s.Pm.awpCam);
        Assert.Equal(3, s.Gc.ammoCount[3]);
    }

    [Theory]
    [InlineData("Bow", 1, "Sword")]
    [InlineData("Bow", 1, "Awp")]
    [InlineData("ShotGun", 2, "Bow")]
    public void ChangingWeapon_DropsATapWaitingForItsShot(string weapon, int slot, string next)
    {
        using var s = new Sandbox(weapon);
        int before = s.Gc.ammoCount[slot];
        s.Attack(5);
        s.Step(2);
        Assert.True(s.Pm.AttackLatched);

        s.T.Tap(next);
        s.Step();
        Assert.False(s.Pm.attackNow);
        Assert.False(s.Pm.AttackLatched);
        s.Step(150);
        Assert.Equal(before, s.Gc.ammoCount[slot]);
        Assert.Equal(0, s.Arrows + s.Blasts);
        Assert.False(s.Pm.awpCam);
        Assert.Equal("Idle", s.Pm.anim!.CurrentState);
    }

    /// <summary>
    /// A hero whose controls a trap took (its motor switched off) shoots no more: neither a tap that was waiting,
    /// nor a press held when it was caught and let go afterwards. The animator goes on while the motor is off.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DisabledHero_FiresNoWaitingTap_NorAPressLetGoWhileCaught(bool tapFirst)
    {
        using var s = new Sandbox("Bow");
        s.T.Press("Attack");
        s.Step(5);
        if (tapFirst)
        {
            s.T.Release("Attack");
            s.Step();
            Assert.True(s.Pm.AttackLatched);
        }
        s.Pm.Enabled = false;
        if (!tapFirst) s.T.Release("Attack");
        s.Step();
        Assert.False(s.Pm.attackNow);
        s.Step(150);
        s.Pm.Enabled = true;
        s.Step(150);
        Assert.Equal(0, s.Arrows);
        Assert.Equal(10, s.Gc.ammoCount[1]);
        Assert.False(s.Pm.attackNow);
    }

    [Theory]
    [InlineData("Bow", 1)]
    [InlineData("ShotGun", 2)]
    public void EmptyWeapon_ATapEndsAtTheFiringMoment_WithTheNotice(string weapon, int slot)
    {
        using var s = new Sandbox(weapon);
        s.Gc.ammoCount[slot] = 0;
        s.Attack(5);
        s.Step(2);
        Assert.True(s.Pm.attackNow);
        Assert.True(s.StepUntil(() => !s.Pm.attackNow, BowShot) >= 0, "the empty weapon's tap never ended");
        Assert.Equal(0, s.Pm.typeAttack);
        Assert.Equal(1, s.Gc.Notices("HudNoAmmo"));
        s.Step(60);
        Assert.Equal(0, s.Arrows);
    }
}
