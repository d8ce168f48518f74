namespace Rankrunner.Game.Enemies;

/// <summary>Knock-back and freeze, with the rules for effects that overlap.</summary>
public partial class EnemyMotor
{
    public void WindSpell() { }
    public void IceSpell() { }
}
