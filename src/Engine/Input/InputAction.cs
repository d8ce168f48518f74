namespace Rankrunner.Engine;

/// <summary>
/// What a player can ask of the game, whatever the device. Buttons name the action that presses them
/// (<see cref="UiButton.Action"/>); the bindings say which key, pad button or mouse button gives each one.
/// When one key gives several actions in a frame, the earlier action in this order takes it.
/// </summary>
public enum InputAction
{
    None,

    // Menus: live only while a menu (UiMenu) is on screen.
    Confirm,
    Back,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,

    // The sniper view: comes before play, so the key that closes the scope does not also pause.
    ScopeClose,

    // Play.
    MoveUp,
    MoveDown,
    MoveLeft,
    MoveRight,
    Attack,
    Weapon1,
    Weapon2,
    Weapon3,
    Weapon4,
    NextWeapon,
    PreviousWeapon,
    Skill1,
    Skill2,
    Skill3,
    BuyArrows,
    BuyShells,
    BuyRounds,
    Pause,
}
