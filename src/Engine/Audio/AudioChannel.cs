namespace Rankrunner.Engine;

/// <summary>
/// Which bus a sound plays on, and so which of the player's volumes it answers to besides the master:
/// ambience follows the music volume, UI the effects volume.
/// </summary>
public enum AudioChannel
{
    /// <summary>Blows, shots, pickups, creatures: everything that happens.</summary>
    Effects,

    /// <summary>The music.</summary>
    Music,

    /// <summary>
    /// A scene's ambience: its looping bed, centred wherever the camera turns, and the calls over it; turned by the
    /// music volume.
    /// </summary>
    Ambience,

    /// <summary>Menus and buttons: always centred, turned by the effects volume.</summary>
    Ui,
}
