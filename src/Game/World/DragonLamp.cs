using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>The dragon lamp's effect, made at its point on every call.</summary>
public class DragonLamp : Component
{
    public SceneObject? point;
    public Template? pref;

    public void InstPref()
    {
        if (pref is null || point is null) return;
        Instantiate(pref, point.Transform.Position, point.Transform.Rotation);
    }
}
