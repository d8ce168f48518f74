using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Rankrunner.Engine;

/// <summary>
/// The shape one collider puts into the physics world, placed relative to the body that carries it.
/// It knows its collider so contacts, triggers and rays lead back to the game.
/// </summary>
internal sealed class ColliderPart : TransformedShape
{
    public ColliderPart(Collider collider, RigidBodyShape shape, JVector translation, JMatrix rotation)
        : base(shape, translation, rotation)
    {
        Collider = collider;
        IsTrigger = collider.IsTrigger;
    }

    public Collider Collider { get; }

    /// <summary>Fixed when the part is built; changing the collider's flag builds a new part.</summary>
    public bool IsTrigger { get; }
}
