using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>The attack button: the hero attacks for as long as it is held down.</summary>
public class ActionBotton : Component, IPointerDownHandler, IPointerUpHandler
{
    PlayerMotor? pm;

    protected override void Start() => pm = FindWithTag("Player")?.GetComponent<PlayerMotor>();

    public void OnPointerDown()
    {
        if (pm is not null) pm.attackNow = true;
    }

    public void OnPointerUp()
    {
        if (pm is not null) pm.attackNow = false;
    }
}
