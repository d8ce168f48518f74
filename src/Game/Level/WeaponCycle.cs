using Rankrunner.Engine;

namespace Rankrunner.Game.Level;

/// <summary>
/// Next and previous weapon (Tab and `, the bumpers, the mouse wheel): taps the arsenal button of the next weapon
/// the hero owns, round and round, passing over the closed ones, so choosing goes the way a click on it does.
/// </summary>
public class WeaponCycle : Component
{
    [NotContent] public GameController? gc;

    protected override void Start() => gc = FindWithTag("GameController")?.GetComponent<GameController>();

    protected override void Update()
    {
        var actions = Host.Input.Actions;
        if (actions.WasPressed(InputAction.NextWeapon)) Step(1);
        else if (actions.WasPressed(InputAction.PreviousWeapon)) Step(-1);
    }

    void Step(int direction)
    {
        if (gc?.pm is not { } hero) return;
        var buttons = gc.arsBtn;
        int count = buttons.Length;
        int current = hero.typeAttack - 1;
        // Empty hands (the weapon in hand ran dry) start from either end.
        if (current < 0 || current >= count) current = direction > 0 ? -1 : count;
        for (int step = 1; step <= count; step++)
        {
            int i = ((current + direction * step) % count + count) % count;
            if (i == current) return;
            if (!IsOpen(i)) continue;
            Host.Ui.QueueTap(buttons[i]!);
            return;
        }
    }

    bool IsOpen(int weapon) =>
        weapon < gc!.arsenalOpenItem.Length && gc.arsenalOpenItem[weapon] &&
        gc.arsBtn[weapon] is { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true };
}
