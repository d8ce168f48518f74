using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// Next and previous weapon (Tab and `, the pad's bumpers, the mouse wheel): the next opened weapon of the arsenal
/// along the row, wrapping round, takes the hero's hands as if its button were pressed. A pad has no key per weapon,
/// so this is how a pad player changes weapons.
/// </summary>
public class WeaponCycle : Component
{
    /// <summary>The arsenal's buttons in weapon order.</summary>
    public ArsenalSys?[] weapons = Array.Empty<ArsenalSys?>();
    Hero.PlayerMotor? pm;

    protected override void Start() => pm = FindWithTag("Player")?.GetComponent<Hero.PlayerMotor>();

    protected override void Update()
    {
        var actions = Host.Input.Actions;
        int step = actions.WasPressed(InputAction.NextWeapon) ? 1 : actions.WasPressed(InputAction.PreviousWeapon) ? -1 : 0;
        int n = weapons.Length;
        if (step == 0 || n == 0) return;
        int current = pm is null ? -1 : pm.typeAttack - 1;
        // Empty hands: next takes the first weapon, previous the last.
        if (current < 0 || current >= n) current = step > 0 ? -1 : n;
        for (int i = 1; i <= n; i++)
        {
            int k = ((current + step * i) % n + n) % n;
            if (weapons[k] is not { } weapon || weapon.GetComponent<UiButton>() is not { IsActiveAndEnabled: true, Interactable: true }) continue;
            if (k != current) weapon.ChangeWeapon();
            return;
        }
    }
}
