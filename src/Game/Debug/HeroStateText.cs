/*
 * Turns the hero's weapon, rank, health and experience into one multi-line string for the debug
 * view. For reads the current values, compares them with those kept from its last rebuild, and
 * returns the cached string when all match. Otherwise it stores the new values and formats again,
 * so a value added to the text must join the comparison too.
 */
using System.Globalization;
using Rankrunner.Game.Hero;
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Debug;

/// <summary>The hero state view's line, written again only when one of its values changes.</summary>
public sealed class HeroStateText
{
    /// <summary>
    /// Indexed by typeAttack, so order matters: 4 reads "sniper rifle".
    /// </summary>
    static readonly string[] Weapons = { "empty hands", "sword", "bow", "shotgun", "sniper rifle" };
    static readonly string[] Ranks = { "Plim", "Pro", "Hacker" };

    /// <summary>
    /// Differs from the -1 used for a missing controller, so the first call builds the text.
    /// </summary>
    int _typeAttack = int.MinValue, _rank = int.MinValue;
    float _health = float.NaN, _healthMax = float.NaN, _exp = float.NaN, _expMax = float.NaN;
    bool _attacking, _scope;
    string _text = "";

    public string For(PlayerMotor motor, GameController? gc)
    {
        int typeAttack = motor.typeAttack, rank = gc?.plimlvl ?? -1;
        // NaN marks a missing controller or slider, and prints as "-".
        float health = gc?.sliderHP?.Value ?? float.NaN, healthMax = gc?.sliderHP?.MaxValue ?? float.NaN;
        float exp = gc?.sliderExp?.Value ?? float.NaN, expMax = gc?.sliderExp?.MaxValue ?? float.NaN;
        bool attacking = motor.attackNow, scope = motor.awpCam;
        if (typeAttack == _typeAttack && rank == _rank && Same(health, _health) && Same(healthMax, _healthMax) &&
            Same(exp, _exp) && Same(expMax, _expMax) && attacking == _attacking && scope == _scope) return _text;
        _typeAttack = typeAttack;
        _rank = rank;
        _health = health;
        _healthMax = healthMax;
        _exp = exp;
        _expMax = expMax;
        _attacking = attacking;
        _scope = scope;
        string weapon = typeAttack >= 0 && typeAttack < Weapons.Length ? Weapons[typeAttack] : "?";
        string rankName = rank >= 0 && rank < Ranks.Length ? Ranks[rank] : "?";
        _text = string.Create(CultureInfo.InvariantCulture,
            $"typeAttack {typeAttack} ({weapon}){(attacking ? ", attacking" : "")}{(scope ? ", in the scope" : "")}\n" +
            $"rank {rank} ({rankName})\nhealth {Number(health)} / {Number(healthMax)}\nexperience {Number(exp)} / {Number(expMax)}");
        return _text;
    }

    /// <summary>
    /// NaN never equals itself; without the second test a missing slider would force a rebuild on
    /// every call.
    /// </summary>
    static bool Same(float a, float b) => a == b || (float.IsNaN(a) && float.IsNaN(b));

    static string Number(float f) => float.IsNaN(f) ? "-" : f.ToString("0.#", CultureInfo.InvariantCulture);
}
