using Rankrunner.Engine;

namespace Rankrunner.Game.Hero;

/// <summary>A skill button: its picture fills over the cooldown while the skill is on, and a full fill makes it usable.</summary>
public class ButtonSkill : Component
{
    public UiImage? skillImg;
    public float speed;
    public bool active;
    public Template? pref;
    public PlayerMotor? pm;

    public void DownSkill() { }
}
