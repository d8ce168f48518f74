using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine;

/// <summary>
/// Which pairs of overlapping shapes the world's tree keeps for contacts. Shapes of one body never touch; a
/// trigger volume never makes contacts (our own overlap pass reports it); and two shapes of which neither
/// moves under forces (kinematic enemies shoulder to shoulder, a kinematic capsule on the static floor) could
/// not change each other, so a crowd of kinematic capsules keeps no pairs for the narrow phase to walk. Debris
/// (<see cref="RigidBody.Debris"/>) keeps only its pairs with the level, with other moving bodies and within its tree.
/// </summary>
internal static class ContactPairs
{
    public static readonly Func<IDynamicTreeProxy, IDynamicTreeProxy, bool> MayTouch = Test;

    static bool Test(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is ColliderPart { IsTrigger: true } || b is ColliderPart { IsTrigger: true }) return false;
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        var ba = sa.RigidBody;
        var bb = sb.RigidBody;
        if (ba is null || bb is null) return true;
        if (ba == bb) return false;
        if (ba.MotionType != MotionType.Dynamic && bb.MotionType != MotionType.Dynamic) return false;
        if (ba.Tag is RigidBody { DebrisTree: { } treeA }) return !PassesThrough(treeA, bb);
        if (bb.Tag is RigidBody { DebrisTree: { } treeB }) return !PassesThrough(treeB, ba);
        return true;
    }

    /// <summary>A piece of debris passes through kinematic bodies and the pieces of other object trees.</summary>
    static bool PassesThrough(SceneObject tree, JBody other) =>
        other.MotionType == MotionType.Kinematic || (other.Tag is RigidBody { DebrisTree: { } otherTree } && otherTree != tree);
}
