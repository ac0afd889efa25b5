/*
 * Checks how a scene object passes contacts and trigger entries to its behaviours. One ship
 * carries working hulls, a throwing one, a removed one and a behaviour that receives nothing; a
 * single contact and a single trigger entry are sent to it directly, without stepping a frame.
 * Each Hull keeps what it was given, so the lists and the log together show who was reached.
 */
using System.Numerics;
using Broadside.Platform.Runtime;
using Broadside.Tests.Support;

namespace Broadside.Tests.Platform.Runtime;

public sealed class ContactDeliveryTests
{
    private sealed class Hull : Behaviour, IContactReceiver, ITriggerReceiver
    {
        public readonly List<Contact> Contacts = new();
        public readonly List<SceneObject> Entered = new();
        public bool Fail;

        /// <summary>
        /// Throws before storing, so a failing hull leaves a log entry but no contact.
        /// </summary>
        public void OnContactStart(in Contact contact)
        {
            if (Fail)
            {
                throw new InvalidOperationException("hull fault");
            }

            Contacts.Add(contact);
        }

        public void OnTriggerEnter(SceneObject other)
        {
            if (Fail)
            {
                throw new InvalidOperationException("trigger fault");
            }

            Entered.Add(other);
        }
    }

    private sealed class Plain : Behaviour
    {
    }

    [Fact]
    public void Contacts_and_trigger_entries_reach_every_live_receiver_of_the_object_and_a_failing_one_is_logged()
    {
        using var t = new TestRuntime();
        SceneObject? ship = null;
        SceneObject? rock = null;
        Hull? first = null, failing = null, removed = null, second = null;
        t.BootScene("A", rt =>
        {
            rock = rt.Add(new SceneObject("Rock"));
            ship = rt.Add(new SceneObject("Ship"));
            first = ship.Add(new Hull());
            failing = ship.Add(new Hull { Fail = true });
            // Sits between receivers without implementing either receiver interface, so delivery
            // has to pass over it.
            ship.Add(new Plain());
            removed = ship.Add(new Hull());
            second = ship.Add(new Hull());
        });
        // The object is sent its contact right after this, with no frame between, so a removed
        // behaviour must stop receiving at once.
        t.Runtime.Remove(removed!);

        var contact = new Contact(rock!, new Vector3(1, 0, 2), Vector3.UnitX, 4.5f);
        ship!.SendContactStart(contact);
        ship.SendTriggerEnter(rock!);

        // The second hull was added after the failing one, so reaching it shows that an exception
        // does not cut delivery short.
        foreach (var hull in new[] { first!, second! })
        {
            var got = Assert.Single(hull.Contacts);
            Assert.Same(rock, got.Other);
            Assert.Equal((new Vector3(1, 0, 2), Vector3.UnitX, 4.5f), (got.Point, got.Normal, got.RelativeSpeed));
            Assert.Same(rock, Assert.Single(hull.Entered));
        }

        Assert.Empty(removed!.Contacts);
        Assert.Empty(removed.Entered);
        Assert.True(t.Logged("Hull.OnContactStart on 'Ship' failed: InvalidOperationException: hull fault"));
        Assert.True(t.Logged("Hull.OnTriggerEnter on 'Ship' failed: InvalidOperationException: trigger fault"));

        t.Runtime.Remove(ship);
        ship.SendContactStart(contact);
        // Still one contact, the earlier one: sending to a removed ship reaches nobody and does
        // not throw.
        Assert.Single(first!.Contacts);
    }
}
