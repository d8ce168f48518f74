using System.Numerics;
using Rankrunner.Engine;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Runs;

/// <summary>
/// The ghost: a see-through copy of the hero's look running the level's best run beside the player, at the
/// same level time (on the level core, beside the <see cref="GameController"/>). It has no body, volume or
/// agent, so it touches nothing and nothing finds it; the player's Ghost option hides it at once.
/// </summary>
public class GhostRunner : Component
{
    public Template? figure;
    public Rgba tint = new(150, 215, 255, 255);

    /// <summary>How much of the figure shows, 0 to 1; the window draws it in the see-through pass.</summary>
    public float opacity = 0.45f;

    [NotContent] public SceneObject? ghost;

    GameController? _gc;
    GhostTrack? _track;
    Animator? _animator;
    Vector3 _last;
    int _optionsSeen = -1;

    public GhostTrack? Track => _track;

    protected override void Start()
    {
        _gc = GetComponent<GameController>();
        if (figure is null || _gc is null || SceneObject.Scene is not { } scene) return;
        var best = new RunStore(Host.Settings.DataDir, Host.Log).Best(scene.Name, Host.Recorder.ContentVersion);
        if (best is null) return;
        try
        {
            _track = GhostTrack.Read(best);
        }
        catch (FormatException e)
        {
            Host.Log.Warn($"The best run of {scene.Name} has a damaged path ({e.Message}); no ghost runs.");
            return;
        }
        var at = _track.PlaceAt(0f, out float yaw);
        ghost = Instantiate(figure, at, Rotation3.Euler(new Vector3(0f, yaw, 0f)));
        ghost.Name = "Ghost";
        Dress(ghost);
        _animator = ghost.GetComponent<Animator>();
        _last = at;
        Place(0f);
    }

    protected override void Update()
    {
        if (!ghost.Exists() || _gc is null) return;
        if (Host.Options.Version != _optionsSeen)
        {
            _optionsSeen = Host.Options.Version;
            ghost.SetActive(Host.Options.Ghost);
        }
        if (ghost.ActiveSelf) Place(_gc.timer);
    }

    /// <summary>Puts the ghost where the best run's hero was at this level time; it runs while it moves.</summary>
    public void Place(float time)
    {
        if (_track is null || !ghost.Exists()) return;
        var at = _track.PlaceAt(time, out float yaw);
        ghost.Transform.SetPositionAndRotation(at, Rotation3.Euler(new Vector3(0f, yaw, 0f)));
        if (_animator is not null) _animator.Speed = Vector3.DistanceSquared(at, _last) > 1e-6f ? 1f : 0f;
        _last = at;
    }

    void Dress(SceneObject figureRoot)
    {
        var renderers = new List<MeshRenderer>();
        figureRoot.GetComponentsInChildren(renderers, includeInactive: true);
        byte alpha = (byte)Math.Clamp((int)MathF.Round(opacity * 255f), 1, 254);
        foreach (var r in renderers)
        {
            var c = r.Color;
            // Half its own colour, half the ghost's tint, so it reads as the hero and as a ghost at once.
            r.Color = new Rgba((byte)((c.R + tint.R) / 2), (byte)((c.G + tint.G) / 2), (byte)((c.B + tint.B) / 2), (byte)(c.A * alpha / 255));
            r.CastShadow = false;
        }
    }
}
