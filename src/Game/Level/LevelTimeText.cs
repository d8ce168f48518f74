using System.Globalization;

namespace Rankrunner.Game.Level;

/// <summary>A level time as the results screen writes it: whole minutes, ":", then the seconds rounded to two digits.</summary>
public static class LevelTimeText
{
    /// <summary>Seconds are rounded after the remainder is taken, so 59.6 s reads 0:60.</summary>
    public static string Format(float seconds)
    {
        float minutes = MathF.Floor(seconds / 60f);
        float rest = seconds % 60f;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("00", CultureInfo.InvariantCulture);
    }
}
