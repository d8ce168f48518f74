namespace Rankrunner.Engine;

/// <summary>Which of the player's volumes a sound answers to, besides the master.</summary>
public enum AudioChannel
{
    /// <summary>Blows, shots, pickups, creatures: everything that happens.</summary>
    Effects,

    /// <summary>A level's ambience and anything else that loops in the background.</summary>
    Music,
}
