/*
 * Sends colliders into, through and out of trigger volumes in a TestHost world and checks the
 * enter and exit lines heard on both sides. Tests build boxes with the fixture's Box, add bodies
 * with Body, and attach TriggerLog components before the step whose events matter. StepPhysics or
 * t.Step then advances the world, and the logs' Events are compared as ordered lists, so a
 * missing, doubled or swapped event fails. Box sizes are full widths: a box of size 2 at the
 * origin reaches from -1 to 1 on each axis.
 */
using static Rankrunner.Engine.Tests.PhysicsFixture;

namespace Rankrunner.Engine.Tests;

public class PhysicsTriggerTests
{
    /// <summary>
    /// Static means a collider with no rigid body at all; the other two choose how the added body
    /// is driven.
    /// </summary>
    public enum Kind { Static, Kinematic, Dynamic }

    /// <summary>
    /// Gravity is off so that a dynamic box keeps its height while a test places it by hand; with
    /// gravity it would gather fall speed between placements.
    /// </summary>
    static void Equip(SceneObject obj, Kind kind)
    {
        if (kind != Kind.Static) Body(obj, kinematic: kind == Kind.Kinematic, gravity: false);
    }

    /// <summary>
    /// The visitor is what moves in each row, even when it is the static one. One body on either
    /// side is enough for a report, while two bare colliders stay silent however they overlap.
    /// </summary>
    [Theory]
    [InlineData(Kind.Static, Kind.Kinematic, true)]
    [InlineData(Kind.Static, Kind.Dynamic, true)]
    [InlineData(Kind.Kinematic, Kind.Static, true)]
    [InlineData(Kind.Dynamic, Kind.Static, true)]
    [InlineData(Kind.Kinematic, Kind.Kinematic, true)]
    [InlineData(Kind.Static, Kind.Static, false)]
    public void PassingThrough_EntersAndExitsOnce_OnBothSides(Kind volumeKind, Kind visitorKind, bool expected)
    {
        using var t = new TestHost();
        var volume = Box(t, "Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        Equip(volume.SceneObject, volumeKind);
        var volumeLog = volume.SceneObject.AddComponent<TriggerLog>();
        var visitor = Box(t, "Visitor", new Vector3(-5, 0, 0), Vector3.One);
        Equip(visitor.SceneObject, visitorKind);
        var visitorLog = visitor.SceneObject.AddComponent<TriggerLog>();

        // The volume reaches 1 from its centre and the visitor 0.5, so they overlap while x lies
        // between -1.5 and 1.5. Steps of 0.25 put many positions inside, and both ends of the path
        // lie well clear.
        for (float x = -5; x <= 5; x += 0.25f)
        {
            visitor.Transform.Position = new Vector3(x, 0, 0);
            t.Step();
        }
        // Extra steps after the pass give a late or repeated event time to appear before the logs
        // are compared.
        t.Step(10);

        Assert.Equal(expected ? new[] { "enter Visitor", "exit Visitor" } : Array.Empty<string>(), volumeLog.Events);
        Assert.Equal(expected ? new[] { "enter Volume", "exit Volume" } : Array.Empty<string>(), visitorLog.Events);
    }

    /// <summary>
    /// The last row makes the visitor a trigger too, so a pair of two triggers has to report just
    /// as a trigger and a solid do.
    /// </summary>
    [Theory]
    [InlineData(Kind.Kinematic, false)]
    [InlineData(Kind.Dynamic, false)]
    [InlineData(Kind.Kinematic, true)]
    public void OneVisitorThroughARowOfVolumes_EntersAndLeavesEachOnce(Kind visitorKind, bool visitorIsTrigger)
    {
        using var t = new TestHost();
        var logs = new List<TriggerLog>();
        // Centres lie at -3, -1, 1 and 3 with gaps of 1 between the volumes. The visitor is 0.5
        // wide, so it leaves V0 at x = -2.25 before it meets V1 at -1.75, which is why the
        // visitor's log can demand strict enter, exit pairs in order.
        for (int i = 0; i < 4; i++)
            logs.Add(Box(t, "V" + i, new Vector3(-3 + 2 * i, 0, 0), Vector3.One, trigger: true).SceneObject.AddComponent<TriggerLog>());
        var visitor = Box(t, "Visitor", new Vector3(-6, 0, 0), new Vector3(0.5f, 0.5f, 0.5f), trigger: visitorIsTrigger);
        Equip(visitor.SceneObject, visitorKind);
        var visitorLog = visitor.SceneObject.AddComponent<TriggerLog>();

        for (float x = -6; x <= 6; x += 0.1f)
        {
            visitor.Transform.Position = new Vector3(x, 0, 0);
            t.Step();
        }

        foreach (var log in logs) Assert.Equal(new[] { "enter Visitor", "exit Visitor" }, log.Events);
        Assert.Equal(new[] { "enter V0", "exit V0", "enter V1", "exit V1", "enter V2", "exit V2", "enter V3", "exit V3" }, visitorLog.Events);
    }

    /// <summary>
    /// The volume spans heights 0 to 2 and stands on the floor, yet its log holds the crate alone,
    /// since floor and volume have no body between them. The crate comes to rest with its centre at
    /// 0.5, still inside, so no exit may follow.
    /// </summary>
    [Fact]
    public void DynamicBody_FallingOntoFloorThroughVolume_EntersOnceAndStaysInside()
    {
        using var t = new TestHost();
        Floor(t);
        var volume = Box(t, "Volume", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        var log = volume.SceneObject.AddComponent<TriggerLog>();
        var crate = Box(t, "Crate", new Vector3(0, 5, 0), Vector3.One);
        Body(crate.SceneObject);

        t.Step(180);

        Assert.Equal(new[] { "enter Crate" }, log.Events);
        Assert.InRange(crate.Transform.Position.Y, 0.45f, 0.55f);
    }

    /// <summary>
    /// Ways a touching pair can end without anything moving apart.
    /// </summary>
    public enum Leave { DisableCollider, DeactivateObject, DestroyObject, DisableBody, DestroyVolume }

    [Theory]
    [InlineData(Leave.DisableCollider)]
    [InlineData(Leave.DeactivateObject)]
    [InlineData(Leave.DestroyObject)]
    [InlineData(Leave.DisableBody)]
    [InlineData(Leave.DestroyVolume)]
    public void ParticipantLeavingWhileInside_ProducesOneExitThatFrame(Leave how)
    {
        using var t = new TestHost();
        var volume = Box(t, "Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var volumeLog = volume.SceneObject.AddComponent<TriggerLog>();
        var visitor = Box(t, "Visitor", Vector3.Zero, Vector3.One);
        var rb = Body(visitor.SceneObject, kinematic: true);
        var visitorLog = visitor.SceneObject.AddComponent<TriggerLog>();
        // One step brings the enter; checking it first proves that a pair exists for the chosen
        // case to break.
        StepPhysics(t);
        Assert.Equal(new[] { "enter Visitor" }, volumeLog.Events);

        switch (how)
        {
            case Leave.DisableCollider: visitor.Enabled = false; break;
            case Leave.DeactivateObject: visitor.SceneObject.SetActive(false); break;
            case Leave.DestroyObject: t.Host.Destroy(visitor.SceneObject); break;
            case Leave.DisableBody: rb.Enabled = false; break; // the collider becomes level geometry: a static pair reports nothing
            case Leave.DestroyVolume: t.Host.Destroy(volume.SceneObject); break;
        }
        t.Step();
        // The further steps would expose a second exit, or a new enter from a pair that was not
        // forgotten.
        t.Step(20);

        // The volume's own log goes with its object here, so the surviving visitor is the side
        // that can be checked.
        if (how == Leave.DestroyVolume)
        {
            Assert.Equal(new[] { "enter Volume", "exit Volume" }, visitorLog.Events);
            return;
        }
        Assert.Equal(new[] { "enter Visitor", "exit Visitor" }, volumeLog.Events);
        // A disabled collider's object is still active and hears its own exit; a switched-off or destroyed one does not.
        string[] visitorSide = how is Leave.DisableCollider or Leave.DisableBody
            ? new[] { "enter Volume", "exit Volume" }
            : new[] { "enter Volume" };
        Assert.Equal(visitorSide, visitorLog.Events);
        // Beyond the events, the world must hold no pair for the participant that left.
        Assert.Equal(0, t.Host.Physics.TriggerPairCount);
    }

    /// <summary>A kinematic box inside a trigger volume, its enter already heard by the volume's log.</summary>
    static (TriggerLog Log, BoxCollider Visitor) VisitorInsideVolume(TestHost t)
    {
        var volume = Box(t, "Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = volume.SceneObject.AddComponent<TriggerLog>();
        var visitor = Box(t, "Visitor", Vector3.Zero, Vector3.One);
        Body(visitor.SceneObject, kinematic: true);
        // The kinematic visitor does not fall, so it stays inside until the calling test acts, and
        // what follows in the log is that test's doing.
        StepPhysics(t);
        return (log, visitor);
    }

    [Fact]
    public void DestroyedVisitor_ExitArrivesAtTheEndOfTheSameFrame()
    {
        using var t = new TestHost();
        var (log, visitor) = VisitorInsideVolume(t);

        t.Host.Destroy(visitor.SceneObject);
        t.Host.Frame(0f); // no physics step this frame: the exit comes from the end of the frame

        Assert.Equal(new[] { "enter Visitor", "exit Visitor" }, log.Events);
    }

    /// <summary>
    /// Switching the collider off must drop the pair, or switching it on again inside the volume
    /// would look like a continued touch and give no second enter.
    /// </summary>
    [Fact]
    public void ReenabledCollider_EntersAgain()
    {
        using var t = new TestHost();
        var (log, visitor) = VisitorInsideVolume(t);
        visitor.Enabled = false;
        t.Step(5);
        visitor.Enabled = true;
        t.Step(5);

        Assert.Equal(new[] { "enter Visitor", "exit Visitor", "enter Visitor" }, log.Events);
    }

    /// <summary>
    /// Covers a body that may be asleep when its transform is set: the move has to wake it or
    /// otherwise reach the physics world.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyTeleportedIntoVolume_EntersAtTheNextPhysicsStep(bool kinematic)
    {
        using var t = new TestHost();
        Floor(t);
        var volume = Box(t, "Volume", new Vector3(20, 1, 0), new Vector3(2, 2, 2), trigger: true);
        var log = volume.SceneObject.AddComponent<TriggerLog>();
        var crate = Box(t, "Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        var rb = Body(crate.SceneObject, kinematic);
        t.Step(120); // the crate rests and may fall asleep

        crate.Transform.Position = new Vector3(20, 0.5f, 0);
        // Setting the position alone raises nothing; the event waits for the step.
        Assert.Empty(log.Events);
        StepPhysics(t);

        Assert.Equal(new[] { "enter Crate" }, log.Events);
        // The crate must still be where it was put, not pulled back to the pose its body had
        // before. The small tolerance leaves room for one step of settling.
        Assert.True(Vector3.Distance(new Vector3(20, 0.5f, 0), crate.Transform.Position) < 0.05f);
        _ = rb;
    }

    /// <summary>
    /// The hero has a body but no collider, and the sword a collider but no body of its own, so an
    /// event on the sword has to be passed to the hero's object as well.
    /// </summary>
    [Fact]
    public void ChildTrigger_OnMovingBody_ReportsToItsOwnObjectAndTheBodysObject()
    {
        using var t = new TestHost();
        var hero = t.Create("Hero");
        Body(hero, kinematic: true);
        var heroLog = hero.AddComponent<TriggerLog>();
        var sword = Box(t, "Sword", new Vector3(0, 0, 1), new Vector3(0.2f, 0.2f, 1), trigger: true, parent: hero);
        var swordLog = sword.SceneObject.AddComponent<TriggerLog>();
        var enemy = Box(t, "Enemy", new Vector3(0, 0, 5), Vector3.One);
        Body(enemy.SceneObject, kinematic: true);
        StepPhysics(t);
        Assert.Empty(swordLog.Events);

        // The sword is 1 long and centred 1 ahead of the hero, so it now spans z 4 to 5 and
        // overlaps the enemy, which begins at 4.5. Before the move it ended at 1.5.
        hero.Transform.Position = new Vector3(0, 0, 3.5f);
        StepPhysics(t);

        Assert.Equal(new[] { "enter Enemy" }, swordLog.Events);
        Assert.Equal(new[] { "enter Enemy" }, heroLog.Events);
    }

    /// <summary>
    /// The hero's body never moves here; the child's local pose alone changes, and that must be
    /// noticed even when both bodies sleep.
    /// </summary>
    [Fact]
    public void ChildTrigger_SwungOnItsBody_ReachesWhatItsBodyDoesNot()
    {
        using var t = new TestHost();
        var hero = t.Create("Hero");
        Body(hero, kinematic: true);
        var sword = Box(t, "Sword", new Vector3(0, 0, 1), new Vector3(0.2f, 0.2f, 1), trigger: true, parent: hero);
        var swordLog = sword.SceneObject.AddComponent<TriggerLog>();
        Box(t, "Enemy", new Vector3(2.2f, 0, 0), Vector3.One).SceneObject.AddComponent<TriggerLog>();
        Body(t.Scene.Find("Enemy")!, kinematic: true);
        t.Step(120); // both bodies stand still long enough to fall asleep

        // The blow: the sword turns a quarter round the hero, from its front to its right.
        sword.Transform.LocalPosition = new Vector3(1.5f, 0, 0);
        // A quarter turn about y lays the blade along x, from 1 to 2, and the enemy begins at 1.7.
        // Back in front of the hero it clears the enemy again, hence one enter and one exit.
        sword.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        StepPhysics(t);
        sword.Transform.LocalPosition = new Vector3(0, 0, 1);
        sword.Transform.LocalRotation = Quaternion.Identity;
        StepPhysics(t);

        Assert.Equal(new[] { "enter Enemy", "exit Enemy" }, swordLog.Events);
    }

    [Fact]
    public void SolidTurnedIntoTrigger_LetsTheCrateThroughAndReportsIt()
    {
        using var t = new TestHost();
        var hatch = Box(t, "Hatch", Vector3.Zero, new Vector3(4, 0.2f, 4));
        var log = hatch.SceneObject.AddComponent<TriggerLog>();
        var crate = Box(t, "Crate", new Vector3(0, 1, 0), Vector3.One);
        Body(crate.SceneObject);
        t.Step(90);
        // The hatch's top is at 0.1 and the crate's half height is 0.5, so it rests at about 0.6.
        // This proves the hatch was solid before the switch.
        Assert.InRange(crate.Transform.Position.Y, 0.55f, 0.65f);

        // The crate is already touching when the solid becomes a trigger, so the change must start
        // a reported pair and free the resting crate to fall. There is no floor below, so it drops
        // clear and the exit follows.
        hatch.IsTrigger = true;
        t.Step(90);

        Assert.True(crate.Transform.Position.Y < -3f, $"crate still at {crate.Transform.Position}");
        Assert.Equal(new[] { "enter Crate", "exit Crate" }, log.Events);
    }

    [Fact]
    public void SceneChange_LeavesNothingOfTheOldSceneInTheWorld()
    {
        using var t = new TestHost();
        Floor(t);
        var volume = Box(t, "Volume", Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var visitor = Box(t, "Visitor", Vector3.Zero, Vector3.One);
        Body(visitor.SceneObject, kinematic: true);
        StepPhysics(t);
        // Without a live pair here, the zero counts after the scene change would prove nothing.
        Assert.Equal(1, t.Host.Physics.TriggerPairCount);

        // The new scene is empty, so whatever the counts below still hold would come from the old
        // one.
        t.Host.Scenes.LoadBuilt(new Scene(t.Host, "Next"));
        t.Step(3);

        Assert.Equal(0, t.Host.Physics.BodyCount);
        Assert.Equal(0, t.Host.Physics.ColliderCount);
        Assert.Equal(0, t.Host.Physics.TriggerPairCount);
        Assert.Equal(0, t.Host.Physics.Jitter.RigidBodies.Count - 1); // only the world's own null body is left
        _ = volume;
    }
}
