namespace Rankrunner.Engine;

/// <summary>
/// Keeps labels drawn in the world (sign texts, enemy health) off the HUD's controls: the health bar, coins, shop
/// and pause along the top, the stick and the attack, skill and weapon buttons below. The controls are the shown,
/// drawn elements of the layout smaller than <see cref="MaxControlShare"/> of the window; larger ones (shades,
/// the scope, full panels) are backdrops that draw over the world anyway. A label over a control moves to the
/// nearest place clear of them all; a label that would have to move farther than <see cref="MaxShiftShare"/> of
/// the view's height, or out of the view, is not drawn.
/// </summary>
public static class HudClearance
{
    /// <summary>The largest share of the window's area an element may cover and still count as a control.</summary>
    public const float MaxControlShare = 1f / 6f;

    /// <summary>How far, as a share of the view's height, a label may move away from its place.</summary>
    public const float MaxShiftShare = 0.22f;

    /// <summary>Room left between a moved label and the control it went round, in pixels of a 720-pixel view.</summary>
    public const float GapAt720 = 4f;

    /// <summary>
    /// Fills <paramref name="into"/> with the boxes of the layout's shown controls (cleared first); a part inside a
    /// control already taken (a button's picture and count) adds nothing.
    /// </summary>
    public static void CollectControls(UiLayout layout, List<UiBox> into)
    {
        into.Clear();
        float maxArea = layout.Width * (float)layout.Height * MaxControlShare;
        var elements = layout.Elements;
        for (int i = 0; i < elements.Count; i++)
        {
            var e = elements[i];
            var box = e.Box;
            if (!e.Shown || box.Width <= 0f || box.Height <= 0f || box.Width * box.Height > maxArea) continue;
            if (IsDrawn(e.Object) && !InsideAny(box, into)) into.Add(box);
        }
    }

    static bool InsideAny(UiBox box, List<UiBox> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
            if (Inside(box, boxes[i])) return true;
        return false;
    }

    static bool IsDrawn(SceneObject obj) =>
        obj.GetComponent<UiImage>() is { IsActiveAndEnabled: true, Color.A: > 0 } ||
        obj.GetComponent<UiText>() is { IsActiveAndEnabled: true, Shown.Length: > 0 } ||
        obj.GetComponent<UiSlider>() is { IsActiveAndEnabled: true } ||
        obj.GetComponent<UiButton>() is { IsActiveAndEnabled: true } ||
        obj.GetComponent<Joystick>() is { IsActiveAndEnabled: true };

    /// <summary>
    /// Where a label with the box <paramref name="label"/> is drawn so that it covers none of
    /// <paramref name="controls"/> and stays inside <paramref name="view"/> (the window below any banner); false when
    /// no such place lies near its own spot, and the label is not drawn. A label over a control takes the nearest
    /// free place, trying its own spot moved across and up or down to just beyond the edges of the controls
    /// around it (below a bar along the top, beside a column of buttons, into the corner between the two).
    /// </summary>
    public static bool Place(UiBox label, ReadOnlySpan<UiBox> controls, UiBox view, out UiBox placed)
    {
        placed = label;
        if (FirstOverlap(label, controls) < 0) return true;
        float gap = GapAt720 * view.Height / 720f;
        float maxShift = MaxShiftShare * view.Height;
        // Only the controls within reach of a move can be met or gone round.
        var reach = new UiBox(label.X - maxShift, label.Y - maxShift, label.Width + 2f * maxShift, label.Height + 2f * maxShift);
        Span<int> near = stackalloc int[MaxNear];
        int count = 0;
        for (int i = 0; i < controls.Length && count < MaxNear; i++)
            if (Overlaps(reach, controls[i])) near[count++] = i;
        float best = float.MaxValue;
        bool found = false;
        // Across: the label's own place, or just left or right of a near control; the same up and down.
        for (int xi = -1; xi < 2 * count; xi++)
        {
            float x = xi < 0 ? label.X : xi % 2 == 0 ? controls[near[xi / 2]].X - gap - label.Width : Right(controls[near[xi / 2]]) + gap;
            float dx = x - label.X;
            if (MathF.Abs(dx) > maxShift) continue;
            for (int yi = -1; yi < 2 * count; yi++)
            {
                float y = yi < 0 ? label.Y : yi % 2 == 0 ? controls[near[yi / 2]].Y - gap - label.Height : Bottom(controls[near[yi / 2]]) + gap;
                float dy = y - label.Y;
                float shift = dx * dx + dy * dy;
                if (shift >= best || shift > maxShift * maxShift) continue;
                var candidate = label with { X = x, Y = y };
                if (!Inside(candidate, view) || FirstOverlap(candidate, controls) >= 0) continue;
                best = shift;
                placed = candidate;
                found = true;
            }
        }
        if (!found) placed = label;
        return found;
    }

    const int MaxNear = 24;

    static float Right(UiBox b) => b.X + b.Width;

    static float Bottom(UiBox b) => b.Y + b.Height;

    static bool Inside(UiBox box, UiBox view) =>
        box.X >= view.X && box.Y >= view.Y && box.X + box.Width <= view.X + view.Width && box.Y + box.Height <= view.Y + view.Height;

    static int FirstOverlap(UiBox a, ReadOnlySpan<UiBox> boxes)
    {
        for (int i = 0; i < boxes.Length; i++)
            if (Overlaps(a, boxes[i])) return i;
        return -1;
    }

    public static bool Overlaps(UiBox a, UiBox b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
