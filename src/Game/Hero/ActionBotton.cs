using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>
/// The attack button: the hero attacks for as long as it is held down, and a quick tap of a ranged weapon
/// still fires its one shot.
/// </summary>
public class ActionBotton : Component, IPointerDownHandler, IPointerUpHandler
{
    PlayerMotor? pm;

    protected override void Start() => pm = FindWithTag("Player")?.GetComponent<PlayerMotor>();

    public void OnPointerDown() => pm?.PressAttack();

    public void OnPointerUp() => pm?.ReleaseAttack();
}
