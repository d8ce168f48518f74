using System.Numerics;
using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// A HUD notice or banner that drifts up and removes itself after a moment. The controller only creates
/// notices; each one takes itself away. Counts real time, so a notice never hangs on a paused screen.
/// </summary>
public class NoticeTimer : Component
{
    /// <summary>Seconds the notice stays.</summary>
    public float lifetime = 1.2f;

    /// <summary>Reference pixels per second the notice rises while it shows.</summary>
    public float rise = 40f;

    float _age;
    UiRect? _rect;

    protected override void Start() => _rect = GetComponent<UiRect>();

    protected override void Update()
    {
        float dt = Time.UnscaledDeltaTime;
        _age += dt;
        if (_rect is not null && rise != 0f)
        {
            var up = new Vector2(0f, rise * dt);
            _rect.OffsetMin -= up;
            _rect.OffsetMax -= up;
        }
        if (_age >= lifetime) Destroy(SceneObject);
    }
}
