/*
 * Checks what a copy made from a template takes over and what it keeps apart. MakeTemplate builds
 * a two-object tree whose Link components refer to objects inside and outside that tree; the tests
 * instantiate it and follow the references from the copy. Inner references must lead into the copy
 * and outer ones to the same object as before, while the prototype itself stays out of the scene.
 * A second class does the same check for arrays of plain values.
 */
namespace Rankrunner.Engine.Tests;

public class TemplateTests
{
    /// <summary>
    /// Holds references in several forms: object, component, transform, array and list. Awake
    /// counts its calls, so a test can tell a live copy from the prototype.
    /// </summary>
    sealed class Link : Component
    {
        public SceneObject? other;
        public Link? peer;
        public Transform? point;
        public SceneObject[] many = Array.Empty<SceneObject>();
        public List<SceneObject> list = new();
        public int woke;
        protected internal override void Awake() => woke++;
    }

    static Template MakeTemplate(SceneObject outside)
    {
        var root = new SceneObject("Enemy") { Tag = "Enemy" };
        root.Transform.LocalPosition = new Vector3(1, 2, 3);
        var head = new SceneObject("Head");
        head.Transform.SetParent(root.Transform, keepWorld: false);
        head.Transform.LocalPosition = new Vector3(0, 1, 0);
        var link = root.AddComponent<Link>();
        var headLink = head.AddComponent<Link>();
        link.other = head;
        link.peer = headLink;
        link.point = head.Transform;
        // Mixes an inner and an outer target, so a copy must redirect one entry and keep the other
        // within the same array.
        link.many = new[] { head, outside };
        link.list = new List<SceneObject> { head };
        headLink.other = outside;
        return new Template("Enemy", root);
    }

    [Fact]
    public void Instance_ReferencesPointIntoTheCopy_OutsideReferencesKept()
    {
        using var t = new TestHost();
        var outside = t.Create("Outside");
        var template = MakeTemplate(outside);
        // The position given here replaces the root's own (1, 2, 3). Head lies on the axis of the
        // turn, so the 90° leave it at (5, 1, 0).
        var copy = t.Host.Instantiate(template, new Vector3(5, 0, 0), Rotation3.Euler(0, 90, 0));
        var link = copy.GetComponent<Link>()!;
        var head = copy.Transform.Find("Head")!.SceneObject;
        Assert.Same(head, link.other);
        Assert.Same(head.GetComponent<Link>(), link.peer);
        Assert.Same(head.Transform, link.point);
        Assert.Same(head, link.many[0]);
        Assert.Same(outside, link.many[1]);
        Assert.Same(head, link.list[0]);
        Assert.NotSame(template.Prototype.GetComponent<Link>()!.list, link.list);
        Assert.Same(outside, head.GetComponent<Link>()!.other);
        Assert.Equal(new Vector3(5, 0, 0), copy.Transform.Position);
        // Head sits 1 up in the copy's frame, turned 90° right.
        AssertNear(new Vector3(5, 1, 0), head.Transform.Position);
        Assert.Equal(1, link.woke);
        Assert.Equal("Enemy", copy.Tag);
        Assert.Same(copy, t.Scene.FindWithTag("Enemy"));
    }

    [Fact]
    public void Template_IsNeverLive()
    {
        using var t = new TestHost();
        var template = MakeTemplate(t.Create("Outside"));
        t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // Gives a prototype that had slipped into the scene the chance to show itself, by waking
        // or as a second match for the tag.
        t.Step(5);
        Assert.Null(template.Prototype.Scene);
        Assert.Equal(0, template.Prototype.GetComponent<Link>()!.woke);
        Assert.False(template.Prototype.ActiveInHierarchy);
        Assert.Single(t.Scene.FindAllWithTag("Enemy"));
    }

    [Fact]
    public void ChildInstance_KeepsLocalPlacement_AndCanBecomeFirstChild()
    {
        using var t = new TestHost();
        var canvas = t.Create("Canvas");
        canvas.Transform.Position = new Vector3(10, 0, 0);
        t.Create("Existing", canvas);
        var template = MakeTemplate(canvas);
        // This overload takes a parent and no position, so the template's (1, 2, 3) stays local
        // and the parent's (10, 0, 0) is added for the world position. "Existing" holds index 0,
        // so the copy joins at 1.
        var copy = t.Host.Instantiate(template, canvas.Transform);
        Assert.Same(canvas.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.LocalPosition);
        Assert.Equal(new Vector3(11, 2, 3), copy.Transform.Position);
        Assert.Equal(1, copy.Transform.SiblingIndex);
        copy.Transform.SetAsFirstSibling();
        Assert.Equal(0, copy.Transform.SiblingIndex);
        Assert.Same(copy.Transform, canvas.Transform.GetChild(0));
    }

    /// <summary>
    /// Compares by distance because a position that went through a rotation carries float rounding.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

public class TemplateValueArrayTests
{
    sealed class Counts : Component
    {
        public int[] ammo = { 1, 2 };
    }

    [Fact]
    public void EachCopy_OwnsItsArrays()
    {
        using var t = new TestHost();
        var proto = new SceneObject("Box");
        proto.AddComponent<Counts>();
        var template = new Template("Box", proto);
        var a = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Counts>()!;
        var b = t.Host.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<Counts>()!;
        // If the copies shared an array with each other or with the prototype, the 99 would show
        // up in one of the reads below.
        a.ammo[0] = 99;
        Assert.Equal(1, b.ammo[0]);
        Assert.Equal(1, proto.GetComponent<Counts>()!.ammo[0]);
    }
}
