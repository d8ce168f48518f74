namespace Rankrunner.Engine;

/// <summary>
/// A button. A press and the matching release go to the object's pointer handlers; a release over the button
/// is a click, which runs the bound operations. A button that is not interactable ignores all of it.
/// </summary>
public sealed class UiButton : Component
{
    public bool Interactable { get; set; } = true;

    /// <summary>Operations run on click, in order (bound in content).</summary>
    public ActionBinding[] OnClick { get; set; } = Array.Empty<ActionBinding>();

    /// <summary>The action that presses this button from any device (attack, a skill, pause...).</summary>
    public InputAction Action { get; set; } = InputAction.None;

    /// <summary>A fixed key of a menu button ("N" for a new game), pressed while its menu is up.</summary>
    public string Shortcut { get; set; } = "";

    /// <summary>Whether keyboard and pad focus can land here (inside a <see cref="UiMenu"/>).</summary>
    public bool Focusable { get; set; } = true;

    /// <summary>
    /// Buttons that Left and Right click while this one has the focus, instead of moving it (a row of the options
    /// page steps its value with its "◀" and "▶").
    /// </summary>
    public UiButton? LeftButton { get; set; }
    public UiButton? RightButton { get; set; }

    public Rgba NormalColor { get; set; } = new(255, 255, 255);
    public Rgba HoverColor { get; set; } = new(235, 235, 255);
    public Rgba PressedColor { get; set; } = new(190, 190, 210);
    public Rgba DisabledColor { get; set; } = new(120, 120, 120, 200);

    /// <summary>Code-side listeners, after the content's bindings.</summary>
    public event Action? Clicked;

    [NotContent] public bool IsPressed { get; internal set; }
    [NotContent] public bool IsHovered { get; set; }
    [NotContent] public bool IsFocused { get; internal set; }

    internal void Press()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        IsPressed = true;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPointerDownHandler h) continue;
            try { h.OnPointerDown(); }
            catch (Exception e) { Host.ReportHookFailure(components[i], "press", e); }
        }
    }

    internal void Release()
    {
        if (!IsPressed) return;
        IsPressed = false;
        var components = SceneObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IPointerUpHandler h) continue;
            try { h.OnPointerUp(); }
            catch (Exception e) { Host.ReportHookFailure(components[i], "release", e); }
        }
    }

    internal void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        // Heard before the click acts, which may close the menu it belongs to.
        if (MenuOf() is { } menu) menu.PlaySound(menu.BackButton == this ? menu.BackSound : menu.ConfirmSound);
        foreach (var binding in OnClick) binding.Invoke();
        try { Clicked?.Invoke(); }
        catch (Exception e) { Host.ReportHookFailure(this, "click", e); }
    }

    /// <summary>The nearest menu around this button, whichever way it is clicked (pointer, touch, keys or pad).</summary>
    UiMenu? MenuOf()
    {
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<UiMenu>() is { } menu) return menu;
        return null;
    }
}
