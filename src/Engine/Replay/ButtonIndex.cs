namespace Rankrunner.Engine;

/// <summary>
/// Names a button by its place among the scene's buttons, counted depth first over every object, active or not.
/// A replayed scene holds the same objects in the same order, so the number finds the same button again.
/// </summary>
internal static class ButtonIndex
{
    /// <summary>The button's number in the scene, or -1 when it is not in it.</summary>
    public static int Of(Scene scene, UiButton button)
    {
        int counter = 0;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            int found = Find(roots[i].Transform, button, ref counter);
            if (found >= 0) return found;
        }
        return -1;
    }

    /// <summary>The scene's button of that number, or null.</summary>
    public static UiButton? At(Scene scene, int index)
    {
        int counter = 0;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++)
        {
            var found = Walk(roots[i].Transform, index, ref counter);
            if (found is not null) return found;
        }
        return null;
    }

    static int Find(Transform t, UiButton button, ref int counter)
    {
        if (t.SceneObject.GetComponent<UiButton>() is { } b)
        {
            if (b == button) return counter;
            counter++;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            int found = Find(t.GetChild(i), button, ref counter);
            if (found >= 0) return found;
        }
        return -1;
    }

    static UiButton? Walk(Transform t, int index, ref int counter)
    {
        if (t.SceneObject.GetComponent<UiButton>() is { } b)
        {
            if (counter == index) return b;
            counter++;
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var found = Walk(t.GetChild(i), index, ref counter);
            if (found is not null) return found;
        }
        return null;
    }
}
