namespace Rankrunner.Game.Tests;

/// <summary>Small builders for the world and weapon tests: tagged bodies, templates, animators and sounds.</summary>
static class WorldTestKit
{
    /// <summary>An object with a tag and a box collider, to feed trigger entries with.</summary>
    public static BoxCollider Body(this TestHost t, string name, string tag, Vector3 position = default, SceneObject? parent = null)
    {
        var obj = t.Create(name, parent);
        obj.Tag = tag;
        obj.Transform.Position = position;
        return obj.AddComponent<BoxCollider>();
    }

    public static void Enter(this TestHost t, Component volume, Collider other) => t.Scene.DispatchTrigger(volume.SceneObject, other, true);

    public static void Exit(this TestHost t, Component volume, Collider other) => t.Scene.DispatchTrigger(volume.SceneObject, other, false);

    /// <summary>A template whose root is named <paramref name="name"/> and carries a marker tag.</summary>
    public static Template Template(string name, string tag = "")
    {
        var proto = new SceneObject(name) { Tag = tag };
        return new Template(name, proto);
    }

    public static Animator Animator(this SceneObject obj, params string[] parameters)
    {
        var controller = new AnimatorController(obj.Name);
        controller.Parameters.AddRange(parameters);
        var anim = obj.AddComponent<Animator>();
        anim.Controller = controller;
        return anim;
    }

    public static SoundClip Sound(string name) => new(name, new SoundRecipe());

    /// <summary>Root objects of the active scene with the given name that are still alive.</summary>
    public static int CountAlive(this TestHost t, string name)
    {
        int n = 0;
        foreach (var root in t.Scene.RootObjects)
            if (root.Name == name && root.Exists()) n++;
        return n;
    }

    public static SceneObject? FindAlive(this TestHost t, string name)
    {
        foreach (var root in t.Scene.RootObjects)
            if (root.Name == name && root.Exists()) return root;
        return null;
    }
}
