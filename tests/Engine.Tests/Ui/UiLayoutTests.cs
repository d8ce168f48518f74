/*
 * Checks how UiLayout turns a scene's canvases and UiRect anchors into boxes in window pixels, and
 * how it answers pointer queries from them. A test builds objects under a canvas, calls Update
 * with a window size, then reads ScreenBox, Elements, ButtonAt, JoystickAt or IsOverUi. Positions,
 * activity and form visibility are taken in by Update, so tests call it again after changing
 * those; interactability, image colour and TakesPointer are read at the query and need no new
 * pass. Window y grows downwards, and offsets are in reference pixels of a 1280 x 720 canvas.
 */
namespace Rankrunner.Engine.Tests;

public class UiLayoutTests
{
    /// <summary>
    /// Offsets are measured from the anchor points, which are fractions of the parent's box: (0, 0)
    /// is its top left and (1, 1) its bottom right. Equal anchors give a fixed size, different ones
    /// stretch with the parent.
    /// </summary>
    static UiRect Rect(SceneObject obj, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var r = obj.AddComponent<UiRect>();
        r.AnchorMin = anchorMin;
        r.AnchorMax = anchorMax;
        r.OffsetMin = offsetMin;
        r.OffsetMax = offsetMax;
        return r;
    }

    /// <summary>
    /// The caller owns the returned host and must dispose it. A tuple can't be declared with using,
    /// hence the extra discard-like variable in the tests.
    /// </summary>
    static (TestHost T, SceneObject Canvas) CanvasHost()
    {
        var t = new TestHost();
        var canvas = t.Create("Canvas");
        canvas.AddComponent<UiCanvas>();
        return (t, canvas);
    }

    /// <summary>
    /// An edge is the parent's size times the anchor, plus the offset times the scale, where the
    /// scale is the smaller of width / 1280 and height / 720. At 640 x 360 the scale is 0.5, so the
    /// corner box starts at 640 - 110 * 0.5 = 585 and 360 - 60 * 0.5 = 330. At 2560 x 720 the
    /// ratios are 2 and 1, so offsets keep their size and the box starts at 2560 * 0.5 - 50 = 1230.
    /// </summary>
    [Theory]
    // window, anchors and offsets in reference pixels -> box in window pixels
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 10f, 20f, 110f, 70f, 10f, 20f, 100f, 50f)]      // top-left fixed box
    [InlineData(1280, 720, 1f, 1f, 1f, 1f, -110f, -60f, -10f, -10f, 1170f, 660f, 100f, 50f)] // bottom-right corner
    [InlineData(640, 360, 1f, 1f, 1f, 1f, -110f, -60f, -10f, -10f, 585f, 330f, 50f, 25f)]    // half-size window halves offsets
    [InlineData(1280, 720, 0f, 0f, 1f, 1f, 0f, 0f, 0f, 0f, 0f, 0f, 1280f, 720f)]            // stretch fills the parent
    [InlineData(1280, 720, 0.5f, 0.5f, 0.5f, 0.5f, -50f, -50f, 50f, 50f, 590f, 310f, 100f, 100f)] // centred
    [InlineData(2560, 720, 0.5f, 0f, 0.5f, 0f, -50f, 0f, 50f, 40f, 1230f, 0f, 100f, 40f)]  // wide window: the smaller ratio (1) wins
    [InlineData(1280, 720, 0f, 0f, 0f, 0f, 50f, 0f, 10f, 10f, 50f, 0f, 0f, 10f)]            // inverted corners give an empty box, not a negative one
    public void Place_AnchorsAndScaledOffsets(int w, int h, float aminX, float aminY, float amaxX, float amaxY,
        float ominX, float ominY, float omaxX, float omaxY, float x, float y, float bw, float bh)
    {
        var (t, canvas) = CanvasHost();
        using var _ = t;
        var obj = t.Create("Box", canvas);
        var r = Rect(obj, new(aminX, aminY), new(amaxX, amaxY), new(ominX, ominY), new(omaxX, omaxY));
        var layout = new UiLayout();
        layout.Update(t.Scene, w, h);
        Assert.Equal(new UiBox(x, y, bw, bh), r.ScreenBox);
    }

    [Fact]
    public void Children_PlaceInsideParent_AndElementsWithoutRectFillTheirParent()
    {
        var (t, canvas) = CanvasHost();
        using var _ = t;
        var panel = t.Create("Panel", canvas);
        Rect(panel, new(0, 0), new(0, 0), new(100, 100), new(300, 200));
        var label = t.Create("Label", panel);
        var icon = t.Create("Icon", label);
        var iconRect = Rect(icon, new(1, 1), new(1, 1), new(-20, -20), new(0, 0));
        var layout = new UiLayout();
        layout.Update(t.Scene, 640, 360); // scale 0.5

        // The label has no UiRect, so its box can be read only from the layout's element. It takes
        // over the panel's box: 100 to 300 across and 100 to 200 down, halved to 50 to 150 and 50
        // to 100.
        Assert.True(layout.TryGetElement(label, out var labelElement));
        Assert.Equal(new UiBox(50, 50, 100, 50), labelElement.Box);
        // The icon hangs on the label's bottom-right corner at (150, 100), and its offset of -20
        // becomes -10 at half scale, giving (140, 90).
        Assert.Equal(new UiBox(140, 90, 10, 10), iconRect.ScreenBox);
        Assert.Equal(0.5f, labelElement.Scale);
    }

    [Fact]
    public void DrawingOrder_CanvasesBySortOrder_ThenParentsBeforeChildren_SiblingsInOrder_InactiveLeftOut()
    {
        using var t = new TestHost();
        var top = t.Create("Top");
        // Top is created first but sorts higher, so creation order alone would give the wrong
        // result.
        top.AddComponent<UiCanvas>().SortOrder = 5;
        var bottom = t.Create("Bottom");
        bottom.AddComponent<UiCanvas>().SortOrder = -1;
        var a = t.Create("A", bottom);
        var a1 = t.Create("A1", a);
        var b = t.Create("B", bottom);
        var hidden = t.Create("Hidden", bottom);
        t.Create("UnderHidden", hidden);
        // Switching off the parent must also drop UnderHidden, which is itself still active.
        hidden.SetActive(false);
        var t1 = t.Create("T1", top);
        var layout = new UiLayout();
        layout.Update(t.Scene, 1280, 720);
        var names = layout.Elements.Select(e => e.Object.Name).ToArray();
        Assert.Equal(new[] { "Bottom", "A", "A1", "B", "Top", "T1" }, names);

        // A1 has to move along with A, since a subtree stays together when siblings change order.
        b.Transform.SetAsFirstSibling();
        layout.Update(t.Scene, 1280, 720);
        Assert.Equal(new[] { "Bottom", "B", "A", "A1", "Top", "T1" }, layout.Elements.Select(e => e.Object.Name).ToArray());
        _ = a1; _ = t1;
    }

    [Fact]
    public void ButtonAt_FindsTopMostInteractableButton_PanelsAndDisabledButtonsBlock_TextDoesNot()
    {
        var (t, canvas) = CanvasHost();
        using var _ = t;
        var lower = t.Create("Lower", canvas);
        // The two buttons overlap from 100 to 200 on both axes. The point (50, 50) meets just the
        // lower one, (150, 150) both, and (250, 250) just the upper one.
        Rect(lower, new(0, 0), new(0, 0), new(0, 0), new(200, 200));
        var lowerButton = lower.AddComponent<UiButton>();
        var upper = t.Create("Upper", canvas);
        Rect(upper, new(0, 0), new(0, 0), new(100, 100), new(300, 300));
        var upperButton = upper.AddComponent<UiButton>();
        var icon = t.Create("Icon", upper); // fills the button: a picture on it counts as the button
        icon.AddComponent<UiImage>();
        var caption = t.Create("Caption", canvas); // text over the lower button lets the pointer through
        Rect(caption, new(0, 0), new(0, 0), new(0, 0), new(90, 90));
        caption.AddComponent<UiText>().Text = "Go";
        var layout = new UiLayout();
        layout.Update(t.Scene, 1280, 720);

        // The caption is the later sibling and lies on top at this point, yet the button below it
        // is found because text takes no pointer.
        Assert.Same(lowerButton, layout.ButtonAt(50, 50));
        Assert.Same(upperButton, layout.ButtonAt(150, 150));
        Assert.Same(upperButton, layout.ButtonAt(250, 250));
        Assert.Null(layout.ButtonAt(350, 350));

        // No Update follows, so the query itself must see the change. The disabled button still
        // covers the lower one at this point, hence null and not lowerButton.
        upperButton.Interactable = false;
        Assert.Null(layout.ButtonAt(150, 150));

        var panel = t.Create("Panel", canvas);
        Rect(panel, new(0, 0), new(1, 1), new(0, 0), new(0, 0));
        panel.AddComponent<UiImage>().Color = new Rgba(0, 0, 0, 160);
        // The new panel has no element until this pass. As the last sibling it then lies over the
        // whole canvas.
        layout.Update(t.Scene, 1280, 720);
        Assert.Null(layout.ButtonAt(50, 50));
        // No button reaches this point, so the panel alone makes it count as UI.
        Assert.True(layout.IsOverUi(600, 600));

        panel.GetComponent<UiImage>()!.Color = Rgba.Clear; // an invisible panel lets the pointer through
        Assert.Same(lowerButton, layout.ButtonAt(50, 50));
        Assert.False(layout.IsOverUi(600, 600));

        lower.SetActive(false);
        layout.Update(t.Scene, 1280, 720);
        // Deactivating the lower button and laying out again removes it from the hit test, leaving
        // the caption and the clear panel, which both let the pointer through.
        Assert.Null(layout.ButtonAt(50, 50));
    }

    [Fact]
    public void Joystick_GrabsInsideItsCircle_AndDragAxesPointUpForScreenUp()
    {
        var (t, canvas) = CanvasHost();
        using var _ = t;
        var stick = t.Create("Joy", canvas);
        Rect(stick, new(0, 1), new(0, 1), new(100, -300), new(300, -100)); // 200 px square, centre (200, 520)
        var joystick = stick.AddComponent<Joystick>();
        joystick.Radius = 100;
        var layout = new UiLayout();
        layout.Update(t.Scene, 1280, 720);

        Assert.Same(joystick, layout.JoystickAt(200, 520));
        // This point is 90 px from the centre, inside the radius of 100. The corner tried next is
        // 90 px off on both axes, about 127 px away.
        Assert.Same(joystick, layout.JoystickAt(290, 520));
        Assert.Null(layout.JoystickAt(290, 610)); // a corner of the box is outside the circle
        Assert.True(layout.IsOverUi(200, 520));

        Assert.True(layout.TryGetElement(stick, out var e));
        // From the centre (200, 520) the pointer is 50 px right and 100 px up. Divided by the
        // radius that is (0.5, 1), with y turned round. Its length is about 1.12, so DragAxes
        // doesn't clamp; SetDrag does.
        Assert.Equal(new Vector2(0.5f, 1f), UiLayout.DragAxes(e, joystick, 250, 420));

        // The drag has length 5, so clamping divides both axes by 5 and keeps the direction: 3 / 5
        // = 0.6 and 4 / 5 = 0.8.
        joystick.SetDrag(3f, 4f); // far outside: clamped to the unit circle
        Assert.Equal(0.6f, joystick.Horizontal, 5);
        Assert.Equal(0.8f, joystick.Vertical, 5);
        joystick.EndDrag();
        Assert.Equal(0f, joystick.Horizontal);
        Assert.Equal(0f, joystick.Vertical);
    }

    /// <summary>
    /// The two forms of the play controls: a touch-only stick, a desktop-only hint, a button that moves to its
    /// desktop rect, and a panel hidden while another object (the crosshair) is up. Hidden subtrees stay laid out.
    /// </summary>
    [Fact]
    public void Forms_ShowTheirOwnParts_MoveToTheDesktopRect_AndHideWhileAnotherObjectIsUp()
    {
        var (t, canvas) = CanvasHost();
        using var _ = t;
        var stick = t.Create("Stick", canvas);
        Rect(stick, new(0, 1), new(0, 1), new(50, -250), new(250, -50));
        stick.AddComponent<Joystick>();
        stick.AddComponent<UiVisibility>().Form = UiForm.Touch;
        // The knob has no UiVisibility of its own, so it shows whether hiding passes from the
        // stick to its children.
        var knob = t.Create("Knob", stick);
        var hint = t.Create("Hint", canvas);
        Rect(hint, new(0, 0), new(0, 0), new(0, 0), new(100, 40));
        hint.AddComponent<UiVisibility>().Form = UiForm.Desktop;
        var fire = t.Create("Fire", canvas);
        Rect(fire, new(1, 1), new(1, 1), new(-200, -200), new(-40, -40));
        var desk = fire.AddComponent<UiDesktopRect>();
        desk.AnchorMin = desk.AnchorMax = new Vector2(1, 1);
        desk.OffsetMin = new Vector2(-144, -76);
        desk.OffsetMax = new Vector2(-24, -20);
        fire.AddComponent<UiImage>();
        var fireButton = fire.AddComponent<UiButton>();
        var crosshair = t.Create("Crosshair", canvas);
        // The crosshair starts inactive, so the skills panel is shown until it is switched on
        // further down.
        crosshair.SetActive(false);
        var skills = t.Create("Skills", canvas);
        Rect(skills, new(0, 0), new(0, 0), new(500, 300), new(600, 400));
        skills.AddComponent<UiVisibility>().HiddenWhile = crosshair;
        var skill = t.Create("Skill", skills);
        skill.AddComponent<UiButton>();
        var layout = new UiLayout();

        // An object that isn't laid out throws here. Otherwise a check for false would also pass
        // for an element missing from the layout, and hidden ones must stay in it.
        bool Shown(SceneObject o) => layout.TryGetElement(o, out var e) ? e.Shown : throw new Xunit.Sdk.XunitException($"{o.Name} is not laid out");

        layout.Update(t.Scene, 1280, 720, 0f, touchControls: true);
        Assert.True(Shown(stick) && Shown(knob) && Shown(skill) && !Shown(hint));
        // With touch controls the button keeps its UiRect: 1280 - 200 = 1080, 720 - 200 = 520, and
        // 160 px each way.
        Assert.Equal(new UiBox(1080, 520, 160, 160), fire.GetComponent<UiRect>()?.ScreenBox ?? default);
        Assert.NotNull(layout.JoystickAt(150, 570));

        layout.Update(t.Scene, 1280, 720, 0f, touchControls: false);
        Assert.False(Shown(stick) || Shown(knob));
        Assert.True(Shown(hint));
        // The stick is still laid out with its centre at this point, but a hidden element must
        // neither be grabbed nor count as UI.
        Assert.Null(layout.JoystickAt(150, 570));
        Assert.False(layout.IsOverUi(150, 570));
        Assert.True(layout.TryGetElement(fire, out var fireElement));
        // Without touch controls the UiDesktopRect replaces the UiRect: 1280 - 144 = 1136, 720 -
        // 76 = 644, size 120 x 56.
        Assert.Equal(new UiBox(1136, 644, 120, 56), fireElement.Box);
        Assert.Same(fireButton, layout.ButtonAt(1200, 670));

        crosshair.SetActive(true);
        layout.Update(t.Scene, 1280, 720, 0f, touchControls: false);
        Assert.False(Shown(skills) || Shown(skill));
        // This is the middle of the skills box, where the skill button would be hit if hiding its
        // parent didn't reach it.
        Assert.Null(layout.ButtonAt(550, 350));
    }

    [Fact]
    public void AnImageThatLetsThePointerThrough_LeavesTheButtonUnderIt_AndTheWorld()
    {
        var (t, canvas) = CanvasHost();
        using var _ = t;
        var button = t.Create("Button", canvas);
        Rect(button, new(0, 0), new(0, 0), new(100, 100), new(200, 200));
        var b = button.AddComponent<UiButton>();
        var shade = t.Create("Shade", canvas);
        // Having no UiRect, the shade fills the canvas, and as the later sibling it lies over the
        // button. It is nearly opaque, so letting the pointer through depends on TakesPointer and
        // not on the colour.
        var image = shade.AddComponent<UiImage>();
        image.Color = new Rgba(0, 0, 0, 250);
        image.TakesPointer = false;
        var layout = new UiLayout();
        layout.Update(t.Scene, 1280, 720);
        Assert.Same(b, layout.ButtonAt(150, 150));
        Assert.False(layout.IsOverUi(640, 360));
        // The flag is read at the query, so the same layout now gives the opposite answers.
        image.TakesPointer = true;
        Assert.Null(layout.ButtonAt(150, 150));
        Assert.True(layout.IsOverUi(640, 360));
    }

    /// <summary>A menu column: a stack with a padding and a spacing, three buttons of their own heights.</summary>
    static (SceneObject Column, SceneObject A, SceneObject B, SceneObject C) Column(TestHost t, SceneObject canvas)
    {
        var column = t.Create("Column", canvas);
        Rect(column, new(0, 0), new(0, 0), new(100, 50), new(400, 650));
        var stack = column.AddComponent<UiStack>();
        stack.PaddingTop = 20;
        stack.Spacing = 10;
        // Their own vertical offsets give only their heights: where they start down the column is the stack's.
        var a = t.Create("A", column);
        Rect(a, new(0, 0), new(1, 0), new(0, 500), new(0, 560));
        var b = t.Create("B", column);
        Rect(b, new(0.5f, 0), new(0.5f, 0), new(-50, 0), new(50, 40));
        var c = t.Create("C", column);
        Rect(c, new(0, 0), new(1, 0), new(0, -300), new(0, -240));
        return (column, a, b, c);
    }

    /// <summary>
    /// A child starts where the one above ended plus the spacing. In the first case A is at 50 + 20
    /// = 70, B at 70 + 60 + 10 = 140 and C at 140 + 40 + 10 = 190. At half scale A is at 35, B at
    /// 35 + 30 + 5 = 70 and C at 70 + 20 + 5 = 95.
    /// </summary>
    [Theory]
    // window, the child switched off, then each active child's top and height in window pixels
    [InlineData(1280, 720, "", "A 70 60, B 140 40, C 190 60")]
    [InlineData(1280, 720, "B", "A 70 60, C 140 60")]                 // no gap where B was
    [InlineData(1280, 720, "A", "B 70 40, C 120 60")]
    [InlineData(640, 360, "", "A 35 30, B 70 20, C 95 30")]           // padding and spacing scale with the canvas
    public void Stack_PlacesItsActiveChildrenOneUnderAnother(int w, int h, string off, string expected)
    {
        var (t, canvas) = CanvasHost();
        using var _ = t;
        var (column, a, b, c) = Column(t, canvas);
        // An empty name means that no child is switched off.
        if (off.Length > 0) column.Transform.Find(off)!.SceneObject.SetActive(false);
        var layout = new UiLayout();
        layout.Update(t.Scene, w, h);
        // The child switched off is left out, because an inactive object gets no place in the
        // layout.
        var placed = new[] { a, b, c }.Where(o => o.ActiveSelf)
            .Select(o => { var box = o.GetComponent<UiRect>()!.ScreenBox; return $"{o.Name} {box.Y} {box.Height}"; });
        Assert.Equal(expected, string.Join(", ", placed));
    }

    [Fact]
    public void Stack_KeepsEachChildsPlaceAcross_ChildrenFollowTheirParent_AndFullHeightShadesStayPut()
    {
        var (t, canvas) = CanvasHost();
        using var _ = t;
        var (column, _, b, c) = Column(t, canvas);
        var shade = t.Create("Shade", column);
        // Shade and edge go before A, so if either took a place in the stack, A would no longer
        // start at 70.
        shade.Transform.SetAsFirstSibling();
        var edge = t.Create("Edge", column);
        edge.Transform.SetAsFirstSibling();
        // Anchors from 0 to 1 down the column stretch this child over its full height, and such a
        // child is not stacked.
        var edgeRect = Rect(edge, new(0, 0), new(0, 1), new(0, 0), new(8, 0));
        var label = t.Create("Label", b);
        Rect(label, new(0, 0), new(1, 1), new(4, 4), new(-4, -4));
        var layout = new UiLayout();
        layout.Update(t.Scene, 1280, 720);

        Assert.True(layout.TryGetElement(shade, out var shadeElement));
        Assert.Equal(new UiBox(100, 50, 300, 600), shadeElement.Box);
        Assert.Equal(new UiBox(100, 50, 8, 600), edgeRect.ScreenBox);
        Assert.Equal(70f, column.Transform.Find("A")!.SceneObject.GetComponent<UiRect>()!.ScreenBox.Y);
        // Across, the child's own rect still counts: 100 + 300 * 0.5 - 50 = 200. The label then
        // follows B's stacked position, 4 px inside its edges.
        Assert.Equal(new UiBox(200, 140, 100, 40), b.GetComponent<UiRect>()!.ScreenBox);
        Assert.Equal(new UiBox(204, 144, 92, 32), label.GetComponent<UiRect>()!.ScreenBox);

        // Hidden but laid out, B keeps its place; a switched-off stack places its children as their rects say.
        b.AddComponent<UiVisibility>().Form = UiForm.Desktop;
        layout.Update(t.Scene, 1280, 720, 0f, touchControls: true);
        // A hidden B still takes up its 40 px and the gap. Had it been deactivated, C would move
        // up to 140.
        Assert.Equal(190f, c.GetComponent<UiRect>()!.ScreenBox.Y);
        column.GetComponent<UiStack>()!.Enabled = false;
        layout.Update(t.Scene, 1280, 720);
        // Without the stack C's own offset counts again: 50 - 300 = -250, above the window.
        Assert.Equal(new UiBox(100, -250, 300, 60), c.GetComponent<UiRect>()!.ScreenBox);
    }

    [Fact]
    public void FullWindowCanvas_StaysPutWhenTheTopInsetChanges_AnotherCanvasMovesBelowIt()
    {
        using var t = new TestHost();
        var menu = t.Create("Menu");
        menu.AddComponent<UiCanvas>().FullWindow = true;
        var title = t.Create("Title", menu);
        var titleRect = Rect(title, new(0, 0), new(0, 0), new(60, 100), new(460, 200));
        var hud = t.Create("Hud");
        hud.AddComponent<UiCanvas>();
        var bar = t.Create("Bar", hud);
        var barRect = Rect(bar, new(0, 0), new(0, 0), new(0, 0), new(100, 20));
        var layout = new UiLayout();

        layout.Update(t.Scene, 1280, 720, topInset: 0f);
        // The box is kept from the first pass, because the next Update overwrites ScreenBox.
        var titleBox = titleRect.ScreenBox;
        Assert.Equal(new UiBox(0, 0, 100, 20), barRect.ScreenBox);
        layout.Update(t.Scene, 1280, 720, topInset: 90f);
        Assert.Equal(titleBox, titleRect.ScreenBox);
        // The bar sits at its canvas's top edge with no offset, so its Y is the inset itself.
        Assert.Equal(90f, barRect.ScreenBox.Y);
    }
}
