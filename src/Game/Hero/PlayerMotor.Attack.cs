namespace Rankrunner.Game.Hero;

/// <summary>
/// The attack button's press and release. A held press attacks for as long as it is held; a ranged weapon let go
/// before its firing moment (the bow's draw, the shotgun's shot, the rifle's scope or round) keeps
/// <see cref="attackNow"/> up until that moment, so a quick tap fires exactly once.
/// </summary>
public partial class PlayerMotor
{
    // Runtime state of the press: private, so content cannot set it and copies start without it.
    bool _firedSincePress;
    bool _latched;
    bool _freshPress;

    /// <summary>True while a tap let go early waits for its weapon's firing moment.</summary>
    internal bool AttackLatched => _latched;

    /// <summary>The attack button went down.</summary>
    internal void PressAttack()
    {
        // A press while a tap still waits joins it: the coming shot is this press's too.
        _freshPress = !attackNow;
        _firedSincePress = false;
        _latched = false;
        attackNow = true;
    }

    /// <summary>The attack button came up: the sword stops at once, a ranged weapon only once it has fired.</summary>
    internal void ReleaseAttack()
    {
        bool ranged = typeAttack >= 2 && typeAttack < AttackStates.Length;
        if (attackNow && ranged && !_firedSincePress && IsActiveAndEnabled)
        {
            _latched = true;
            return;
        }
        StopAttack();
    }

    /// <summary>A firing operation ran: the press has had its shot, and a tap waiting for it is over.</summary>
    void FiringMoment()
    {
        _firedSincePress = true;
        if (_latched) StopAttack();
    }

    void StopAttack()
    {
        attackNow = false;
        _latched = false;
        // Switched off (caught by a trap), the frame step that lowers the clip's flags does not run, and the
        // animator would go on calling the firing operations.
        if (!IsActiveAndEnabled) LowerAttackFlags();
    }

    protected override void OnDisable()
    {
        // No tap outlives the hero's controls: it must not fire later by surprise.
        if (_latched)
        {
            attackNow = false;
            _latched = false;
            LowerAttackFlags();
        }
        _freshPress = false;
    }

    /// <summary>
    /// A new press starts the weapon's clip from its beginning. The animator goes back to idle as soon as it sees
    /// the attack lowered, but a press in the frame right after a tap's shot comes before it has looked.
    /// </summary>
    void RestartAttackClip()
    {
        if (anim is null || typeAttack < 1 || typeAttack >= AttackStates.Length) return;
        string state = AttackStates[typeAttack];
        if (anim.CurrentState == state) anim.Play(state);
    }

    void LowerAttackFlags()
    {
        if (anim is null) return;
        anim.SetBool(_swordId, false);
        anim.SetBool(_bowId, false);
        anim.SetBool(_shotGunId, false);
        anim.SetBool(_awpId, false);
    }
}
