/*
 * Turns solver contacts into events that bodies receive only after the solver has finished. The
 * begin and end callbacks and CollectStays add to one queue, which Dispatch swaps out and delivers
 * to both bodies of each pair. FlushRemovals then carries out the removals held back during
 * delivery. Step must raise StepCount before solving and call CollectStays before Dispatch, since
 * stays are told from begins by that count.
 */
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Touching solver contacts we reported as begun, with the step that began them.
    private readonly Dictionary<Contact, long> _touching = new();
    private List<PendingEvent> _events = new();
    private List<PendingEvent> _delivering = new();

    /// <summary>Queues an event for delivery after the next step (synthetic contacts, removals).</summary>
    internal void Enqueue(in PendingEvent e) => _events.Add(e);

    /// <summary>
    /// Returning true leaves the contact enabled; this callback only records and queues.
    /// </summary>
    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Body.Tag is not PhysicsBody a || contact.FixtureB.Body.Tag is not PhysicsBody b) return true;
        _touching[contact] = StepCount;
        if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
        {
            _events.Add(PendingEvent.Trigger(PhysicsEventKind.TriggerBegin, a, b));
        }
        else
        {
            // The manifold is read now, because the solver may change or reuse the contact before
            // delivery.
            _events.Add(ContactFrom(PhysicsEventKind.ContactBegin, contact, a, b));
        }
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        // Only a contact recorded as begun may end, so each end event has a matching begin.
        if (!_touching.Remove(contact)) return;
        if (contact.FixtureA.Body.Tag is not PhysicsBody a || contact.FixtureB.Body.Tag is not PhysicsBody b) return;
        bool trigger = contact.FixtureA.IsSensor || contact.FixtureB.IsSensor;
        _events.Add(PendingEvent.Trigger(trigger ? PhysicsEventKind.TriggerEnd : PhysicsEventKind.ContactEnd, a, b));
    }

    private void CollectStays()
    {
        foreach (var (contact, began) in _touching)
        {
            // A contact begun in step 7 carries the stamp 7, so it raises only its begin then and
            // its first stay in step 8.
            if (began == StepCount || !contact.IsTouching) continue;
            if (contact.FixtureA.Body.Tag is not PhysicsBody a || contact.FixtureB.Body.Tag is not PhysicsBody b) continue;
            if (contact.FixtureA.IsSensor || contact.FixtureB.IsSensor)
                _events.Add(PendingEvent.Trigger(PhysicsEventKind.TriggerStay, a, b));
            else
                _events.Add(ContactFrom(PhysicsEventKind.ContactStay, contact, a, b));
        }
    }

    /// <summary>
    /// Copies the normal, which points from A to B, and up to two points; unused points stay zero.
    /// </summary>
    private static PendingEvent ContactFrom(PhysicsEventKind kind, Contact contact, PhysicsBody a, PhysicsBody b)
    {
        contact.GetWorldManifold(out AVec normal, out FixedArray2<AVec> points);
        int count = contact.Manifold.PointCount;
        return new PendingEvent(kind, a, b,
            PhysicsUnits.FromSolver(normal), count,
            count > 0 ? PhysicsUnits.FromSolver(points[0]) : Vector2.Zero,
            count > 1 ? PhysicsUnits.FromSolver(points[1]) : Vector2.Zero);
    }

    private void Dispatch()
    {
        // Handlers may queue new events (synthetic ones, removals); those wait for the next step.
        (_events, _delivering) = (_delivering, _events);
        // While this is set, Destroy and Suspend on the rigid-body solver put the native removal
        // off.
        IsDispatching = true;
        try
        {
            foreach (var e in _delivering)
            {
                // Each side gets the normal pointing towards itself, hence the flip for A.
                // CanReceive is asked just before each delivery with the Life stored in the event,
                // and Resume raises a body's Life, so what A's handler does can affect B's
                // delivery.
                if (e.A.CanReceive(e.LifeA)) Deliver(e, e.A, e.B, -e.NormalAB);
                if (e.B.CanReceive(e.LifeB)) Deliver(e, e.B, e.A, e.NormalAB);
            }
        }
        finally
        {
            IsDispatching = false;
            // Cleared before the flush; end events raised by the removals go to the other list and
            // survive.
            _delivering.Clear();
            FlushRemovals();
        }
    }

    private static void Deliver(in PendingEvent e, PhysicsBody self, PhysicsBody other, Vector2 normal)
    {
        try
        {
            if (e.IsTrigger)
            {
                self.RaiseTrigger(e.Kind, new TriggerEvent(self, other));
            }
            else
            {
                var p0 = e.Point0;
                var p1 = e.Point1;
                self.RaiseContact(e.Kind, new ContactEvent(self, other, e.Kind == PhysicsEventKind.ContactEnd ? Vector2.Zero : normal, e.PointCount, p0, p1));
            }
        }
        catch (Exception ex)
        {
            // Caught per side, so a failing handler stops neither the other body nor the remaining
            // events.
            Log.Error($"PhysicsWorld: {e.Kind} handler of {self} failed: {ex}");
        }
    }

    private void FlushRemovals()
    {
        if (_pendingRemovals.Count == 0) return;
        // Removing a touching body reports its ends through OnEndContact; they reach the survivors
        // after the next step.
        foreach (var body in _pendingRemovals)
        {
            // Destroyed bodies leave for good, while suspended ones go through LeaveNative, which
            // keeps their mass for a later Resume.
            if (body.IsDestroyed) _world.Remove(body.Native!);
            else LeaveNative(body);
        }
        _pendingRemovals.Clear();
    }
}
