using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>Makes one more copy of its template at its point on every call.</summary>
public class InstGO : Component
{
    public SceneObject? pointInst;
    public Template? prefGo;

    public void InstGOvoid()
    {
        if (prefGo is null || pointInst is null) return;
        Instantiate(prefGo, pointInst.Transform.Position, pointInst.Transform.Rotation);
    }
}
