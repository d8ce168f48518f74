using System.Numerics;
using Rankrunner.Desktop.Rendering;
using Rankrunner.Desktop.Text;
using Rankrunner.Engine;
using Raylib_cs;

namespace Rankrunner.Desktop.Ui;

/// <summary>
/// Draws the laid-out UI over the scene in drawing order: panels and pictures (with bar and cooldown fills),
/// sliders, texts, button looks for their state, the on-screen joystick and key hints for buttons with a shortcut.
/// </summary>
public sealed class UiRenderer
{
    readonly TextDrawer _text;
    readonly PictureCache _pictures;

    public UiRenderer(TextDrawer text, PictureCache pictures)
    {
        _text = text;
        _pictures = pictures;
    }

    public bool ShowKeyHints { get; set; } = true;

    /// <summary>The title face's texts, for bold headings; without it headings take the main face.</summary>
    public TextDrawer? Headings { get; set; }

    InputState? _input;

    /// <summary>Draws the UI; key hints and the focus ring follow the device in <paramref name="input"/>.</summary>
    public void Draw(UiLayout layout, InputState? input = null)
    {
        _input = input;
        var elements = layout.Elements;
        for (int i = 0; i < elements.Count; i++)
            if (elements[i].Shown) DrawElement(elements[i]);
    }

    /// <summary>The key or pad button a hint shows on the button for the device in use, or "".</summary>
    string HintFor(UiButton button)
    {
        var device = _input?.LastDevice ?? InputDevice.Keyboard;
        // While a menu is up only its buttons take keys, so only they wear hints; its back button shows Back's key.
        if (_input?.OpenMenu is { } menu)
        {
            if (!button.Transform.IsUnder(menu.Transform)) return "";
            if (button == menu.BackButton) return _input.Bindings.Label(InputAction.Back, device);
            // The focused button tells a pad player which button presses it.
            if (button.IsFocused && device == InputDevice.Gamepad && button.Action == InputAction.None) return _input.Bindings.Label(InputAction.Confirm, device);
        }
        if (button.Action != InputAction.None)
            return _input is null ? "" : _input.Bindings.Label(button.Action, device);
        if (button.Shortcut.Length == 0 || device is InputDevice.Gamepad or InputDevice.Touch) return "";
        return KeyNames.Label(button.Shortcut);
    }

    bool ShowsFocus => _input is null || _input.LastDevice is InputDevice.Keyboard or InputDevice.Gamepad;

    void DrawElement(in UiElement e)
    {
        var obj = e.Object;
        var button = obj.GetComponent<UiButton>();
        if (button is not null && !button.IsActiveAndEnabled) button = null;
        var tint = button is null ? Rgba.White : StateColor(button);
        var image = obj.GetComponent<UiImage>();
        if (image is { IsActiveAndEnabled: true }) DrawImage(image, e, Multiply(image.Color, tint));
        else if (button is not null) DrawPlainButton(e, tint);
        if (obj.GetComponent<UiSlider>() is { IsActiveAndEnabled: true } slider) DrawSlider(slider, e);
        if (obj.GetComponent<Joystick>() is { IsActiveAndEnabled: true } stick) DrawJoystick(stick, e);
        if (obj.GetComponent<UiText>() is { IsActiveAndEnabled: true } text && text.Shown.Length > 0) DrawText(text, e);
        if (button is not null && button.IsFocused && ShowsFocus) DrawFocus(e, image);
        if (button is not null && ShowKeyHints && HintFor(button) is { Length: > 0 } hint && !LabelSays(obj, hint)) DrawKeyHint(button, hint, e);
    }

    /// <summary>A button whose own label is its key (the keypad's digits) needs no hint beside it.</summary>
    static bool LabelSays(SceneObject button, string hint)
    {
        var children = button.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].SceneObject.GetComponent<UiText>() is { } label && label.Shown.SequenceEqual(hint)) return true;
        return false;
    }

    static Rgba StateColor(UiButton b) =>
        !b.Interactable ? b.DisabledColor : b.IsPressed ? b.PressedColor : b.IsHovered ? b.HoverColor : b.NormalColor;

    static Rgba Multiply(Rgba a, Rgba b) => new((byte)(a.R * b.R / 255), (byte)(a.G * b.G / 255), (byte)(a.B * b.B / 255), (byte)(a.A * b.A / 255));

    static Color C(Rgba c) => SceneRenderer.ToColor(c);

    static Rectangle R(UiBox b) => new(b.X, b.Y, b.Width, b.Height);

    void DrawImage(UiImage image, in UiElement e, Rgba color)
    {
        if (color.A == 0) return;
        var box = e.Box;
        var picture = image.Picture;
        var tex = picture is null ? null : _pictures.Texture(picture);
        bool radial = image.Fill == FillMethod.Radial;
        var shown = radial ? box : FilledPart(box, image.Fill, image.FillAmount);
        if (tex is { } t)
        {
            var src = new Rectangle(0, 0, t.Width, t.Height);
            if (!radial && image.Fill != FillMethod.None)
            {
                float fx = box.Width > 0 ? (shown.X - box.X) / box.Width : 0, fy = box.Height > 0 ? (shown.Y - box.Y) / box.Height : 0;
                src = new Rectangle(fx * t.Width, fy * t.Height, t.Width * (box.Width > 0 ? shown.Width / box.Width : 0), t.Height * (box.Height > 0 ? shown.Height / box.Height : 0));
            }
            UiDraw.Texture(t, src, R(shown), C(color));
        }
        else if (picture?.Recipe is { } recipe)
        {
            if (!radial && image.Fill != FillMethod.None)
            {
                UiDraw.BeginScissor((int)shown.X, (int)shown.Y, (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
                DrawRecipe(recipe, box, color, picture);
                UiDraw.EndScissor();
            }
            else DrawRecipe(recipe, box, color, picture);
        }
        else if (radial)
        {
            float r = MathF.Min(box.Width, box.Height) * 0.5f;
            UiDraw.Sector(new Vector2(box.CenterX, box.CenterY), r, -90f, -90f + 360f * image.FillAmount, 48, C(color));
            return;
        }
        else if (image.Hole > 0f)
        {
            DrawHoled(box, image.Hole, color);
            return;
        }
        else
        {
            DrawPanel(shown, image.Rounding * e.Scale, color);
            return;
        }
        if (radial && image.FillAmount < 1f)
        {
            // A cooldown: the part not yet filled is shaded, sweeping clockwise from the top.
            float r = MathF.Min(box.Width, box.Height) * 0.5f;
            UiDraw.Sector(new Vector2(box.CenterX, box.CenterY), r, -90f + 360f * image.FillAmount, 270f, 48, new Color(0, 0, 0, 140));
        }
    }

    static UiBox FilledPart(UiBox box, FillMethod fill, float amount) => fill switch
    {
        FillMethod.Horizontal => box with { Width = box.Width * amount },
        FillMethod.Vertical => new UiBox(box.X, box.Y + box.Height * (1f - amount), box.Width, box.Height * amount),
        _ => box,
    };

    const int HoleSegments = 24;

    /// <summary>
    /// The colour over the whole box but a round hole in its middle (the scope's dark outside): four bands around
    /// the hole's square, then each corner of that square outside the circle as a fan from the corner.
    /// </summary>
    static void DrawHoled(UiBox box, float hole, Rgba rgba)
    {
        var color = C(rgba);
        float r = MathF.Min(box.Width, box.Height) * Math.Clamp(hole, 0f, 0.5f);
        float cx = box.CenterX, cy = box.CenterY;
        float right = box.X + box.Width, bottom = box.Y + box.Height;
        UiDraw.Rectangle(new Rectangle(box.X, box.Y, box.Width, cy - r - box.Y), color);
        UiDraw.Rectangle(new Rectangle(box.X, cy + r, box.Width, bottom - cy - r), color);
        UiDraw.Rectangle(new Rectangle(box.X, cy - r, cx - r - box.X, 2f * r), color);
        UiDraw.Rectangle(new Rectangle(cx + r, cy - r, right - cx - r, 2f * r), color);
        var centre = new Vector2(cx, cy);
        for (int q = 0; q < 4; q++)
        {
            // Quadrant q runs from angle q·90° to (q+1)·90°, y down; its square corner lies on the diagonal.
            float a0 = q * MathF.PI * 0.5f;
            var corner = centre + new Vector2(MathF.Sign(MathF.Cos(a0 + MathF.PI * 0.25f)), MathF.Sign(MathF.Sin(a0 + MathF.PI * 0.25f))) * r;
            var previous = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * r;
            for (int i = 1; i <= HoleSegments; i++)
            {
                float a = a0 + MathF.PI * 0.5f * i / HoleSegments;
                var next = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
                // Counter-clockwise as raylib counts it (y down): the corner, then the arc's earlier point.
                UiDraw.Triangle(corner, previous, next, color);
                previous = next;
            }
        }
    }

    static void DrawPanel(UiBox box, float rounding, Rgba color)
    {
        if (box.Width <= 0 || box.Height <= 0) return;
        float m = MathF.Min(box.Width, box.Height);
        if (rounding > 0.5f && m > 1f) UiDraw.Rounded(R(box), Math.Clamp(2f * rounding / m, 0f, 1f), 8, C(color));
        else UiDraw.Rectangle(R(box), C(color));
    }

    void DrawRecipe(PictureRecipe recipe, UiBox box, Rgba tint, Picture owner)
    {
        float side = MathF.Min(box.Width, box.Height);
        float ox = box.X + (box.Width - side) * 0.5f, oy = box.Y + (box.Height - side) * 0.5f;
        Vector2 P(float x, float y) => new(ox + x * side, oy + y * side);
        var shapes = recipe.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var s = shapes[i];
            var pts = s.Points;
            var col = C(Multiply(s.Color, tint));
            float th = MathF.Max(1f, s.Thickness * side);
            switch (s.Kind)
            {
                case "rect" when pts.Length >= 4:
                    UiDraw.Rectangle(new Rectangle(P(pts[0], pts[1]), pts[2] * side, pts[3] * side), col);
                    break;
                case "circle" when pts.Length >= 3:
                    UiDraw.Circle(P(pts[0], pts[1]), pts[2] * side, col);
                    break;
                case "ring" when pts.Length >= 3:
                    UiDraw.Ring(P(pts[0], pts[1]), MathF.Max(0, pts[2] * side - th), pts[2] * side, 0, 360, 40, col);
                    break;
                case "triangle" when pts.Length >= 6:
                    UiDraw.Triangle(P(pts[0], pts[1]), P(pts[2], pts[3]), P(pts[4], pts[5]), col);
                    UiDraw.Triangle(P(pts[0], pts[1]), P(pts[4], pts[5]), P(pts[2], pts[3]), col);
                    break;
                case "line" when pts.Length >= 4:
                    UiDraw.Line(P(pts[0], pts[1]), P(pts[2], pts[3]), th, col);
                    break;
                case "text" when pts.Length >= 4 && s.Text.Length > 0:
                    var block = _text.Block(s, s.Text, pts[3] * side * 0.8f, 0f);
                    _text.Draw(block, new UiBox(ox + pts[0] * side, oy + pts[1] * side, pts[2] * side, pts[3] * side), TextAlign.Center, col, false);
                    break;
            }
        }
        _ = owner;
    }

    static void DrawPlainButton(in UiElement e, Rgba state)
    {
        var box = e.Box;
        float r = 12f * e.Scale;
        DrawPanel(box with { Y = box.Y + 4f * e.Scale }, r, new Rgba(20, 30, 50, (byte)(160 * state.A / 255)));
        DrawPanel(box, r, Multiply(new Rgba(64, 132, 220), state));
        DrawPanel(new UiBox(box.X + 3 * e.Scale, box.Y + 3 * e.Scale, box.Width - 6 * e.Scale, box.Height * 0.45f), r * 0.8f, new Rgba(255, 255, 255, 40));
    }

    static void DrawSlider(UiSlider slider, in UiElement e)
    {
        var box = e.Box;
        float rounding = MathF.Min(box.Height * 0.5f, 10f * e.Scale);
        DrawPanel(box, rounding, slider.BackColor);
        float inset = MathF.Max(1f, 2f * e.Scale);
        var inner = new UiBox(box.X + inset, box.Y + inset, MathF.Max(0, box.Width - 2 * inset), MathF.Max(0, box.Height - 2 * inset));
        float w = inner.Width * Math.Clamp(slider.Normalized, 0f, 1f);
        if (w >= 1f) DrawPanel(inner with { Width = w }, MathF.Max(0, rounding - inset), slider.FillColor);
        if (w >= 1f) DrawPanel(new UiBox(inner.X, inner.Y, w, inner.Height * 0.4f), MathF.Max(0, rounding - inset), new Rgba(255, 255, 255, 45));
    }

    static void DrawJoystick(Joystick stick, in UiElement e)
    {
        var centre = new Vector2(e.Box.CenterX, e.Box.CenterY);
        float travel = stick.Radius * e.Scale;
        float baseR = MathF.Max(MathF.Min(e.Box.Width, e.Box.Height) * 0.5f, travel * 0.6f);
        UiDraw.Circle(centre, baseR, new Color(20, 28, 45, 110));
        UiDraw.Ring(centre, baseR - 3f * e.Scale, baseR, 0, 360, 48, new Color(255, 255, 255, 120));
        var knob = centre + new Vector2(stick.Horizontal, -stick.Vertical) * travel;
        float knobR = baseR * 0.42f;
        UiDraw.Circle(knob + new Vector2(0, 3 * e.Scale), knobR, new Color(0, 0, 0, 70));
        UiDraw.Circle(knob, knobR, new Color(235, 240, 250, stick.IsDragging ? 235 : 190));
    }

    void DrawText(UiText text, in UiElement e)
    {
        float size = MathF.Max(4f, text.FontSize * e.Scale);
        if (text.Bold)
        {
            var drawer = Headings is { } h && h.Font.Covers(text.Shown) ? h : _text;
            var heading = drawer.Block(text, text.Shown, size, text.Wrap ? e.Box.Width : 0f);
            drawer.DrawHeading(heading, e.Box, text.Alignment, C(text.Color), C(text.OutlineColor));
            return;
        }
        var block = _text.Block(text, text.Shown, size, text.Wrap ? e.Box.Width : 0f);
        _text.Draw(block, e.Box, text.Alignment, C(text.Color), text.Outline);
    }

    /// <summary>
    /// The focused button of a menu wears a bright frame a little outside its own outline, so keyboard and pad
    /// players see where they are: a ring round a round button, the button's own corners on a bar or a key.
    /// </summary>
    static void DrawFocus(in UiElement e, UiImage? image)
    {
        var box = e.Box;
        float grow = 4f * e.Scale, thick = MathF.Max(3f, 4f * e.Scale);
        var gold = new Color(255, 214, 64, 255);
        float side = MathF.Min(box.Width, box.Height);
        if (RoundRadius(image, box) is float radius)
        {
            float inner = radius + grow;
            UiDraw.Ring(new Vector2(box.CenterX, box.CenterY), inner, inner + thick, 0f, 360f, 64, gold);
            return;
        }
        float corner = Math.Clamp((image?.Rounding ?? 0f) * e.Scale, 0f, side * 0.5f) + grow;
        var r = new Rectangle(box.X - grow, box.Y - grow, box.Width + grow * 2, box.Height + grow * 2);
        float round = Math.Clamp(2f * corner / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);
        UiDraw.RoundedLines(r, round, 12, thick, gold);
    }

    /// <summary>
    /// The radius of a button drawn as a circle: a picture that is one disc filling its square (the pause, death
    /// and results buttons), or a square panel rounded all the way; null for any other shape.
    /// </summary>
    static float? RoundRadius(UiImage? image, UiBox box)
    {
        if (image is null || box.Width <= 0f || box.Height <= 0f) return null;
        float side = MathF.Min(box.Width, box.Height);
        bool square = MathF.Abs(box.Width - box.Height) <= side * 0.05f;
        if (image.Picture?.Recipe is { } recipe)
        {
            if (recipe.Shapes.Count == 0) return null;
            var first = recipe.Shapes[0];
            var p = first.Points;
            bool disc = first.Kind == "circle" && p.Length >= 3 && MathF.Abs(p[0] - 0.5f) < 0.05f && MathF.Abs(p[1] - 0.5f) < 0.05f && p[2] >= 0.4f;
            return disc ? p[2] * side : null;
        }
        if (image.Picture is null && square && image.Rounding * 2f >= side * 0.95f) return side * 0.5f;
        return null;
    }

    void DrawKeyHint(UiButton button, string label, in UiElement e)
    {
        float size = MathF.Max(9f, 15f * e.Scale);
        var block = _text.Block(button, label, size, 0f);
        float pad = 5f * e.Scale;
        float w = MathF.Max(block.Width + pad * 2, size + pad);
        float h = size + pad;
        var cap = new UiBox(e.Box.X + e.Box.Width - w * 0.75f, e.Box.Y - h * 0.3f, w, h);
        DrawPanel(cap with { Y = cap.Y + 2 * e.Scale }, 5f * e.Scale, new Rgba(0, 0, 0, 90));
        DrawPanel(cap, 5f * e.Scale, new Rgba(245, 245, 235, 235));
        _text.Draw(block, cap, TextAlign.Center, new Color(30, 34, 48, 255), false);
    }
}
