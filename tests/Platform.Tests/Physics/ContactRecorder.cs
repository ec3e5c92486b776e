/*
 * Keeps running counts and the latest details of the physics callbacks sent to its object, for
 * tests to read after stepping the engine. Nothing resets the values, so a test that wants a
 * difference must save the earlier count itself.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Counts the contact and trigger callbacks its object receives.</summary>
public sealed class ContactRecorder : Component
{
    public int Begins, Persists, Ends, Enters, Stays, Exits;
    public Vector3 ImpulseSum;
    public Vector3 LastNormal;
    public Vector3 FirstRelativeVelocity;
    public int LastContactCount;
    public Collider? LastOther;
    public readonly List<string> Order = [];

    protected override void OnContactBegin(Collision c)
    {
        Begins++;
        ImpulseSum += c.impulse;
        FirstRelativeVelocity = c.relativeVelocity;
        Track(c, "begin");
    }

    protected override void OnContactPersist(Collision c)
    {
        Persists++;
        ImpulseSum += c.impulse;
        Track(c, "persist");
    }

    protected override void OnContactEnd(Collision c)
    {
        Ends++;
        // Does not go through Track, so LastNormal and LastContactCount still describe the last
        // begin or persist.
        LastOther = c.collider;
        Order.Add("end");
    }

    private void Track(Collision c, string what)
    {
        LastOther = c.collider;
        LastContactCount = c.contactCount;
        // Without contact points the previous normal is kept.
        if (c.contactCount > 0) LastNormal = c.GetContact(0).normal;
        Order.Add(what);
    }

    protected override void OnTriggerEnter(Collider other) { Enters++; LastOther = other; Order.Add("enter"); }
    /// <summary>
    /// Stays are counted but left out of Order.
    /// </summary>
    protected override void OnTriggerStay(Collider other) { Stays++; LastOther = other; }
    protected override void OnTriggerExit(Collider other) { Exits++; LastOther = other; Order.Add("exit"); }
}
