using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>Counts an enemy as gone without a death and without experience (bound in content).</summary>
public class EnemyCountMinus : Component
{
    [NotContent] public Level.GameController? gc;

    protected override void Start() => gc = FindWithTag("GameController")?.GetComponent<Level.GameController>();

    // Content may call it before this start hook has run (start hooks run in the engine's own order).
    public void EnemyMinus() => (gc ?? FindWithTag("GameController")?.GetComponent<Level.GameController>())?.EnemyDead(0);
}
