using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Enemies;
using Rankrunner.Game.World;

namespace Rankrunner.Game.Hero;

/// <summary>The hero's ranged weapons, fired at the moments their attack animations give.</summary>
public partial class PlayerMotor
{
    /// <summary>How far the sniper rifle reaches, in world units.</summary>
    public const float SniperRange = 1000f;

    public const int SniperDamage = 100;

    /// <summary>Rounds left for the weapon in hand; a weapon is loaded with at least one.</summary>
    int AmmoInHand => gc is null ? 0 : gc.ammoCount[typeAttack - 1];

    /// <summary>Found empty: the notice shows and the hero is left with nothing in hand until it picks a weapon.</summary>
    void DropEmptyWeapon()
    {
        gc?.NoAmmo();
        StopAttack();
        typeAttack = 0;
    }

    void PayOneRound()
    {
        if (gc is null) return;
        gc.AddArsenalAmmo(typeAttack - 1, -1);
        gc.WeaponAmmoCount(typeAttack - 1);
    }

    /// <summary>The bow's firing moment: an arrow leaves the shoot point along its facing.</summary>
    public void BowShoot()
    {
        if (AmmoInHand < 1)
        {
            DropEmptyWeapon();
            return;
        }
        if (arrowPref is not null && shootPoint is not null)
            Instantiate(arrowPref, shootPoint.Transform.Position, shootPoint.Transform.Rotation);
        PayOneRound();
        FiringMoment();
    }

    /// <summary>The shotgun's firing moment only pays the shell: the blast volume of the attack does the hitting.</summary>
    public void ShotGunShot()
    {
        if (AmmoInHand >= 1)
        {
            PayOneRound();
            Voice(shotgunBlast, 0.9f);
            FiringMoment();
            return;
        }
        DropEmptyWeapon();
    }

    /// <summary>
    /// Opens the sniper view, or, already in it, closes it when the rifle has run dry. Inside the view this is only
    /// the ammunition check at the top of the clip, not the shot: a tap waits on for <see cref="AwpShoot"/>.
    /// </summary>
    public void AwpCam()
    {
        if (awpCam)
        {
            if (AmmoInHand >= 1) return;
            DropEmptyWeapon();
            AWPCLOSE();
            gc?.AimOff();
            return;
        }
        // Looking through the scope is free and is this press's shot: the next press fires.
        awpCam = true;
        cameraMain?.AWPShoot();
        _firedSincePress = true;
        StopAttack();
    }

    /// <summary>One sniper round along the ray through the crosshair; a miss still costs the round.</summary>
    public void AwpShoot()
    {
        if (!awpCam) return;
        FiringMoment();
        if (AmmoInHand < 1) return;
        PayOneRound();
        // The crack, then the bolt worked for the next round, in one clip.
        Voice(rifleShot, 0.9f);

        if (!SniperRay(out var origin, out var direction)) return;
        // Only solid things stop the round: pickups, turret ranges and hazard volumes are shot through.
        bool struck = Host.Physics.Raycast(origin, direction, SniperRange, out var hit);
        lastShot = new SniperShot(origin, struck ? hit.Point : origin + direction * SniperRange, struck, Host.Time.FrameCount);
        if (!struck) return;

        var target = hit.SceneObject;
        if (target.CompareTag("Enemy")) target.GetComponent<EnemyMotor>()?.DamageToEnemy(SniperDamage);
        if (target.CompareTag("DBox")) target.GetComponent<DBox>()?.DestroyBox();
        if (target.CompareTag("AimPoint") && target.GetComponent<Animator>() is { } reaction) reaction.Enabled = true;
    }

    /// <summary>The last sniper round fired: where it left, where it stopped, whether it struck something solid.</summary>
    [NotContent] public SniperShot? lastShot;

    /// <summary>The ray through the crosshair that a sniper round would take now; false without a camera.</summary>
    public bool SniperRay(out Vector3 origin, out Vector3 direction)
    {
        origin = direction = default;
        var cam = Host.MainCamera;
        if (cam is null) return false;
        var screen = Host.Screen;
        // The crosshair stands in the middle of the HUD, which a banner at the top pushes down.
        int inset = Math.Clamp(screen.TopInset, 0, screen.Height);
        var crosshair = new Vector2(screen.Width / 2, inset + (screen.Height - inset) / 2);
        (origin, direction) = cam.ScreenPointToRay(crosshair, screen.Width, screen.Height);
        return true;
    }
}
