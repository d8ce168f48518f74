using System.Collections;
using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// Knock-back and freeze, with the rules for effects that overlap. <see cref="spell"/> marks the moments
/// (a knock-back's first 0.2 s, a whole freeze) in which a new effect first cancels the running one; in a
/// knock-back's second phase a new effect runs beside it. Bosses are pushed by nothing and never freeze.
/// </summary>
public partial class EnemyMotor
{
    public const int KnockBackDamage = 50;
    public const float KnockBackLift = 0.2f;
    public const float KnockBackStrength = 300f;
    public const float KnockBackFirstPhase = 0.2f;
    public const float KnockBackSecondPhase = 3f;
    public const float FreezeTime = 3f;

    // Waits never change: one instance each serves every enemy and every effect.
    static readonly WaitForSeconds FirstPhaseWait = new(KnockBackFirstPhase);
    static readonly WaitForSeconds SecondPhaseWait = new(KnockBackSecondPhase);
    static readonly WaitForSeconds FreezeWait = new(FreezeTime);

    /// <summary>A blast: 50 damage and a push away from the hero; the enemy lies in the physics world for 3.2 s.</summary>
    public void WindSpell()
    {
        if (boss)
        {
            DamageToEnemy(KnockBackDamage);
            return;
        }
        // A second blast within the first 0.2 s of a knock-back, or one on a frozen enemy, replaces that effect
        // and deals no damage of its own.
        if (spell) CancelEffects();
        else DamageToEnemy(KnockBackDamage);

        StartRoutine(Wind());

        if (rb is null || !target.Exists()) return;
        Vector3 away = Vec.Normalized(Transform.Position - target.Transform.Position);
        rb.AddImpulse((away + new Vector3(0f, KnockBackLift, 0f)) * KnockBackStrength);
    }

    /// <summary>An ice shot: the enemy stands still in its ice block for 3 s (again 3 s from a new shot).</summary>
    public void IceSpell()
    {
        if (boss) return;
        if (spell) CancelEffects();
        StartRoutine(Freez());
    }

    /// <summary>Stops whatever effect runs and gives the enemy back its normal walking state.</summary>
    void CancelEffects()
    {
        StopAllRoutines();
        SetWalking(true);
        if (_agent is not null) _agent.Speed = speed;
        iceCube?.SetActive(false);
    }

    IEnumerator Wind()
    {
        spell = true;
        SetWalking(false);
        yield return FirstPhaseWait;
        spell = false;
        yield return SecondPhaseWait;
        SetWalking(true);
    }

    IEnumerator Freez()
    {
        spell = true;
        if (_agent is not null) _agent.Speed = 0f;
        iceCube?.SetActive(true);
        yield return FreezeWait;
        iceCube?.SetActive(false);
        if (_agent is not null) _agent.Speed = speed;
        spell = false;
    }

    /// <summary>
    /// Walking: agent on, body kinematic. Lying: agent off, body free for gravity, collisions and the push.
    /// An agent switched on again carries on from wherever the push left the body, on the mesh there: the
    /// enemy gets up where it landed instead of jumping back to where it was hit.
    /// </summary>
    void SetWalking(bool walking)
    {
        if (_agent is not null) _agent.Enabled = walking;
        if (rb is not null) rb.IsKinematic = walking;
    }
}
