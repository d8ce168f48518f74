/*
 * Checks that DrawCounts.Of counts what a scene holds, switched off or not, and that an
 * InstanceBatch reserved for a given size takes that many items without replacing its storage.
 */
using Rankrunner.Desktop.Rendering;

namespace Rankrunner.Desktop.Tests;

public class DrawCountsTests
{
    [Fact]
    public void Counts_EverythingTheSceneCouldShow_AndReservedBatchesHoldItWithoutGrowing()
    {
        using var t = new TestHost();
        // A hidden reward under a switched-off parent, a disabled renderer, a shadow caster, a burst, a sign.
        var hidden = t.Create("Reward");
        hidden.SetActive(false);
        for (int i = 0; i < 3; i++) t.Add<MeshRenderer>($"Coin{i}", hidden).Shape = MeshShape.Cylinder;
        var body = t.Add<MeshRenderer>("Body");
        body.CastShadow = true;
        t.Add<MeshRenderer>("Head", body.SceneObject).Shape = MeshShape.Sphere;
        t.Add<MeshRenderer>("Off").Enabled = false;
        t.Add<ParticleBurst>("Sparks", hidden).Count = 30;
        t.Add<Text3D>("Sign", hidden);

        var counts = DrawCounts.Of(t.Scene);
        // Body and Off, which set no shape, count as boxes; Off is counted although disabled.
        Assert.Equal(2, counts.Shapes[(int)MeshShape.Box]);
        Assert.Equal(1, counts.Shapes[(int)MeshShape.Sphere]);
        Assert.Equal(3, counts.Shapes[(int)MeshShape.Cylinder]);
        Assert.Equal((1, 30, 1), (counts.Shadows, counts.Particles, counts.Texts));

        var batch = new InstanceBatch();
        batch.Reserve(500);
        var items = batch.Items;
        // Exactly as many adds as were reserved, so finding the same Items object below shows that
        // none of them swapped the storage.
        for (int i = 0; i < 500; i++) batch.Add(Matrix4x4.Identity, i % PrimitiveMeshes.Variants, -i);
        Assert.Same(items, batch.Items);
    }
}
