using Rankrunner.Engine;

namespace Rankrunner.Desktop.Rendering;

/// <summary>
/// What a scene could ever draw at once, counted over all its objects, shown or not (a switched-off door, a
/// hidden reward): mesh renderers by shape, blob shadows, particles of its bursts, 3D texts.
/// </summary>
public sealed class DrawCounts
{
    public int[] Shapes { get; } = new int[Enum.GetValues<MeshShape>().Length];
    public int Shadows { get; private set; }
    public int Particles { get; private set; }
    public int Texts { get; private set; }

    public static DrawCounts Of(Scene scene)
    {
        var counts = new DrawCounts();
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) counts.Add(roots[i]);
        return counts;
    }

    void Add(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            switch (components[i])
            {
                case MeshRenderer mr:
                    if ((uint)mr.Shape < (uint)Shapes.Length) Shapes[(int)mr.Shape]++;
                    if (mr.CastShadow) Shadows++;
                    break;
                case ParticleBurst burst: Particles += Math.Max(0, burst.Count); break;
                case Text3D: Texts++; break;
            }
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Add(children[i].SceneObject);
    }
}
