using Rankrunner.Engine;

namespace Rankrunner.Game.Enemies;

/// <summary>
/// The companion's time left as a ring of lights round its countdown, so the bare number reads as a timer: the
/// lights go out one by one, the last one first, as its life runs down, and turn to the warning colour for the
/// final stretch. The life is the companion's own countdown: it vanishes <c>timer + timerint</c> seconds on.
/// </summary>
public class CountdownRing : Component
{
    public HelperScript? helper;

    /// <summary>Holds the lights as its children, clockwise from the top: the first stays lit longest.</summary>
    public Transform? lights;

    public Rgba fullColor = new(255, 214, 64);
    public Rgba lowColor = new(255, 72, 56);

    /// <summary>Share of the life left at or below which the lights warn.</summary>
    public float lowShare = 0.25f;

    // A countdown of physics steps lands a hair off a light's edge; that much time is no time.
    const float Tolerance = 1e-4f;

    [NotContent] public int lit = -1;
    [NotContent] public bool low;

    float _life;
    MeshRenderer?[] _renderers = Array.Empty<MeshRenderer?>();

    protected override void Start()
    {
        int count = lights?.ChildCount ?? 0;
        _renderers = new MeshRenderer?[count];
        for (int i = 0; i < count; i++) _renderers[i] = lights!.GetChild(i).SceneObject.GetComponent<MeshRenderer>();
        _life = helper is null ? 0f : helper.timer + helper.timerint;
        Show();
    }

    protected override void Update() => Show();

    void Show()
    {
        if (helper is null || lights is null) return;
        int count = _renderers.Length;
        float left = Math.Clamp(helper.timer + Math.Max(helper.timerint, 0), 0f, _life);
        float share = _life > 0f ? left / _life : 0f;
        int wanted = Math.Clamp((int)MathF.Ceiling(share * count - Tolerance), 0, count);
        bool wantLow = share <= lowShare + Tolerance;
        bool recolour = lit < 0 || wantLow != low;
        if (wanted == lit && !recolour) return;
        for (int i = 0; i < count; i++)
        {
            lights.GetChild(i).SceneObject.SetActive(i < wanted);
            if (recolour && _renderers[i] is { } r) r.Color = wantLow ? lowColor : fullColor;
        }
        lit = wanted;
        low = wantLow;
    }
}
