using System.Text.Json.Serialization;

namespace Rankrunner.Game.Level;

/// <summary>
/// What the player has done in one level: reached it (begun it once), finished it, the fastest finish in seconds
/// and the most coins picked up in a finish. Its JSON form is the stored format, members in this order:
/// <c>{"reached":true,"finished":true,"bestTime":65.2,"bestCoins":12}</c>. A record cut short is damaged.
/// </summary>
public class LevelRecord
{
    [JsonRequired] public bool reached;
    [JsonRequired] public bool finished;
    /// <summary>Seconds of the fastest finish; meaningless until <see cref="finished"/>.</summary>
    [JsonRequired] public float bestTime;
    [JsonRequired] public int bestCoins;
}
