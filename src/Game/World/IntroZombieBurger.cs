using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>The intro zombie's throw: a burger at its hand on every call.</summary>
public class IntroZombieBurger : Component
{
    public SceneObject? shootP;
    public Template? prefubBurger;

    public void ShootBoorger()
    {
        if (prefubBurger is null || shootP is null) return;
        Instantiate(prefubBurger, shootP.Transform.Position, shootP.Transform.Rotation);
    }
}
