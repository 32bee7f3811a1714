/*
 * Turns the library's per-fixture contact callbacks into one enter and one exit per collider pair.
 * OnBeginContact and OnEndContact count the touching fixtures of a pair in _touching and put
 * events in _queue; no handler runs inside a callback. A pair that parts while one of its
 * colliders is in _suppressed waits in _suspended, until it touches again or EndSuspendedPairs
 * ends it. Deliver then hands the queued events to both sides. Pair objects are pooled, so events
 * copy what they need before Recycle.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Rondo.Engine;

/// <summary>Contact bookkeeping: Aether's begin and end callbacks counted per collider pair, queued, and delivered after the step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Packs the first id into the upper 32 bits and the second into the lower: ids 3 and 7 give 3
    /// × 2^32 + 7. The uint cast stops a negative id from overwriting the upper half. Callers put
    /// the smaller id first, so both fixture orders give the same key.
    /// </summary>
    private static long KeyOf(Collider a, Collider b) => ((long)a.InstanceId << 32) | (uint)b.InstanceId;

    /// <summary>True when either side of a contact is a sensor collider (whose fixtures are solid to the library).</summary>
    private static bool IsTrigger(Contact contact) =>
        (contact.FixtureA.Tag is Collider a && a.IsSensor) || (contact.FixtureB.Tag is Collider b && b.IsSensor);

    /// <summary>Called by the library for every solid contact it updates: a sensor's contact is kept from the solver.</summary>
    private static void OnPreSolve(Contact contact, ref Manifold oldManifold)
    {
        if (IsTrigger(contact))
        {
            // The contact still exists and is still counted, so enter and exit events keep
            // working; just the push is dropped.
            contact.Enabled = false;
        }
    }

    private bool OnBeginContact(Contact contact)
    {
        if (contact.FixtureA.Tag is not Collider a || contact.FixtureB.Tag is not Collider b)
        {
            return true;
        }

        bool swapped = a.InstanceId > b.InstanceId;
        if (swapped)
        {
            (a, b) = (b, a);
        }

        long key = KeyOf(a, b);
        // Further fixtures of a touching pair just raise the count. If two fixtures of one
        // collider touch the other, the count is 2 and the exit waits for both to end.
        if (_touching.TryGetValue(key, out var pair))
        {
            pair.Count++;
            return true;
        }

        bool trigger = a.IsSensor || b.IsSensor;
        pair = _pairPool.Count > 0 ? _pairPool.Pop() : new Pair();
        pair.A = a;
        pair.B = b;
        pair.Trigger = trigger;
        pair.Count = 1;
        _touching[key] = pair;

        if (_suspended.Remove(key, out var old))
        {
            // The same pair touched before its shape was rebuilt: no events, unless it changed between trigger and solid.
            bool sameKind = old.Trigger == trigger;
            // The exit is queued under the old kind and before the new enter, so a handler sees,
            // for example, OnTriggerExit and then OnCollisionEnter.
            if (!sameKind)
            {
                _queue.Add(new ContactEvent(old.A, old.B, false, old.Trigger, default, default, default));
            }

            Recycle(old);
            if (sameKind)
            {
                return true;
            }
        }

        Vector2 point = default, normal = default, relative = default;
        if (!trigger)
        {
            contact.GetWorldManifold(out var n, out var points);
            int count = contact.Manifold.PointCount;
            if (count > 0)
            {
                var sum = points[0];
                // With two manifold points the event carries their midpoint: (0, 0) and (2, 0)
                // give (1, 0). With none it stays at zero.
                if (count > 1)
                {
                    sum = (points[0] + points[1]) * 0.5f;
                }

                point = new Vector2(sum.X, sum.Y);
            }

            // Aether's normal points from fixture A to fixture B.
            normal = swapped ? new Vector2(-n.X, -n.Y) : new Vector2(n.X, n.Y);
            // These are the bodies' linear velocities, read after the swap so that they match a
            // and b; spin is not included.
            var va = a.Fixtures.Count > 0 ? a.Fixtures[0].Body.LinearVelocity : AVector2.Zero;
            var vb = b.Fixtures.Count > 0 ? b.Fixtures[0].Body.LinearVelocity : AVector2.Zero;
            relative = new Vector2(vb.X - va.X, vb.Y - va.Y);
        }

        _queue.Add(new ContactEvent(a, b, true, trigger, point, normal, relative));
        return true;
    }

    private void OnEndContact(Contact contact)
    {
        if (contact.FixtureA?.Tag is not Collider a || contact.FixtureB?.Tag is not Collider b)
        {
            return;
        }

        if (a.InstanceId > b.InstanceId)
        {
            (a, b) = (b, a);
        }

        long key = KeyOf(a, b);
        // A pair without a count has no enter to match, so no exit is queued.
        if (!_touching.TryGetValue(key, out var pair))
        {
            return;
        }

        if (--pair.Count > 0)
        {
            return;
        }

        _touching.Remove(key);
        // A suppressed collider's exit is held back: the pair moves to _suspended and is not
        // recycled, because OnBeginContact needs its old kind to tell whether the touch merely
        // continued.
        if (_suppressed.Count > 0 && (_suppressed.Contains(a) || _suppressed.Contains(b)))
        {
            _suspended[key] = pair;
            return;
        }

        _queue.Add(new ContactEvent(a, b, false, pair.Trigger, default, default, default));
        Recycle(pair);
    }

    /// <summary>Pairs that touched before a rebuild and did not touch again in the step have ended.</summary>
    private void EndSuspendedPairs()
    {
        // Must run after the step's begin callbacks, since those take the pairs that touched again
        // out of _suspended; run earlier, it would report exits for pairs that are still together.
        if (_suspended.Count == 0)
        {
            return;
        }

        foreach (var pair in _suspended.Values)
        {
            _queue.Add(new ContactEvent(pair.A, pair.B, false, pair.Trigger, default, default, default));
            Recycle(pair);
        }

        _suspended.Clear();
    }

    private void Recycle(Pair pair)
    {
        // Clearing the references keeps the pool from holding colliders alive, so a caller must
        // have copied A and B into its event first.
        pair.A = null!;
        pair.B = null!;
        _pairPool.Push(pair);
    }

    private void Deliver()
    {
        // A call made from inside a handler returns at once. Events queued during delivery go to
        // the other list, because the two are swapped before the loop, and wait for a later call.
        if (_queue.Count == 0 || _delivering)
        {
            return;
        }

        (_queue, _batch) = (_batch, _queue);
        _delivering = true;
        try
        {
            foreach (var e in _batch)
            {
                DeliverSide(e.A, e.B, e, e.Normal, e.RelativeVelocity);
                // The second side gets the mirrored view: a normal of (0, 1) for A becomes (0, -1)
                // for B, so each sees it pointing towards the other.
                DeliverSide(e.B, e.A, e, -e.Normal, -e.RelativeVelocity);
            }
        }
        finally
        {
            _batch.Clear();
            _delivering = false;
        }
    }

    private void DeliverSide(Collider self, Collider other, in ContactEvent e, Vector2 normal, Vector2 relative)
    {
        // A receiver destroyed, released or switched off earlier in this batch hears nothing; an enter from an
        // object that is already gone is dropped too (an exit from one is still told).
        if (!self.IsActiveAndEnabled || (e.Enter && !other.IsActiveAndEnabled))
        {
            return;
        }

        var contact = new Contact2D(self, other, e.Trigger, e.Point, normal, relative);
        Notify(self.SceneObject, self, contact, e);
        var owner = self.Owner;
        // The body's object is told as well, but just when it differs from the collider's own;
        // otherwise its handlers would hear the event twice.
        if (owner != null && !ReferenceEquals(owner.SceneObject, self.SceneObject) && owner.IsActiveAndEnabled)
        {
            Notify(owner.SceneObject, self, contact, e);
        }
    }

    private void Notify(SceneObject target, Collider self, in Contact2D contact, in ContactEvent e)
    {
        var components = target.Components;
        // Handlers are gathered first because one may add or remove components while it runs. The
        // shared list can be reused since Deliver does not nest.
        _handlers.Clear();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IContactHandler h)
            {
                _handlers.Add(h);
            }
        }

        foreach (var h in _handlers)
        {
            var component = (Component)h;
            // Checked again before each handler, as an earlier one may have disabled or destroyed
            // this component or the collider.
            if (!component.IsActiveAndEnabled || !self.IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (e.Trigger)
                {
                    if (e.Enter)
                    {
                        h.OnTriggerEnter(contact);
                    }
                    else
                    {
                        h.OnTriggerExit(contact);
                    }
                }
                else if (e.Enter)
                {
                    h.OnCollisionEnter(contact);
                }
                else
                {
                    h.OnCollisionExit(contact);
                }
            }
            catch (Exception ex)
            {
                // An exception is logged and the loop goes on, so one failing handler does not
                // cost the others their event.
                Log.Exception(ex, component.IsDestroyed ? null : component);
            }
        }
    }

    private sealed class Pair
    {
        public Collider A = null!;
        public Collider B = null!;
        /// <summary>
        /// The kind when the touch began; the exit uses it, so it matches its enter.
        /// </summary>
        public bool Trigger;
        public int Count;
    }

    /// <summary>
    /// Normal points from A to B, and RelativeVelocity is B's minus A's.
    /// </summary>
    private readonly record struct ContactEvent(Collider A, Collider B, bool Enter, bool Trigger, Vector2 Point, Vector2 Normal, Vector2 RelativeVelocity);
}
