using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>
/// Sits on the attack button. The first time the player holds attack with the stick pushed, long enough to
/// notice that the hero does not run, a hint says that an attack plants the hero. Once per install: the stored
/// setting <see cref="GameSettings.HoldAttackHintShown"/> keeps it from showing again.
/// </summary>
public class HoldAttackHint : Component
{

    /// <summary>The notice shown, made the HUD's first child like the other notices.</summary>
    public Template? hint;

    /// <summary>The HUD the notice shows on.</summary>
    public SceneObject? hud;

    /// <summary>Seconds of attack held against the stick before the hint shows.</summary>
    public float holdSeconds = 0.6f;

    UiButton? _button;
    PlayerMotor? _pm;
    Joystick? _stick;
    float _held;

    protected override void Start()
    {
        _button = GetComponent<UiButton>();
        _pm = FindWithTag("Player")?.GetComponent<PlayerMotor>();
        _stick = FindWithTag("Joystick")?.GetComponent<Joystick>();
        if (AlreadyShown()) Enabled = false;
    }

    bool AlreadyShown()
    {
        var settings = Host.Settings;
        if (!settings.HasKey(GameSettings.HoldAttackHintShown.Key)) return false;
        if (settings.GetInt(GameSettings.HoldAttackHintShown.Key, -1) == 1) return true;
        Host.Log.Warn($"Stored setting '{GameSettings.HoldAttackHintShown.Key}' is not 1: the hold-attack hint has not been shown yet");
        return false;
    }

    protected override void Update()
    {
        // Rooted: the button held and the attack on (the rifle's scope lets the hero go), the stick asking to run.
        // In the sniper view the stick only aims, so nobody expects to run there.
        bool rooted = _button is { IsPressed: true } && _pm is { attackNow: true, awpCam: false } &&
                      _stick is not null && (_stick.Horizontal != 0f || _stick.Vertical != 0f);
        if (!rooted)
        {
            _held = 0f;
            return;
        }
        _held += Time.DeltaTime;
        if (_held > holdSeconds) Show();
    }

    void Show()
    {
        GameSettings.HoldAttackHintShown.Set(Host.Settings, 1);
        Enabled = false;
        if (hint is null || !hud.Exists()) return;
        Instantiate(hint, hud.Transform).Transform.SetAsFirstSibling();
    }
}
