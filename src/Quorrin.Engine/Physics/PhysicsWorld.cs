/*
 * Components enter through OnComponentAdded and leave through RemoveDead; between these, Step
 * first moves the bodies and then looks for contacts at their new positions. DetectContacts
 * gathers the active colliders that hang on a body and tests them against the whole collider list.
 * Two sets of pair keys carry the memory from step to step: a pair that overlaps now but was not
 * in the last step's set has begun. New pairs wait in a list until the testing is over, and only
 * then do components hear of them.
 */
using System.Numerics;

namespace Quorrin.Engine.Physics;

/// <summary>
/// Moves bodies by their velocity and reports trigger overlaps that begin. Only pairs with at least one
/// collider on a body are tested (a handful of bodies against every collider), so no broad phase is kept.
/// Hand-written rather than a physics library: the game needs triggers and straight-line motion only,
/// and this stays allocation-free per step.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;
    private readonly List<Rigidbody2D> _bodies = new();
    private readonly List<Collider2D> _colliders = new();
    private readonly List<Collider2D> _bodyColliders = new();
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingNow = new();
    private readonly List<(Collider2D A, Collider2D B)> _began = new();
    private int _nextId = 1;

    internal PhysicsWorld(World world) => _world = world;

    internal void OnComponentAdded(Component component)
    {
        switch (component)
        {
            case Rigidbody2D body:
                _bodies.Add(body);
                break;
            case Collider2D collider:
                // Ids grow in the order of adding, and DetectContacts relies on their order to
                // test a pair of bodies from one side only.
                collider.Id = _nextId++;
                _colliders.Add(collider);
                break;
        }
    }

    /// <summary>Room for this many more bodies and colliders without growing.</summary>
    internal void MakeRoom(int components)
    {
        _bodies.EnsureCapacity(_bodies.Count + components);
        _colliders.EnsureCapacity(_colliders.Count + components);
    }

    internal void RemoveDead()
    {
        _bodies.RemoveAll(static b => b.Removed);
        _colliders.RemoveAll(static c => c.Removed);
    }

    internal void Step(float dt)
    {
        foreach (var body in _bodies)
        {
            if (body.IsKinematic || !body.IsActiveAndAlive)
                continue;
            var p = body.Transform.Position;
            // Only x and y move: a velocity of (2, 0) with dt 0.02 adds 0.04 to x, and z stays as
            // it was.
            body.Transform.Position = new Vector3(p.X + body.Velocity.X * dt, p.Y + body.Velocity.Y * dt, p.Z);
        }
        DetectContacts();
    }

    private void DetectContacts()
    {
        _bodyColliders.Clear();
        foreach (var collider in _colliders)
            if (collider.IsActiveAndAlive && collider.AttachedRigidbody is not null)
                _bodyColliders.Add(collider);

        // After the swap of the last step this set holds the keys of two steps ago, so it must be
        // emptied before it is filled.
        _touchingNow.Clear();
        _began.Clear();
        WorldShape a = default, b = default;
        foreach (var mover in _bodyColliders)
        {
            mover.GetWorldShape(ref a);
            var moverBody = mover.AttachedRigidbody;
            foreach (var other in _colliders)
            {
                if (ReferenceEquals(other, mover) || !other.IsActiveAndAlive)
                    continue;
                var otherBody = other.AttachedRigidbody;
                // With colliders 3 and 7 on different bodies, mover 3 tests 7 and mover 7 skips 3.
                // A collider without a body is never a mover, so its id must not exclude it here.
                if (otherBody is not null && (ReferenceEquals(otherBody, moverBody) || other.Id < mover.Id))
                    continue; // same body, or a body pair already tested from the other side
                other.GetWorldShape(ref b);
                if (!Overlap.Test(a, b))
                    continue;
                var key = PairKey(mover.Id, other.Id);
                _touchingNow.Add(key);
                if (!_touching.Contains(key))
                    _began.Add((mover, other));
            }
        }
        (_touching, _touchingNow) = (_touchingNow, _touching);

        // Handlers run outside the loops over the collider lists, so one that adds a collider does
        // not break an enumeration.
        foreach (var (first, second) in _began)
        {
            Report(first, second);
            Report(second, first);
        }
    }

    private void Report(Collider2D self, Collider2D other)
    {
        // Checked before each report, because the handler of an earlier one may have ended either
        // collider.
        if (!self.Alive || !other.Alive)
            return;
        var receiver = self.GameObject;
        Notify(receiver, other);
        var body = self.AttachedRigidbody;
        // A body higher up the hierarchy hears of the contact too; one on the collider's own
        // object was already told.
        if (body is not null && !ReferenceEquals(body.GameObject, receiver))
            Notify(body.GameObject, other);
    }

    private void Notify(GameObject receiver, Collider2D other)
    {
        for (var i = 0; i < receiver.Components.Count; i++)
        {
            var component = receiver.Components[i];
            if (!component.IsActiveAndAlive || component is Collider2D or Rigidbody2D)
                continue;
            try { component.OnTriggerEnter2D(other); }
            catch (Exception e)
            {
                _world.Log.Error($"{component.GetType().Name} on '{receiver.Name}' failed in a trigger contact: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The smaller id goes into the upper 32 bits, so (3, 7) and (7, 3) both give 12884901895 and a
    /// pair has one key whichever side found it.
    /// </summary>
    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;
}
