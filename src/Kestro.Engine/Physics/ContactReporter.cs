using Jitter2.Dynamics;

namespace Kestro.Engine;

/// <summary>Reads the solver's contacts after each step and raises begin, stay and end reports per pair of colliders,
/// reusing its pair records and <see cref="Collision"/> objects.</summary>
internal sealed class ContactReporter
{
    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public readonly Collision ForA = new(), ForB = new();
        public long LastSeen, ImpulseStep;
        public bool Begun, Active;
        public int Count;
        public Vector3 ImpulseOnB, PointSum;
        public readonly ContactPoint[] IntoB = new ContactPoint[Collision.MaxContacts];
        public int PointSamples;
        // Where the pair touched inside the current step, for a hit that is solved and gone before the step ends.
        public long SubstepSeen = -1;
        public int SubCount;
        public Vector3 SubPointSum;
        public readonly ContactPoint[] SubPoints = new ContactPoint[Collision.MaxContacts];
    }

    /// <summary>Impulse a hit seen only inside a step must have carried to count, N·s.</summary>
    private const float MinSubstepImpulse = 1f;

    private readonly PhysicsWorld _world;
    // A field of cars touching the road, the kerbs and each other: the pool and tables start that big, so the first
    // crashes of a race take their records from the pool instead of allocating.
    private const int PairsMadeAtStart = 64;
    private readonly Dictionary<long, Pair> _pairs = new(PairsMadeAtStart * 2);
    private readonly Stack<Pair> _pool = new(PairsMadeAtStart * 2);
    private readonly List<long> _ended = new(PairsMadeAtStart);
    // Jitter keeps its contacts in the order its pair table met them, and that table is hashed with the process's
    // random seed. Reading them in that order would make the order of reports, which hit is seen first, and the
    // float sums of a pair's impulse differ from one run of the game to the next; they are read in shape-id order.
    private readonly ContactOrder _order = new(PairsMadeAtStart * 4);

    public ContactReporter(PhysicsWorld world)
    {
        _world = world;
        for (var i = 0; i < PairsMadeAtStart; i++) _pool.Push(new Pair());
        world.Jitter.PostSubStep += AccumulateSubstep;
    }

    // Impulses are summed over the sub-steps: the step's total, impacts included.
    private void AccumulateSubstep(Jitter2.TimeStep _)
    {
        var contacts = _world.Jitter.RawData.ActiveContacts;
        var step = _world.StepIndex;
        var order = _order.Sort(contacts);
        for (var n = 0; n < order.Length; n++)
        {
            ref var cd = ref contacts[order[n]];
            var mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            var pair = PairOf(ref cd, out var c2);
            if (pair is null) continue;
            if (pair.ImpulseStep != step) { pair.ImpulseStep = step; pair.ImpulseOnB = Vector3.Zero; }
            var sign = ReferenceEquals(pair.B, c2) ? 1f : -1f;
            if (pair.SubstepSeen != step)
            {
                pair.SubstepSeen = step;
                pair.SubCount = 0;
                pair.SubPointSum = Vector3.Zero;
                var p1 = cd.Body1.Data.Position.ToN();
                var p2 = cd.Body2.Data.Position.ToN();
                AddSubstepContact(pair, ref cd.Contact0, mask & ContactData.MaskContact0, p1, p2, sign);
                AddSubstepContact(pair, ref cd.Contact1, mask & ContactData.MaskContact1, p1, p2, sign);
                AddSubstepContact(pair, ref cd.Contact2, mask & ContactData.MaskContact2, p1, p2, sign);
                AddSubstepContact(pair, ref cd.Contact3, mask & ContactData.MaskContact3, p1, p2, sign);
            }
            pair.ImpulseOnB += sign * (Impulse(ref cd.Contact0, mask & ContactData.MaskContact0) + Impulse(ref cd.Contact1, mask & ContactData.MaskContact1)
                + Impulse(ref cd.Contact2, mask & ContactData.MaskContact2) + Impulse(ref cd.Contact3, mask & ContactData.MaskContact3));
        }
    }

    private static Vector3 Impulse(ref ContactData.Contact c, uint used) =>
        used == 0 ? Vector3.Zero : c.Normal.ToN() * c.Impulse + c.Tangent1.ToN() * c.TangentImpulse1 + c.Tangent2.ToN() * c.TangentImpulse2;

    private Pair? PairOf(ref ContactData cd, out Collider? second)
    {
        var c1 = _world.ColliderOfShape(cd.Key.Key1);
        var c2 = second = _world.ColliderOfShape(cd.Key.Key2);
        if (c1 is null || c2 is null || ReferenceEquals(c1, c2)) return null;
        var key = PhysicsDispatch.PairKey(c1, c2);
        if (!_pairs.TryGetValue(key, out var pair))
        {
            pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
            pair.A = c1.Id < c2.Id ? c1 : c2;
            pair.B = c1.Id < c2.Id ? c2 : c1;
            pair.Begun = false;
            pair.LastSeen = -1;
            pair.ImpulseStep = -1;
            _pairs.Add(key, pair);
        }
        return pair;
    }

    public void Report()
    {
        var data = _world.Jitter.RawData;
        var contacts = data.Contacts;
        var activeCount = data.ActiveContacts.Length;
        var step = _world.StepIndex;
        var order = _order.Sort(contacts);
        for (var n = 0; n < order.Length; n++)
        {
            var i = order[n];
            ref var cd = ref contacts[i];
            var mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            var pair = PairOf(ref cd, out var c2);
            if (pair is null) continue;
            if (pair.LastSeen != step)
            {
                pair.LastSeen = step;
                pair.Active = false;
                pair.Count = 0;
                pair.PointSamples = 0;
                pair.PointSum = Vector3.Zero;
                if (pair.ImpulseStep != step) pair.ImpulseOnB = Vector3.Zero;
            }
            if (i < activeCount) pair.Active = true;
            // Jitter's normal pushes its second body; flip it when our B is Jitter's first.
            var sign = ReferenceEquals(pair.B, c2) ? 1f : -1f;
            var p1 = cd.Body1.Data.Position.ToN();
            var p2 = cd.Body2.Data.Position.ToN();
            AddContact(pair, ref cd.Contact0, mask & ContactData.MaskContact0, p1, p2, sign);
            AddContact(pair, ref cd.Contact1, mask & ContactData.MaskContact1, p1, p2, sign);
            AddContact(pair, ref cd.Contact2, mask & ContactData.MaskContact2, p1, p2, sign);
            AddContact(pair, ref cd.Contact3, mask & ContactData.MaskContact3, p1, p2, sign);
        }

        var log = _world.Log;
        foreach (var (key, pair) in _pairs)
        {
            // A glancing hit on static geometry (a wall, a kerb) can be solved within the step and never show at its
            // end: report it from where it touched, when it pushed hard (a near miss carries no impulse).
            if (pair.LastSeen != step && !pair.Begun && pair.SubstepSeen == step && pair.SubCount > 0
                && (pair.A.OwnerBody is null || pair.B.OwnerBody is null)
                && pair.ImpulseStep == step && pair.ImpulseOnB.LengthSquared() > MinSubstepImpulse * MinSubstepImpulse)
            {
                pair.LastSeen = step;
                pair.Active = true;
                pair.Count = pair.SubCount;
                pair.PointSamples = pair.SubCount;
                pair.PointSum = pair.SubPointSum;
                Array.Copy(pair.SubPoints, pair.IntoB, pair.SubCount);
            }
            if (pair.LastSeen == step && IsLive(pair.A) && IsLive(pair.B))
            {
                if (!pair.Begun)
                {
                    pair.Begun = true;
                    Fill(pair);
                    PhysicsDispatch.Contact(pair.A, pair.ForA, PhysicsDispatch.Phase.Begin, log);
                    PhysicsDispatch.Contact(pair.B, pair.ForB, PhysicsDispatch.Phase.Begin, log);
                }
                else if (pair.Active)
                {
                    Fill(pair);
                    PhysicsDispatch.Contact(pair.A, pair.ForA, PhysicsDispatch.Phase.Stay, log);
                    PhysicsDispatch.Contact(pair.B, pair.ForB, PhysicsDispatch.Phase.Stay, log);
                }
            }
            else _ended.Add(key);
        }
        for (var i = 0; i < _ended.Count; i++)
        {
            var pair = _pairs[_ended[i]];
            _pairs.Remove(_ended[i]);
            if (pair.Begun)
            {
                pair.ForA.ContactCount = 0;
                pair.ForB.ContactCount = 0;
                pair.ForA.Impulse = pair.ForB.Impulse = Vector3.Zero;
                PhysicsDispatch.Contact(pair.A, pair.ForA, PhysicsDispatch.Phase.End, log);
                PhysicsDispatch.Contact(pair.B, pair.ForB, PhysicsDispatch.Phase.End, log);
            }
            pair.A = pair.B = null!;
            pair.ForA.Collider = pair.ForA.ThisCollider = null!;
            pair.ForB.Collider = pair.ForB.ThisCollider = null!;
            pair.ForA.Body = pair.ForB.Body = null;
            _pool.Push(pair);
        }
        _ended.Clear();
    }

    private static void AddSubstepContact(Pair pair, ref ContactData.Contact c, uint used, Vector3 body1, Vector3 body2, float sign)
    {
        if (used == 0 || pair.SubCount >= Collision.MaxContacts) return;
        var n = c.Normal.ToN();
        var onBody1 = body1 + c.RelativePosition1.ToN();
        var onBody2 = body2 + c.RelativePosition2.ToN();
        var point = (onBody1 + onBody2) * 0.5f;
        pair.SubPointSum += point;
        pair.SubPoints[pair.SubCount++] = new ContactPoint(point, n * sign, Vector3.Dot(onBody2 - onBody1, n));
    }

    private static void AddContact(Pair pair, ref ContactData.Contact c, uint used, Vector3 body1, Vector3 body2, float sign)
    {
        if (used == 0) return;
        var n = c.Normal.ToN();
        var onBody1 = body1 + c.RelativePosition1.ToN();
        var onBody2 = body2 + c.RelativePosition2.ToN();
        var point = (onBody1 + onBody2) * 0.5f;
        pair.PointSum += point;
        pair.PointSamples++;
        if (pair.Count < Collision.MaxContacts)
            pair.IntoB[pair.Count++] = new ContactPoint(point, n * sign, Vector3.Dot(onBody2 - onBody1, n));
    }

    private static void Fill(Pair pair)
    {
        var at = pair.PointSamples > 0 ? pair.PointSum / pair.PointSamples : Vector3.Zero;
        var va = pair.A.OwnerBody?.GetPreStepPointVelocity(at) ?? Vector3.Zero;
        var vb = pair.B.OwnerBody?.GetPreStepPointVelocity(at) ?? Vector3.Zero;
        FillSide(pair.ForA, pair.A, pair.B, vb - va, -pair.ImpulseOnB);
        FillSide(pair.ForB, pair.B, pair.A, va - vb, pair.ImpulseOnB);
        for (var i = 0; i < pair.Count; i++)
        {
            var p = pair.IntoB[i];
            pair.ForB.PointBuffer[i] = p;
            pair.ForA.PointBuffer[i] = p with { Normal = -p.Normal };
        }
        pair.ForA.ContactCount = pair.ForB.ContactCount = pair.Count;
    }

    private static void FillSide(Collision c, Collider self, Collider other, Vector3 relativeVelocity, Vector3 impulse)
    {
        c.ThisCollider = self;
        c.Collider = other;
        c.Body = other.OwnerBody;
        c.RelativeVelocity = relativeVelocity;
        c.Impulse = impulse;
    }

    private bool IsLive(Collider c) => ReferenceEquals(c.World, _world) && c.JitterBody is not null;
}
