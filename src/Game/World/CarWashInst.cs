using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.World;

/// <summary>The car wash: each wash makes its copy and counts as one enemy defeated, worth no experience.</summary>
public class CarWashInst : Component
{
    public SceneObject? point;
    public Template? goPref;
    [NotContent] public GameController? gc;

    protected override void Start() => gc = FindWithTag("GameController")?.GetComponent<GameController>();

    public void InstGO()
    {
        if (goPref is not null && point is not null)
            Instantiate(goPref, point.Transform.Position, point.Transform.Rotation);
        gc?.EnemyDead(0);
    }
}
