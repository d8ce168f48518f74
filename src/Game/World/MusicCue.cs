using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.World;

/// <summary>
/// Brings its own piece over the scene's music while its object is on: the results sting while the results
/// show, the boss piece while a boss is within <see cref="range"/> of the hero (0: whenever on). A boss that
/// dies or a panel that closes lets go, and the scene's piece fades back.
/// </summary>
public class MusicCue : Component
{
    public string piece = "";
    public float range;

    MusicTrack? _track;
    SceneObject? _hero;
    bool _holding;

    protected override void Start()
    {
        var scene = Host.Scenes.Active;
        if (scene is null) return;
        foreach (var root in scene.RootObjects)
            if ((_track = root.GetComponentInChildren<MusicTrack>()) is not null) break;
    }

    protected override void Update()
    {
        if (_track is null) return;
        bool want = true;
        if (range > 0f)
        {
            if (!_hero.Exists()) _hero = FindWithTag("Player");
            want = _hero is not null && Vector3.DistanceSquared(_hero.Transform.Position, SceneObject.Transform.Position) <= range * range;
        }
        if (want == _holding) return;
        _holding = want;
        if (want) _track.Hold(piece);
        else _track.Release(piece);
    }

    protected override void OnDisable()
    {
        if (!_holding) return;
        _holding = false;
        _track?.Release(piece);
    }
}
