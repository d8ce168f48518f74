using Rankrunner.Engine;

namespace Rankrunner.Game.Services;

/// <summary>
/// One action on the key bindings page: its name, the key that gives it and the pad button. Its two buttons ask
/// the page to listen for a new key or pad button for it.
/// </summary>
public class BindingRow : Component
{
    public InputAction action;
    public LocalizationText? label;
    public UiText? keyText;
    public UiText? padText;

    BindingsPage? _page;

    BindingsPage? Page => _page ??= GetComponentInParent<BindingsPage>();

    /// <summary>The action's name in the language in use.</summary>
    public string ActionName => label?.Current ?? action.ToString();

    public void ListenKey() => Page?.Listen(this, InputDevice.Keyboard);

    public void ListenPad() => Page?.Listen(this, InputDevice.Gamepad);
}
