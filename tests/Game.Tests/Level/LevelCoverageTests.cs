/*
 * Fails when a concrete component class of the game's assembly turns up in no scene outside the
 * test beds. It installs the content, loads each remaining scene of the build list and gathers
 * component types from the objects, their children and the templates their members hold. Collect
 * and Visit call each other and share two sets, the types seen and the templates already walked.
 */
using Rankrunner.Game.Level;

namespace Rankrunner.Game.Tests;

/// <summary>Every behaviour the game has is met somewhere in the game a player plays (the sandbox does not count).</summary>
public class LevelCoverageTests
{
    /// <summary>
    /// Scenes skipped by name: a component met only in these is still reported as missing.
    /// </summary>
    static readonly string[] TestBeds = { "Sandbox", "Demo" };

    [Fact]
    public void EveryGameComponent_AppearsInAPlayedScene()
    {
        using var t = new TestHost();
        GameComponents.Loader(Path.Combine(AppContext.BaseDirectory, "content"))
            .Install(t.Host);
        var seen = new HashSet<Type>();
        var visitedTemplates = new HashSet<Template>();
        var build = t.Host.Scenes.BuildList;
        for (int i = 0; i < build.Count; i++)
        {
            if (TestBeds.Contains(build[i].Name)) continue;
            t.Host.Scenes.LoadNow(i);
            t.Host.Scenes.Active!.ForEachObject(o => Collect(o, seen, visitedTemplates));
        }
        // Abstract classes are left out because no object can carry one. Ordinal sorting keeps the
        // failure message in a stable order.
        var missing = typeof(GameController).Assembly.GetTypes()
            .Where(type => type.IsSubclassOf(typeof(Component)) && !type.IsAbstract && !seen.Contains(type))
            .Select(type => type.Name).OrderBy(n => n, StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, "Not met in any level or menu: " + string.Join(", ", missing));
    }

    /// <summary>An object's components, and everything the templates they spawn carry.</summary>
    static void Collect(SceneObject obj, HashSet<Type> seen, HashSet<Template> visited)
    {
        foreach (var c in obj.Components)
        {
            seen.Add(c.GetType());
            // Scenes are loaded but not played, so what a component would spawn later is found
            // only by following its template members, single or in arrays.
            foreach (var member in ContentMembers.Of(c.GetType()))
            {
                switch (member.Get(c))
                {
                    case Template template:
                        Visit(template, seen, visited);
                        break;
                    case Template?[] templates:
                        foreach (var each in templates) if (each is not null) Visit(each, seen, visited);
                        break;
                }
            }
        }
        foreach (var child in obj.Transform.Children) Collect(child.SceneObject, seen, visited);
    }

    static void Visit(Template template, HashSet<Type> seen, HashSet<Template> visited)
    {
        // Add returns false for a template met before, which ends the recursion when templates
        // refer to each other.
        if (visited.Add(template)) Collect(template.Prototype, seen, visited);
    }
}
