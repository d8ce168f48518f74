/*
 * Drops a small debris piece onto a block and tells from its resting height whether the block held
 * it. Level geometry, ordinary dynamic bodies and debris under the same parent hold it; kinematic
 * bodies and debris from elsewhere let it through.
 */
using static Rankrunner.Engine.Tests.PhysicsFixture;

namespace Rankrunner.Engine.Tests;

/// <summary>Debris: what a loose piece lands on and what it passes through.</summary>
public class PhysicsDebrisTests
{
    public enum Under { Level, Kinematic, Dynamic, OtherRemains, OwnRemains }

    [Theory]
    [InlineData(Under.Level, true)]
    [InlineData(Under.Kinematic, false)]
    [InlineData(Under.Dynamic, true)]
    [InlineData(Under.OtherRemains, false)]
    [InlineData(Under.OwnRemains, true)]
    public void APieceDroppedOnABlock_LandsOnItOrFallsThroughToTheFloor(Under under, bool landsOnIt)
    {
        using var t = new TestHost();
        Floor(t);
        var remains = t.Create("Remains");
        var block = Box(t, "Block", new Vector3(0, 0.5f, 0), Vector3.One, parent: under == Under.OwnRemains ? remains : null);
        if (under != Under.Level) Body(block.SceneObject, kinematic: under == Under.Kinematic, mass: 5f).Debris = under is Under.OtherRemains or Under.OwnRemains;
        var piece = Box(t, "Piece", new Vector3(0, 2.5f, 0), new Vector3(0.3f, 0.3f, 0.3f), parent: remains);
        Body(piece.SceneObject, mass: 0.03f).Debris = true;
        // Three calls of 40 steps, because StepPhysics waits at most 100 frames per call.
        for (int i = 0; i < 3; i++) StepPhysics(t, 40);
        // The piece is 0.3 high, so it rests at 1.15 on the block or 0.15 on the floor.
        float y = piece.Transform.Position.Y;
        if (landsOnIt) Assert.InRange(y, 1.05f, 1.3f);
        else Assert.InRange(y, 0.05f, 0.3f);
    }
}
