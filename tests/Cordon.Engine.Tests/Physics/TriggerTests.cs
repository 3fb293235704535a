/*
 * Checks when overlaps between triggers and character movers are reported to the components on
 * both objects. Movers start contacts themselves through Move, while a fixed step finds overlaps
 * that arise without one, such as a trigger that is moved or a collider that is enabled again. The
 * tests build a world with PhysicsFixture, attach recorders to the two sides, and compare the
 * recorded lists after moves and steps.
 */
using System.Numerics;
using Cordon.Engine.Physics;

namespace Cordon.Engine.Tests.Physics;

public sealed class TriggerTests
{
    [Fact]
    public void A_mover_entering_a_trigger_is_told_once_per_overlap_and_again_after_leaving()
    {
        var f = new PhysicsFixture();
        var trigger = f.Box(new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true, name: "finish");
        var triggerSide = trigger.SceneObject.AddComponent<ContactRecorder>();
        var mover = f.Mover(new Vector3(0, 1, 0));
        var moverSide = mover.SceneObject.AddComponent<ContactRecorder>();

        mover.Move(new Vector3(0, 0, 4.5f));
        Assert.Equal([trigger], moverSide.Contacts);
        Assert.Equal([mover], triggerSide.Contacts);

        // The mover creeps from z = 4.5 to 4.8, still inside the box centred at z = 5, so neither
        // the steps nor the moves may report the same overlap again.
        for (int i = 0; i < 3; i++)
        {
            f.Step();
            mover.Move(new Vector3(0, 0, 0.1f));
        }
        Assert.Single(moverSide.Contacts);

        // The mover goes to 14.8 and back to 4.8. The step in between sees them apart, which ends
        // the first overlap and lets the return count as a second contact.
        mover.Move(new Vector3(0, 0, 10f));
        f.Step();
        mover.Move(new Vector3(0, 0, -10f));
        Assert.Equal(2, moverSide.Contacts.Count);
        Assert.Equal(2, triggerSide.Contacts.Count);
    }

    [Fact]
    public void A_trigger_moving_into_a_standing_mover_is_reported_at_the_next_fixed_step()
    {
        var f = new PhysicsFixture();
        var trigger = f.Sphere(new Vector3(0, 1, 5), 1f, trigger: true);
        var mover = f.Mover(new Vector3(0, 1, 0));
        var moverSide = mover.SceneObject.AddComponent<ContactRecorder>();
        f.Step();
        Assert.Empty(moverSide.Contacts);

        // The trigger is placed directly and the mover never calls Move, so the report can come
        // from the step alone. The second step shows that it isn't repeated.
        trigger.Transform.Position = new Vector3(0, 1, 1f);
        f.Step();
        f.Step();

        Assert.Equal([trigger], moverSide.Contacts);
    }

    [Fact]
    public void Disabled_colliders_and_movers_take_part_in_no_contact()
    {
        var f = new PhysicsFixture();
        var trigger = f.Box(new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true);
        var triggerSide = trigger.SceneObject.AddComponent<ContactRecorder>();
        var mover = f.Mover(new Vector3(0, 1, 0));
        var moverSide = mover.SceneObject.AddComponent<ContactRecorder>();

        trigger.Enabled = false;
        mover.Move(new Vector3(0, 0, 5));
        f.Step();
        Assert.Empty(moverSide.Contacts);

        trigger.Enabled = true;
        mover.Enabled = false;
        f.Step();
        Assert.Empty(moverSide.Contacts);
        Assert.Empty(triggerSide.Contacts);

        // The mover already stands at the trigger's centre, so enabling it is enough for the next
        // step to report the contact.
        mover.Enabled = true;
        f.Step();
        Assert.Equal([trigger], moverSide.Contacts);
    }

    [Fact]
    public void A_handler_that_disables_the_mover_stops_its_other_contacts_of_that_step()
    {
        var f = new PhysicsFixture();
        var first = f.Box(new Vector3(0, 1, 5), new Vector3(2, 2, 2), trigger: true, name: "first");
        var second = f.Box(new Vector3(0, 1, 5.5f), new Vector3(2, 2, 2), trigger: true, name: "second");
        var secondSide = second.SceneObject.AddComponent<ContactRecorder>();
        var mover = f.Mover(new Vector3(0, 1, 0));
        var stopper = mover.SceneObject.AddComponent<StopOnContact>();

        // This one move ends inside both boxes, so two contacts are due when the first handler
        // runs.
        mover.Move(new Vector3(0, 0, 5));

        Assert.Single(stopper.Contacts);
        Assert.False(mover.Enabled);
        Assert.Empty(secondSide.Contacts);
        _ = first;
    }

    private sealed class StopOnContact : Cordon.Engine.SceneGraph.Behaviour
    {
        public List<Collider> Contacts { get; } = [];

        protected internal override void OnTriggerContact(Collider other)
        {
            Contacts.Add(other);
            // Needs a CharacterMover on the same object. The contact is recorded before the mover
            // is disabled.
            GetComponent<CharacterMover>()!.Enabled = false;
        }
    }
}
