namespace Rankrunner.Game.Tests;

/// <summary>
/// The intro's and the Ending's figures are the hero and the zombie without their play parts: every piece they
/// show is the template's piece, placed the same, and every piece of the template's look is on the figure but
/// the ones it leaves out on purpose (the hero's other weapons, the zombie's ice block).
/// </summary>
public class FigureLookTests
{
    [Theory]
    [InlineData("HeroFigure", "Hero", "Bow ShotGun Awp")]
    [InlineData("ZombieFigure", "Enemy", "IceCube")]
    public void Figure_WearsExactlyTheLookOfItsTemplate(string figure, string template, string leftOut)
    {
        using var t = new TestHost();
        ShippedContent.Install(t);
        var look = t.Host.Content.Templates[figure].Prototype;
        var model = t.Host.Content.Templates[template].Prototype;
        Assert.DoesNotContain(look.Components, c => c is not Animator); // nothing that plays: no motor, body or volume

        var faults = new List<string>();
        var shown = Pieces(look);
        var modelled = Pieces(model);
        foreach (var (path, piece) in shown)
        {
            if (!modelled.TryGetValue(path, out var twin)) faults.Add($"{path}: not on {template}");
            else faults.AddRange(Differences(path, piece, twin));
        }
        var omitted = leftOut.Split(' ');
        foreach (var path in modelled.Keys)
            if (!omitted.Contains(path.Split('/')[0]) && !shown.ContainsKey(path)) faults.Add($"{path}: missing on {figure}");
        Assert.Empty(faults);
    }

    /// <summary>Every object under the root that draws, by its path.</summary>
    static Dictionary<string, SceneObject> Pieces(SceneObject root)
    {
        var found = new Dictionary<string, SceneObject>();
        void Walk(Transform t, string path)
        {
            foreach (var child in t.Children)
            {
                string here = path.Length == 0 ? child.SceneObject.Name : path + "/" + child.SceneObject.Name;
                if (child.SceneObject.GetComponent<MeshRenderer>() is not null) found[here] = child.SceneObject;
                Walk(child, here);
            }
        }
        Walk(root.Transform, "");
        return found;
    }

    static IEnumerable<string> Differences(string path, SceneObject piece, SceneObject twin)
    {
        // The placement of the piece and of every parent up to the root.
        for (Transform? a = piece.Transform, b = twin.Transform; a?.Parent is not null && b?.Parent is not null; a = a.Parent, b = b.Parent)
        {
            if (a.LocalPosition != b.LocalPosition || a.LocalRotation != b.LocalRotation || a.LocalScale != b.LocalScale)
                yield return $"{path}: '{a.SceneObject.Name}' placed otherwise";
            if (a.SceneObject.ActiveSelf != b.SceneObject.ActiveSelf) yield return $"{path}: '{a.SceneObject.Name}' shown otherwise";
        }
        var mine = piece.GetComponent<MeshRenderer>()!;
        var theirs = twin.GetComponent<MeshRenderer>()!;
        foreach (var member in ContentMembers.Of(typeof(MeshRenderer)))
            if (!Equals(member.Get(mine), member.Get(theirs))) yield return $"{path}: {member.Name} differs";
    }
}
