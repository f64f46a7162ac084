/*
 * Delivers one report at a time to a single receiving side, so telling both colliders of a pair
 * takes one call for each. Contact and Trigger pick the objects, first the collider's own and then
 * its body's, and ContactTo and TriggerTo walk the components of each. PairKey puts the smaller Id
 * in the upper 32 bits, so ids 7 and 3 give one key in either order.
 */
namespace Kestro.Engine;

/// <summary>Hands contact and trigger reports to the listening components of a collider's object and of its body's object.</summary>
internal static class PhysicsDispatch
{
    /// <summary>
    /// The member names also end up in the error text, as in ContactBegin or TriggerStay.
    /// </summary>
    public enum Phase { Begin, Stay, End }

    public static void Contact(Collider receiver, Collision collision, Phase phase, Log log)
    {
        var own = receiver.OwnerObject;
        if (own is null) return;
        ContactTo(own, collision, phase, log);
        var bodyObject = receiver.OwnerBody?.OwnerObject;
        // When collider and body sit on the same object, this check keeps its components from
        // hearing the same contact twice.
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) ContactTo(bodyObject, collision, phase, log);
    }

    public static void Trigger(Collider receiver, Collider other, Phase phase, Log log)
    {
        var own = receiver.OwnerObject;
        if (own is null) return;
        TriggerTo(own, other, phase, log);
        var bodyObject = receiver.OwnerBody?.OwnerObject;
        if (bodyObject is not null && !ReferenceEquals(bodyObject, own)) TriggerTo(bodyObject, other, phase, log);
    }

    private static void ContactTo(SceneObject o, Collision collision, Phase phase, Log log)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsListening) continue;
            // The try sits inside the loop, so a handler that throws is logged and the components
            // after it still get the report.
            try
            {
                switch (phase)
                {
                    case Phase.Begin: c.RunContactBegin(collision); break;
                    case Phase.Stay: c.RunContactStay(collision); break;
                    default: c.RunContactEnd(collision); break;
                }
            }
            catch (Exception e) { log.Error($"[{c.Name}] {c.GetType().Name}.Contact{phase} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    private static void TriggerTo(SceneObject o, Collider other, Phase phase, Log log)
    {
        var comps = o.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            // IsListening is read just before each call, so a component that stops listening
            // because of an earlier handler is skipped.
            var c = comps[i];
            if (!c.IsListening) continue;
            try
            {
                switch (phase)
                {
                    case Phase.Begin: c.RunTriggerBegin(other); break;
                    case Phase.Stay: c.RunTriggerStay(other); break;
                    default: c.RunTriggerEnd(other); break;
                }
            }
            catch (Exception e) { log.Error($"[{c.Name}] {c.GetType().Name}.Trigger{phase} failed: {e.GetType().Name}: {e.Message}\n{e.StackTrace}"); }
        }
    }

    /// <summary>Key of an unordered pair of colliders.</summary>
    public static long PairKey(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;
}
