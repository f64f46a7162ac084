/*
 * Counts the contact and trigger hooks called on its object and keeps the data of the latest
 * report, so that tests can inspect them after running frames. Contact begin and stay pass their
 * Collision to Take, which copies the values out of it.
 */
using Kestro.Engine;

namespace Kestro.Engine.Tests.Physics;

/// <summary>Records the contact and trigger hooks a scene object receives.</summary>
internal sealed class ReportRecorder : Component
{
    /// <summary>
    /// Holds begins and ends in the order they came. Stays are only counted, so a test can compare
    /// the whole list without knowing how many frames an overlap lasted.
    /// </summary>
    public readonly List<string> Events = new();
    public int ContactBegins, ContactStays, ContactEnds, TriggerBegins, TriggerStays, TriggerEnds;
    public Vector3 LastNormal, LastRelativeVelocity, LastImpulse, MaxImpulse;
    public Collider? LastOther, LastThis;
    public RigidBody? LastBody;
    public int LastContactCount;

    protected override void OnContactBegin(Collision c) { ContactBegins++; Events.Add("contact begin " + c.Collider.Name); Take(c); }
    protected override void OnContactStay(Collision c) { ContactStays++; Take(c); }
    /// <summary>
    /// Does not call Take, so the Last fields still describe the touching contact after it has
    /// ended.
    /// </summary>
    protected override void OnContactEnd(Collision c) { ContactEnds++; Events.Add("contact end " + c.Collider.Name); }
    protected override void OnTriggerBegin(Collider other) { TriggerBegins++; Events.Add("trigger begin " + other.Name); LastOther = other; }
    protected override void OnTriggerStay(Collider other) => TriggerStays++;
    protected override void OnTriggerEnd(Collider other) { TriggerEnds++; Events.Add("trigger end " + other.Name); }

    private void Take(Collision c)
    {
        LastContactCount = c.ContactCount;
        // A report may carry no contact points; the normal is then zero and GetContact is not
        // called.
        LastNormal = c.ContactCount > 0 ? c.GetContact(0).Normal : Vector3.Zero;
        LastRelativeVelocity = c.RelativeVelocity;
        LastImpulse = c.Impulse;
        if (c.Impulse.Length() > MaxImpulse.Length()) MaxImpulse = c.Impulse;
        LastOther = c.Collider;
        LastThis = c.ThisCollider;
        LastBody = c.Body;
    }
}
