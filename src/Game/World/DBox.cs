using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>A crate: any of the hero's attacks breaks it into debris, and one time in three it drops a pickup.</summary>
public class DBox : Component
{
    public Template? destrPref;
    public Template?[] ammoPrefs = Array.Empty<Template?>();

    /// <summary>Breaks the box. Two hits in one frame break it twice: two sets of debris, two chances of a drop.</summary>
    public void DestroyBox()
    {
        var position = Transform.Position;
        if (destrPref is not null) Instantiate(destrPref, position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity);
        if (Random.Range(0, 3) == 1 && ammoPrefs.Length > 0)
        {
            var drop = ammoPrefs[Random.Range(0, ammoPrefs.Length)];
            if (drop is not null) Instantiate(drop, position, Quaternion.Identity);
        }
        Destroy(SceneObject);
    }
}
