using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>Menus: which one takes the keys, where its focus is and how arrows, Confirm and Back move and use it.</summary>
public sealed partial class InputRouter
{
    static UiMenu? TopMenu(UiLayout layout)
    {
        var elements = layout.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
            if (elements[i].Object.GetComponent<UiMenu>() is { IsActiveAndEnabled: true } menu) return menu;
        return null;
    }

    UiButton? FirstFocus(UiMenu menu, UiLayout layout)
    {
        if (menu.FirstFocus is { } first && Usable(first, layout)) return first;
        UiButton? best = null;
        UiBox bestBox = default;
        var elements = layout.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var b = elements[i].Object.GetComponent<UiButton>();
            if (b is null || !Usable(b, layout)) continue;
            var box = elements[i].Box;
            // Reading order: the top row first, then left to right.
            if (best is null || box.Y < bestBox.Y - 1f || (MathF.Abs(box.Y - bestBox.Y) <= 1f && box.X < bestBox.X))
            {
                best = b;
                bestBox = box;
            }
        }
        return best;
    }

    void Focus(UiButton? button)
    {
        if (button == _focused) return;
        if (_focused is not null) _focused.IsFocused = false;
        _focused = button;
        if (button is not null) button.IsFocused = true;
    }

    // Focus and Back need a button the player sees; an action finds its button shown or not (ButtonFor).
    bool Usable(UiButton button, UiLayout layout) =>
        button is { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true, Focusable: true } &&
        InScope(button) && layout.TryGetElement(button.SceneObject, out var e) && e.Shown;

    bool InScope(UiButton button) => _menu is null || button.Transform.IsUnder(_menu.Transform);

    void DriveMenu(UiLayout layout, float dt)
    {
        var actions = _host.Input.Actions;
        var direction = InputAction.None;
        for (var a = InputAction.MenuUp; a <= InputAction.MenuRight; a++)
        {
            if (actions.WasPressed(a))
            {
                direction = a;
                _repeating = a;
                _repeatIn = RepeatDelay;
            }
        }
        if (direction == InputAction.None && _repeating != InputAction.None)
        {
            if (!actions.IsDown(_repeating)) _repeating = InputAction.None;
            else if ((_repeatIn -= dt) <= 0f)
            {
                direction = _repeating;
                _repeatIn = RepeatEvery;
            }
        }
        if (direction != InputAction.None && !Step(direction, layout)) Move(direction, layout);

        Deliver(InputAction.Confirm, _focused);
        Deliver(InputAction.Back, _menu!.BackButton is { } back && Usable(back, layout) ? back : null, focusable: false);
    }

    /// <summary>Left or Right on a button that steps a value clicks its stepper; false when it has none that way.</summary>
    bool Step(InputAction direction, UiLayout layout)
    {
        var stepper = direction switch
        {
            InputAction.MenuLeft => _focused?.LeftButton,
            InputAction.MenuRight => _focused?.RightButton,
            _ => null,
        };
        if (stepper is not { IsDestroyed: false, IsActiveAndEnabled: true, Interactable: true } || !InScope(stepper) ||
            !layout.TryGetElement(stepper.SceneObject, out _)) return false;
        _host.Ui.QueueTap(stepper);
        return true;
    }

    void Move(InputAction direction, UiLayout layout)
    {
        if (_focused is null || !layout.TryGetElement(_focused.SceneObject, out var from))
        {
            Focus(FirstFocus(_menu!, layout));
            return;
        }
        var dir = direction switch
        {
            InputAction.MenuUp => new Vector2(0, -1),
            InputAction.MenuDown => new Vector2(0, 1),
            InputAction.MenuLeft => new Vector2(-1, 0),
            _ => new Vector2(1, 0),
        };
        // First a button in line (sharing the row, or the column), then one ahead within a cone, then anything on
        // that side: a row of two moves along the row, and the back button centred under it is still reached.
        var best = Nearest(from.Box, dir, layout, Reach.InLine) ?? Nearest(from.Box, dir, layout, Reach.Ahead) ??
                   Nearest(from.Box, dir, layout, Reach.Aside);
        if (best is null || best == _focused) return;
        Focus(best);
        _menu!.PlaySound(_menu.FocusSound);
    }

    enum Reach { InLine, Ahead, Aside }

    UiButton? Nearest(UiBox from, Vector2 dir, UiLayout layout, Reach reach)
    {
        var origin = new Vector2(from.CenterX, from.CenterY);
        UiButton? best = null;
        float bestScore = float.MaxValue;
        var elements = layout.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var b = elements[i].Object.GetComponent<UiButton>();
            if (b is null || b == _focused || !Usable(b, layout)) continue;
            var box = elements[i].Box;
            var to = new Vector2(box.CenterX, box.CenterY) - origin;
            float along = Vector2.Dot(to, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(dir.X * to.Y - dir.Y * to.X);
            if (reach == Reach.InLine && !Overlaps(from, box, horizontal: dir.X != 0f)) continue;
            if (reach == Reach.Ahead && across > along * 2f) continue;
            // Straight ahead beats nearer but off to the side.
            float score = along + across * 2.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = b;
            }
        }
        return best;
    }

    /// <summary>Whether two boxes share some of a row (moving sideways) or of a column (moving up or down).</summary>
    static bool Overlaps(UiBox a, UiBox b, bool horizontal) => horizontal
        ? b.Y < a.Y + a.Height - 1f && b.Y + b.Height > a.Y + 1f
        : b.X < a.X + a.Width - 1f && b.X + b.Width > a.X + 1f;

    /// <summary>Presses <paramref name="target"/> when the action goes down and clicks it when it is let go.</summary>
    void Deliver(InputAction action, UiButton? target, bool focusable = true)
    {
        var actions = _host.Input.Actions;
        int i = (int)action;
        if (actions.WasPressed(action))
        {
            if (target is null || IsConsumed(_pressSource[i])) return;
            Consume(_pressSource[i]);
            _heldBy[i] = target;
            _host.Ui.QueuePress(target);
            if (focusable && target.Focusable) Focus(target);
        }
        else if (actions.WasReleased(action) && _heldBy[i] is { } held)
        {
            _heldBy[i] = null;
            _host.Ui.QueueRelease(held);
            _host.Ui.QueueClick(held);
        }
    }

    /// <summary>The mouse and the focus agree: moving over a button of the menu focuses it.</summary>
    void FollowMouse(IInputDevices devices, UiLayout layout)
    {
        if (_menu is null || devices.MouseDelta == Vector2.Zero) return;
        var at = devices.MousePosition;
        if (layout.ButtonAt(at.X, at.Y) is { } over && Usable(over, layout)) Focus(over);
    }
}
