using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// Places every active UI object of a scene on the screen and keeps them in drawing order: canvases by
/// sort order, then parents before children and siblings in order, so later elements draw on top. The window
/// draws from it and hit tests against it; headless tests use the same answers. Elements a <see cref="UiVisibility"/>
/// hides stay in the list (the router still finds their buttons by action) but are not shown: not drawn, not hit.
/// </summary>
public sealed class UiLayout
{
    readonly List<UiElement> _elements = new();
    readonly List<UiCanvas> _canvases = new();

    /// <summary>Elements in drawing order (the last one is on top).</summary>
    public IReadOnlyList<UiElement> Elements => _elements;

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>Whether the last layout was made with the touch controls showing (else in the desktop form).</summary>
    public bool TouchControls { get; private set; } = true;

    /// <summary>
    /// Lays out the scene's canvases for a window of the given size. <paramref name="topInset"/> pixels at the top
    /// are kept free (a banner strip), the way a phone keeps its status bar clear of the game's controls, except on
    /// a <see cref="UiCanvas.FullWindow"/> canvas.
    /// <paramref name="touchControls"/> is whether the on-screen touch controls show (the window passes
    /// <see cref="InputState.ShowTouchControls"/>); without them elements take their <see cref="UiDesktopRect"/>.
    /// </summary>
    public void Update(Scene? scene, int width, int height, float topInset = 0f, bool touchControls = true)
    {
        _elements.Clear();
        _canvases.Clear();
        Width = width;
        Height = height;
        TouchControls = touchControls;
        if (scene is null) return;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) CollectCanvases(roots[i]);
        SortCanvases();
        topInset = Math.Clamp(topInset, 0f, height * 0.5f);
        var inset = new UiBox(0, topInset, width, height - topInset);
        var window = new UiBox(0, 0, width, height);
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            var screen = canvas.FullWindow ? window : inset;
            float scale = canvas.ScaleFor(Math.Max(1, width), Math.Max(1, (int)screen.Height));
            var obj = canvas.SceneObject;
            if (obj.GetComponent<UiRect>() is { } rect) rect.ScreenBox = screen;
            bool shown = Shows(obj);
            _elements.Add(new UiElement(obj, canvas, screen, scale, shown));
            PlaceChildren(obj, canvas, screen, scale, shown);
        }
    }

    void CollectCanvases(SceneObject obj)
    {
        if (!obj.ActiveInHierarchy || obj.IsDestroyed) return;
        if (obj.GetComponent<UiCanvas>() is { IsActiveAndEnabled: true } canvas)
        {
            _canvases.Add(canvas);
            return;
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectCanvases(children[i].SceneObject);
    }

    // Insertion sort: stable (equal sort orders keep scene order) and free of allocations.
    void SortCanvases()
    {
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    void PlaceChildren(SceneObject parent, UiCanvas canvas, UiBox parentBox, float scale, bool parentShown)
    {
        var children = parent.Transform.Children;
        if (children.Count == 0) return;
        var stack = parent.GetComponent<UiStack>();
        if (stack is not { IsActiveAndEnabled: true }) stack = null;
        float stackY = parentBox.Y + (stack?.PaddingTop ?? 0f) * scale;
        for (int i = 0; i < children.Count; i++)
        {
            var obj = children[i].SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed) continue;
            var box = parentBox;
            if (obj.GetComponent<UiRect>() is { } rect)
            {
                box = !TouchControls && obj.GetComponent<UiDesktopRect>() is { } desk
                    ? Place(desk.AnchorMin, desk.AnchorMax, desk.OffsetMin, desk.OffsetMax, parentBox, scale)
                    : Place(rect, parentBox, scale);
                if (stack is not null && !SpansHeight(rect))
                {
                    box = box with { Y = stackY };
                    stackY += box.Height + stack.Spacing * scale;
                }
                rect.ScreenBox = box;
            }
            bool shown = parentShown && Shows(obj);
            _elements.Add(new UiElement(obj, canvas, box, scale, shown));
            PlaceChildren(obj, canvas, box, scale, shown);
        }
    }

    // A child anchored to the top and the bottom of its parent is a backdrop of the stack, not one of its items.
    static bool SpansHeight(UiRect rect) => rect.AnchorMin.Y == 0f && rect.AnchorMax.Y == 1f;

    bool Shows(SceneObject obj) => obj.GetComponent<UiVisibility>() is not { IsActiveAndEnabled: true } v || v.ShowsWith(TouchControls);

    /// <summary>The rectangle of an element inside its parent's: anchored corners plus scaled offsets.</summary>
    public static UiBox Place(UiRect rect, UiBox parent, float scale) =>
        Place(rect.AnchorMin, rect.AnchorMax, rect.OffsetMin, rect.OffsetMax, parent, scale);

    static UiBox Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax, UiBox parent, float scale)
    {
        float x0 = parent.X + parent.Width * anchorMin.X + offsetMin.X * scale;
        float y0 = parent.Y + parent.Height * anchorMin.Y + offsetMin.Y * scale;
        float x1 = parent.X + parent.Width * anchorMax.X + offsetMax.X * scale;
        float y1 = parent.Y + parent.Height * anchorMax.Y + offsetMax.Y * scale;
        return new UiBox(x0, y0, MathF.Max(0f, x1 - x0), MathF.Max(0f, y1 - y0));
    }

    /// <summary>
    /// The button a pointer at (x, y) would use: the top-most element under it that takes the pointer decides.
    /// Buttons and visible images take the pointer (an image inside a button counts as the button); text does
    /// not, nor an image that lets it through. A panel over a button, or a button that is not interactable, leaves
    /// nothing to press; hidden elements are not there for the pointer.
    /// </summary>
    public UiButton? ButtonAt(float x, float y)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (!e.Shown || !e.Box.Contains(x, y)) continue;
            var button = e.Object.GetComponent<UiButton>();
            if (button is { IsActiveAndEnabled: true }) return button.Interactable ? button : null;
            if (!TakesPointer(e.Object)) continue;
            var owner = OwningButton(e.Object, e.Canvas);
            return owner is { IsActiveAndEnabled: true, Interactable: true } ? owner : null;
        }
        return null;
    }

    /// <summary>True when the point is over UI that takes the pointer (so a press there is not a press on the world).</summary>
    public bool IsOverUi(float x, float y)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (!e.Shown || !e.Box.Contains(x, y)) continue;
            if (TakesPointer(e.Object) || e.Object.GetComponent<UiButton>() is { IsActiveAndEnabled: true }) return true;
            if (JoystickCircleContains(e, x, y)) return true;
        }
        return false;
    }

    /// <summary>The top-most active joystick whose circle holds the point, or null.</summary>
    public Joystick? JoystickAt(float x, float y)
    {
        for (int i = _elements.Count - 1; i >= 0; i--)
        {
            var e = _elements[i];
            if (e.Shown && JoystickCircleContains(e, x, y)) return e.Object.GetComponent<Joystick>();
        }
        return null;
    }

    /// <summary>The element of an object laid out this frame, shown or not (see <see cref="UiElement.Shown"/>).</summary>
    public bool TryGetElement(SceneObject obj, out UiElement element)
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            if (_elements[i].Object != obj) continue;
            element = _elements[i];
            return true;
        }
        element = default;
        return false;
    }

    /// <summary>
    /// Stick axes for a pointer at (x, y) dragging a joystick laid out as <paramref name="element"/>: the drag from
    /// the centre over the knob's travel, screen up as positive vertical. Clamping and the dead zone are the stick's.
    /// </summary>
    public static Vector2 DragAxes(in UiElement element, Joystick joystick, float x, float y)
    {
        float travel = MathF.Max(1f, joystick.Radius * element.Scale);
        return new Vector2((x - element.Box.CenterX) / travel, (element.Box.CenterY - y) / travel);
    }

    /// <summary>Where the stick grabs the pointer: the bigger of its box's inscribed circle and its travel.</summary>
    public static float GrabRadius(in UiElement element, Joystick joystick) =>
        MathF.Max(MathF.Min(element.Box.Width, element.Box.Height) * 0.5f, joystick.Radius * element.Scale);

    static bool JoystickCircleContains(in UiElement e, float x, float y)
    {
        var joystick = e.Object.GetComponent<Joystick>();
        if (joystick is not { IsActiveAndEnabled: true }) return false;
        float r = GrabRadius(e, joystick);
        float dx = x - e.Box.CenterX, dy = y - e.Box.CenterY;
        return dx * dx + dy * dy <= r * r;
    }

    static bool TakesPointer(SceneObject obj) =>
        obj.GetComponent<UiImage>() is { IsActiveAndEnabled: true, TakesPointer: true } image && image.Color.A > 0;

    static UiButton? OwningButton(SceneObject obj, UiCanvas canvas)
    {
        for (var t = obj.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<UiButton>() is { } button) return button;
            if (t.SceneObject == canvas.SceneObject) break;
        }
        return null;
    }
}
