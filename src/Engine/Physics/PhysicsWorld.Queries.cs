/*
 * Decides which colliders may meet, answers ray casts, and turns Jitter2's contacts and trigger
 * overlaps into enter, stay and exit callbacks. The layer matrix, ignored pairs and joined bodies
 * feed CanCollide, which the broad-phase filter, the clean-up of live contacts and the trigger
 * scan share. During a step NoteContacts runs after each solve and PlaceBegunContacts after each
 * collision pass; EndUntouchedContacts and ScanTriggers then compare every record's stamp with
 * scanStamp to find what has ended. These only queue events, and DispatchEvents later calls the
 * handlers on both sides. Ray casts pass their settings to the tree's callbacks through fields, so
 * only one can run at a time.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Tenpin.Engine.PhysicsMath;

namespace Tenpin.Engine;

public sealed partial class PhysicsWorld
{
    // ---------------------------------------------------------------- layers and pairs

    private readonly uint[] layerCollides = new uint[32];
    /// <summary>
    /// Holds PairKey values of collider ids; a key's presence means the two must not meet.
    /// </summary>
    private readonly HashSet<ulong> ignoredPairs = new();
    private readonly List<ulong> keyScratch = new();
    private bool filtersChanged;

    /// <summary>
    /// The smaller id goes in the high half, so both argument orders give one key: (7, 3) and (3,
    /// 7) both become 0x0000000300000007. The uint casts stop a negative id from spreading its sign
    /// bits over the other half.
    /// </summary>
    private static ulong PairKey(int a, int b) => a < b ? ((ulong)(uint)a << 32) | (uint)b : ((ulong)(uint)b << 32) | (uint)a;

    /// <summary>Switches contacts (and trigger reports) between two layers off (<paramref name="ignore"/> true) or back on.</summary>
    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        // As uint a negative layer becomes a huge number, so one comparison checks both ends of
        // the range.
        if ((uint)layer1 > 31 || (uint)layer2 > 31) { Log.Warn($"IgnoreLayerCollision: layers {layer1}, {layer2} are not 0..31."); return; }
        if (ignore)
        {
            // A set bit means the layers may meet. Both rows must change together, because
            // CanCollide reads only the first collider's row: for layers 3 and 8, row 3 loses bit
            // 8 and row 8 loses bit 3.
            layerCollides[layer1] &= ~(1u << layer2);
            layerCollides[layer2] &= ~(1u << layer1);
        }
        else
        {
            layerCollides[layer1] |= 1u << layer2;
            layerCollides[layer2] |= 1u << layer1;
        }
        // Contacts that already live are not dropped here; the flag marks that
        // RemoveFilteredContacts has work to do.
        filtersChanged = true;
        // A body asleep on something it may no longer touch has to wake to react to the change.
        WakeAll();
    }

    /// <summary>
    /// A layer outside 0..31 reads as not ignored, without a warning.
    /// </summary>
    public bool GetIgnoreLayerCollision(int layer1, int layer2) =>
        (uint)layer1 <= 31 && (uint)layer2 <= 31 && (layerCollides[layer1] & (1u << layer2)) == 0;

    /// <summary>
    /// Switches contacts (and trigger reports) between two colliders off or back on. The setting lasts
    /// until it is changed or one of them is destroyed; switching a collider off and on keeps it.
    /// </summary>
    public void IgnoreCollision(Collider collider1, Collider collider2, bool ignore = true)
    {
        // The null tests catch missing references; the Boolean tests also catch colliders the
        // engine no longer counts as existing.
        if (collider1 is null || collider2 is null || !collider1 || !collider2)
        {
            Log.Warn("IgnoreCollision: both colliders must exist.");
            return;
        }
        var key = PairKey(collider1.id, collider2.id);
        // Add and Remove return false when the pair already had this setting, so repeated calls do
        // not wake anything.
        bool changed = ignore ? ignoredPairs.Add(key) : ignoredPairs.Remove(key);
        if (!changed) return;
        filtersChanged = true;
        (collider1.owner?.jbody ?? collider1.ownBody)?.SetActivationState(true);
        (collider2.owner?.jbody ?? collider2.ownBody)?.SetActivationState(true);
    }

    public bool GetIgnoreCollision(Collider collider1, Collider collider2) =>
        collider1 is not null && collider2 is not null && ignoredPairs.Contains(PairKey(collider1.id, collider2.id));

    /// <summary>
    /// Drops every ignored pair that has this collider on either side, so its settings do not
    /// outlive it.
    /// </summary>
    private void ForgetIgnores(Collider c)
    {
        if (ignoredPairs.Count == 0) return;
        keyScratch.Clear();
        // The ids sit in the high and low halves of the key, and the collider may be in either
        // one. Matches are gathered first so the set is not changed while it is walked.
        foreach (var k in ignoredPairs)
            if ((int)(k >> 32) == c.id || (int)(k & 0xffffffff) == c.id) keyScratch.Add(k);
        foreach (var k in keyScratch) ignoredPairs.Remove(k);
    }

    // bodies joined by a hinge do not collide with each other
    private readonly Dictionary<ulong, int> joinedBodies = new();

    /// <summary>
    /// Counts the joints between two bodies, because a pair may have several: with two joined, the
    /// first Unjoin leaves a count of 1 and the bodies still pass through each other.
    /// </summary>
    internal void Join(Rigidbody a, Rigidbody b)
    {
        var key = PairKey(a.id, b.id);
        joinedBodies[key] = joinedBodies.TryGetValue(key, out int n) ? n + 1 : 1;
        filtersChanged = true;
    }

    internal void Unjoin(Rigidbody a, Rigidbody b)
    {
        var key = PairKey(a.id, b.id);
        if (!joinedBodies.TryGetValue(key, out int n)) return;
        // The entry goes with the last joint, since CanCollide looks only for the key and not at
        // the count.
        if (n <= 1) joinedBodies.Remove(key); else joinedBodies[key] = n - 1;
    }

    /// <summary>True when the layer matrix and the pair settings let the two colliders meet.</summary>
    internal bool CanCollide(Collider a, Collider b)
    {
        // One row is enough because IgnoreLayerCollision keeps the matrix symmetric.
        if ((layerCollides[a.gameObject.layer] & (1u << b.gameObject.layer)) == 0) return false;
        // Joined pairs are keyed by rigid body ids, so the ban covers every collider of both
        // bodies; a collider without an owner cannot be part of one.
        if (joinedBodies.Count > 0 && a.owner is { } oa && b.owner is { } ob && joinedBodies.ContainsKey(PairKey(oa.id, ob.id))) return false;
        return ignoredPairs.Count == 0 || !ignoredPairs.Contains(PairKey(a.id, b.id));
    }

    /// <summary>Broad-phase filter: triggers never make contacts; layers and ignored pairs are left out.</summary>
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        // Proxies that belong to no collider are let through, as these rules have nothing to say
        // about them.
        if (a is null || b is null) return true;
        if (a.isTrigger || b.isTrigger) return false;
        return CanCollide(a, b);
    }

    /// <summary>Removes live contacts that the filters now forbid (they would otherwise hold on to their points).</summary>
    private void RemoveFilteredContacts()
    {
        filtersChanged = false;
        // Arbiters are gathered first and removed afterwards, because a removal changes the
        // contact storage that the span looks into.
        arbiterScratch.Clear();
        var span = world.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            // The trigger test matters for a collider turned into a trigger while it was touching
            // something: its solid contact has to go too.
            if (CanCollide(a, b) && !a.isTrigger && !b.isTrigger) continue;
            if (world.GetArbiter(cd.Key.Key1, cd.Key.Key2, out var arb)) arbiterScratch.Add(arb);
        }
        foreach (var arb in arbiterScratch) world.Remove(arb);
        arbiterScratch.Clear();
    }

    // ---------------------------------------------------------------- ray casts

    private int rayMask;
    /// <summary>
    /// The tree's callbacks receive only a proxy or a result, so the mask, trigger choice, origin
    /// and direction of the running query reach them through fields. Each query must set them
    /// before it casts.
    /// </summary>
    private bool rayTriggers;
    /// <summary>
    /// The callbacks are kept as delegates in fields so that a cast does not create new ones.
    /// </summary>
    private readonly DynamicTree.RayCastFilterPre rayPre;
    private readonly DynamicTree.RayCastFilterPost rayPost, rayPostAll;
    private readonly List<RaycastHit> rayHits = new();
    private JVector rayOrigin, rayDirection;

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        // Shifting the mask right by the layer leaves that layer's bit lowest: mask 0b101 accepts
        // layers 0 and 2 but not 1. It works for layer 31 too, since only the lowest bit is kept.
        return c is not null && ((rayMask >> c.gameObject.layer) & 1) != 0 && (rayTriggers || !c.isTrigger);
    }

    // a ray that starts inside a volume does not hit it
    private bool RayPost(DynamicTree.RayCastResult r) => r.Normal.LengthSquared() > 0f;

    private bool RayPostAll(DynamicTree.RayCastResult r)
    {
        if (r.Normal.LengthSquared() > 0f && OwnerOf(r.Entity) is { } c)
        {
            var hit = MakeHit(c, r.Lambda, r.Normal);
            int k = -1;
            // A collider with several shapes can be struck more than once. Its entry is replaced
            // only by a nearer hit, so distances 5 and then 3 leave a single hit at 3.
            for (int i = 0; i < rayHits.Count; i++) if (ReferenceEquals(rayHits[i].collider, c)) { k = i; break; }
            if (k < 0) rayHits.Add(hit);
            else if (hit.distance < rayHits[k].distance) rayHits[k] = hit;
        }
        return false; // keep looking
    }

    /// <summary>
    /// Lambda counts lengths of rayDirection, so it equals a distance in world units when the
    /// direction has length 1.
    /// </summary>
    private RaycastHit MakeHit(Collider c, float lambda, in JVector normal) => new()
    {
        collider = c,
        distance = lambda,
        point = N(rayOrigin) + N(rayDirection) * lambda,
        normal = Vector3.Normalize(N(normal)),
    };

    /// <summary>The nearest collider on the ray within <paramref name="maxDistance"/> whose layer is in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers = false)
    {
        hit = default;
        // Written as a negation so that NaN is refused along with zero and negative distances.
        if (disposed || !(maxDistance > 0f) || !IsFinite(ray.origin)) return false;
        EnsureResolved();
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayOrigin = J(ray.origin);
        rayDirection = J(ray.direction);
        // NaN has been ruled out above, so this only replaces infinity with the largest finite
        // float.
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(rayOrigin, rayDirection, max, rayPre, rayPost, out var proxy, out var normal, out float lambda))
            return false;
        if (OwnerOf(proxy) is not { } c) return false;
        hit = MakeHit(c, lambda, normal);
        return true;
    }

    bool IRaycaster.Raycast(Ray ray, float maxDistance, int layerMask, out RaycastHit hit, bool hitTriggers) =>
        Raycast(ray, maxDistance, layerMask, out hit, hitTriggers);

    /// <summary>Every collider on the ray (one hit each, the nearest), sorted by distance.</summary>
    public RaycastHit[] RaycastAll(Ray ray, float maxDistance, int layerMask, bool hitTriggers = true)
    {
        if (disposed || !(maxDistance > 0f) || !IsFinite(ray.origin)) return Array.Empty<RaycastHit>();
        EnsureResolved();
        rayMask = layerMask;
        rayTriggers = hitTriggers;
        rayOrigin = J(ray.origin);
        rayDirection = J(ray.direction);
        rayHits.Clear();
        float max = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        // RayPostAll rejects each hit to keep the search going, so the call's own result means
        // nothing and the hits are read from rayHits.
        world.DynamicTree.RayCast(rayOrigin, rayDirection, max, rayPre, rayPostAll, out _, out _, out _);
        var result = rayHits.ToArray();
        // Emptied again so that the list does not keep colliders alive between queries.
        rayHits.Clear();
        // Array.Sort is not stable, so hits at equal distance come in no fixed order.
        Array.Sort(result, static (x, y) => x.distance.CompareTo(y.distance));
        return result;
    }

    // ---------------------------------------------------------------- contact and trigger tracking

    private sealed class PairRecord
    {
        public Collider a = null!, b = null!;    // a.id < b.id
        /// <summary>
        /// The owners are noted when the pair begins, so the exit still reaches those bodies if a
        /// collider has since changed owner.
        /// </summary>
        public Rigidbody? ownerA, ownerB;
        public bool trigger;
        /// <summary>
        /// The value of scanStamp when the pair was last found; a record whose stamp differs from
        /// the current one has ended.
        /// </summary>
        public int seen;
        /// <summary>
        /// Only the first count entries are valid; the rest may be left over from the record's
        /// earlier use.
        /// </summary>
        public readonly Vector3[] points = new Vector3[4];
        public int count;
        public Vector3 normal;                    // from a towards b
        public Vector3 velocityA, velocityB;
        public ulong shape1, shape2;              // the shape pair whose contact began it, as Jitter2 keys it
        public bool firstIsA;                     // shape1 belongs to a
    }

    private enum EventKind : byte { TriggerEnter, TriggerStay, TriggerExit, CollisionEnter, CollisionExit }

    private readonly struct PhysicsEvent
    {
        public readonly EventKind kind;
        public readonly PairRecord record;
        public PhysicsEvent(EventKind kind, PairRecord record) { this.kind = kind; this.record = record; }
    }

    /// <summary>
    /// Each live pair is in both a dictionary, for lookup by PairKey, and a list, for walking and
    /// removing by index. Both must be changed together.
    /// </summary>
    private readonly Dictionary<ulong, PairRecord> contactPairs = new();
    private readonly Dictionary<ulong, PairRecord> triggerPairs = new();
    private readonly List<PairRecord> contactList = new();
    private readonly List<PairRecord> triggerList = new();
    private readonly Stack<PairRecord> recordPool = new();
    /// <summary>
    /// Events are sent in the order they were queued. They hold the record itself, not a copy, so
    /// its contents are read at the time of dispatch.
    /// </summary>
    private readonly List<PhysicsEvent> events = new();
    /// <summary>
    /// Records whose exit has been sent and which can go back to the pool once the whole batch is
    /// done.
    /// </summary>
    private readonly List<PairRecord> released = new();
    private readonly List<PairRecord> begunThisPass = new();
    private int scanStamp;

    /// <summary>
    /// Room for the contacts and overlaps of a busy scene (a strike: the ball, ten pins, the deck, the pit and
    /// their triggers), so that a step reaching a new high allocates nothing.
    /// </summary>
    private void ReserveRecords()
    {
        const int Pairs = 128;
        for (int i = 0; i < Pairs; i++) recordPool.Push(new PairRecord());
        contactPairs.EnsureCapacity(Pairs);
        triggerPairs.EnsureCapacity(Pairs);
        contactList.Capacity = triggerList.Capacity = released.Capacity = Pairs;
        begunThisPass.Capacity = Pairs;
        // Leaves room for two events for each pair, such as a begin and an end.
        events.Capacity = 2 * Pairs;
    }

    private PairRecord NewRecord(Collider x, Collider y, bool trigger)
    {
        // A pooled record still holds old values, so whatever is read later must be set again. The
        // caller sets seen, and for contacts the shape keys and firstIsA.
        var r = recordPool.Count > 0 ? recordPool.Pop() : new PairRecord();
        // Ordering by id gives a pair the same a and b whichever collider was found first; the
        // normal and the velocities rely on it.
        if (x.id > y.id) (x, y) = (y, x);
        r.a = x; r.b = y;
        r.ownerA = x.owner; r.ownerB = y.owner;
        r.trigger = trigger;
        r.count = 0;
        r.normal = Vector3.Zero;
        r.velocityA = VelocityOf(x);
        r.velocityB = VelocityOf(y);
        return r;
    }

    /// <summary>
    /// A dynamic body's velocity is the one from before the step, since the solver has already
    /// altered the current one by the time a contact is noted. Kinematic colliders use their own
    /// body's velocity, and the rest count as still.
    /// </summary>
    private static Vector3 VelocityOf(Collider c) => c.attachment switch
    {
        ColliderAttachment.Dynamic => c.owner!.preStepVelocity,
        ColliderAttachment.Kinematic => c.ownBody is { } b ? N(b.Velocity) : Vector3.Zero,
        _ => Vector3.Zero,
    };

    /// <summary>
    /// Runs after every solve of the step (each sub-step of each collision pass): a contact whose points the
    /// solver has just used counts as touching. Looking after each solve, not once after the step, keeps a
    /// contact that begins and ends within one pass (a fast ball kicking a pin away before the next look):
    /// Jitter2 drops such a contact in the following pass, before the step is over.
    /// </summary>
    private void NoteContacts()
    {
        int stamp = scanStamp;
        var span = world.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            // bits 0–3: the points the solver used just now (a resting contact asleep keeps its points)
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var c1) || !shapeOwners.TryGetValue(cd.Key.Key2, out var c2)) continue;
            // Two shapes of one collider are not a contact between colliders.
            if (ReferenceEquals(c1, c2)) continue;
            var key = PairKey(c1.id, c2.id);
            // A known pair only renews its stamp, so many shapes, sub-steps and passes still give
            // a single enter event.
            if (contactPairs.TryGetValue(key, out var rec)) { rec.seen = stamp; continue; }
            // a swept body's contact is made before the two meet; it begins only once the solver pushes on it,
            // so a ball that passes close by a pin never counts as touching it
            if ((Swept(c1) || Swept(c2)) && !Pushes(ref cd)) continue;
            rec = NewRecord(c1, c2, trigger: false);
            rec.seen = stamp;
            // Remembered so that PlaceBegunContacts can find this same arbiter again after the
            // pass.
            rec.shape1 = cd.Key.Key1;
            rec.shape2 = cd.Key.Key2;
            rec.firstIsA = ReferenceEquals(c1, rec.a);
            contactPairs.Add(key, rec);
            contactList.Add(rec);
            begunThisPass.Add(rec);
            events.Add(new PhysicsEvent(EventKind.CollisionEnter, rec));
        }
    }

    /// <summary>
    /// After a collision pass: the contacts begun in it take their points where the pass left the bodies (the
    /// points of a sub-step's solve are placed where the bodies were before it).
    /// </summary>
    private void PlaceBegunContacts()
    {
        for (int i = 0; i < begunThisPass.Count; i++)
        {
            var rec = begunThisPass[i];
            // The arbiter may already be gone. The record then keeps a count of 0, and SendSide
            // uses the point midway between the two objects.
            if (world.GetArbiter(rec.shape1, rec.shape2, out var arbiter))
                FillPoints(rec, ref arbiter.Handle.Data, rec.firstIsA);
        }
        begunThisPass.Clear();
    }

    /// <summary>After the step: a contact that no solve of the step used has ended.</summary>
    private void EndUntouchedContacts()
    {
        int stamp = scanStamp;
        // Walks backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = contactList.Count - 1; i >= 0; i--)
        {
            var rec = contactList[i];
            if (rec.seen == stamp) continue;
            contactList.RemoveAt(i);
            contactPairs.Remove(PairKey(rec.a.id, rec.b.id));
            // Taken anew so that the exit reports the velocities of the step that ended the
            // contact, not those from its beginning.
            rec.velocityA = VelocityOf(rec.a);
            rec.velocityB = VelocityOf(rec.b);
            events.Add(new PhysicsEvent(EventKind.CollisionExit, rec));
        }
    }

    private static bool Swept(Collider c) => c.owner is { } rb && rb.collisionDetectionMode != CollisionDetectionMode.Discrete;

    /// <summary>
    /// Tests the impulse only of slots whose bit is set: a mask of 5 looks at contacts 0 and 2. A
    /// single positive impulse is enough.
    /// </summary>
    private static bool Pushes(ref ContactData cd)
    {
        uint mask = cd.UsageMask & ContactData.MaskContactAll;
        return ((mask & 1u) != 0 && cd.Contact0.Impulse > 0f) || ((mask & 2u) != 0 && cd.Contact1.Impulse > 0f) ||
               ((mask & 4u) != 0 && cd.Contact2.Impulse > 0f) || ((mask & 8u) != 0 && cd.Contact3.Impulse > 0f);
    }

    private static void FillPoints(PairRecord rec, ref ContactData cd, bool firstIsA)
    {
        var p1 = N(cd.Body1.Data.Position);
        var p2 = N(cd.Body2.Data.Position);
        uint mask = cd.UsageMask & ContactData.MaskContactAll;
        // When none of the low four bits is set, the next four choose the points instead.
        if (mask == 0) mask = (cd.UsageMask >> 4) & ContactData.MaskContactAll;
        rec.count = 0;
        for (int k = 0; k < 4; k++)
        {
            if ((mask & (1u << k)) == 0) continue;
            ref var c = ref (k == 0 ? ref cd.Contact0 : ref k == 1 ? ref cd.Contact1 : ref k == 2 ? ref cd.Contact2 : ref cd.Contact3);
            // Each contact stores one offset per body, so adding the positions gives two world
            // points; the middle between them is reported.
            var point = 0.5f * (p1 + N(c.RelativePosition1) + p2 + N(c.RelativePosition2));
            if (rec.count == 0)
            {
                var n = N(c.Normal);
                // The first used point supplies the normal for the whole record. It is flipped
                // when shape1 belongs to b, so that it runs from a to b.
                rec.normal = firstIsA ? n : -n;
            }
            rec.points[rec.count++] = point;
        }
    }

    /// <summary>
    /// Finds overlaps by asking the tree for everything near each trigger shape's box and then
    /// testing the shapes exactly. Pairs left unstamped at the end have ended.
    /// </summary>
    private void ScanTriggers()
    {
        int stamp = scanStamp;
        foreach (var t in colliders)
        {
            if (!t.isTrigger || t.shapes.Count == 0) continue;
            foreach (var st in t.shapes)
            {
                var box = st.WorldBoundingBox;
                // The list is emptied before each query so that results from the previous shape
                // are not examined again.
                proxyScratch.Clear();
                world.DynamicTree.Query(proxyScratch, in box);
                for (int i = 0; i < proxyScratch.Count; i++)
                {
                    if (proxyScratch[i] is not RigidBodyShape so || !shapeOwners.TryGetValue(so.ShapeId, out var other)) continue;
                    if (ReferenceEquals(other, t) || ReferenceEquals(so.RigidBody, st.RigidBody)) continue;
                    // Two static colliders are not reported to each other, even where they
                    // overlap.
                    if (t.attachment == ColliderAttachment.Static && other.attachment == ColliderAttachment.Static) continue;
                    // Colliders of the same rigid body do not trigger one another.
                    if (t.owner is not null && ReferenceEquals(t.owner, other.owner)) continue;
                    var key = PairKey(t.id, other.id);
                    triggerPairs.TryGetValue(key, out var rec);
                    // The pair was already handled in this scan, through another shape or from the
                    // other side when both are triggers. Without this check it would send several
                    // stays in one step.
                    if (rec is not null && rec.seen == stamp) continue;
                    // The cheap filter comes before the exact shape test. A pair that becomes
                    // ignored is not stamped, so it gets its exit below.
                    if (!CanCollide(t, other) || !Overlaps(st, so)) continue;
                    if (rec is null)
                    {
                        rec = NewRecord(t, other, trigger: true);
                        triggerPairs.Add(key, rec);
                        triggerList.Add(rec);
                        events.Add(new PhysicsEvent(EventKind.TriggerEnter, rec));
                    }
                    else events.Add(new PhysicsEvent(EventKind.TriggerStay, rec));
                    rec.seen = stamp;
                }
            }
        }
        // Dropped so that the scratch list does not hold on to proxies after the scan.
        proxyScratch.Clear();
        for (int i = triggerList.Count - 1; i >= 0; i--)
        {
            var rec = triggerList[i];
            // With stamp 7, a record seen at 7 is kept and one last seen at 6 gets its exit.
            if (rec.seen == stamp) continue;
            triggerList.RemoveAt(i);
            triggerPairs.Remove(PairKey(rec.a.id, rec.b.id));
            events.Add(new PhysicsEvent(EventKind.TriggerExit, rec));
        }
    }

    private static bool Overlaps(RigidBodyShape a, RigidBodyShape b)
    {
        ref var da = ref a.RigidBody.Data;
        ref var db = ref b.RigidBody.Data;
        return Jitter2.Collision.NarrowPhase.Overlap(a, b, da.Orientation, db.Orientation, da.Position, db.Position);
    }

    /// <summary>Ends every contact and overlap of a collider that leaves the world; the exits go out after the next step.</summary>
    private void EndPairsOf(Collider c)
    {
        for (int i = contactList.Count - 1; i >= 0; i--)
        {
            var rec = contactList[i];
            if (!ReferenceEquals(rec.a, c) && !ReferenceEquals(rec.b, c)) continue;
            contactList.RemoveAt(i);
            contactPairs.Remove(PairKey(rec.a.id, rec.b.id));
            // The velocities are left as they were when the contact began, unlike in
            // EndUntouchedContacts.
            events.Add(new PhysicsEvent(EventKind.CollisionExit, rec));
        }
        for (int i = triggerList.Count - 1; i >= 0; i--)
        {
            var rec = triggerList[i];
            if (!ReferenceEquals(rec.a, c) && !ReferenceEquals(rec.b, c)) continue;
            triggerList.RemoveAt(i);
            triggerPairs.Remove(PairKey(rec.a.id, rec.b.id));
            events.Add(new PhysicsEvent(EventKind.TriggerExit, rec));
        }
    }

    // ---------------------------------------------------------------- dispatch

    private readonly Collision collision = new();
    /// <summary>
    /// Used as a stack: each Deliver appends its handlers, works on that range only and removes it
    /// again.
    /// </summary>
    private readonly List<Component> handlerScratch = new();
    private bool dispatching;

    private void DispatchEvents()
    {
        // A handler that leads back here returns at once; the outer loop rereads events.Count and
        // so also sends what was queued meanwhile.
        if (dispatching || events.Count == 0) return;
        dispatching = true;
        try
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                var r = e.record;
                switch (e.kind)
                {
                    case EventKind.TriggerEnter:
                    case EventKind.TriggerStay:
                    case EventKind.TriggerExit:
                        SendSide(e.kind, r, sideA: true);
                        SendSide(e.kind, r, sideA: false);
                        // Only an exit frees the record. After an enter or a stay the live lists
                        // still use it.
                        if (e.kind == EventKind.TriggerExit) released.Add(r);
                        break;
                    default:
                        SendSide(e.kind, r, sideA: true);
                        SendSide(e.kind, r, sideA: false);
                        if (e.kind == EventKind.CollisionExit) released.Add(r);
                        break;
                }
            }
        }
        finally
        {
            // Runs even when a handler's exception is let through, so the next dispatch starts
            // with an empty queue and the flag cleared.
            events.Clear();
            // References are cleared so that pooled records do not keep destroyed colliders and
            // bodies alive. This waits until all events are sent, because several may share a
            // record.
            foreach (var r in released) { r.a = r.b = null!; r.ownerA = r.ownerB = null; recordPool.Push(r); }
            released.Clear();
            dispatching = false;
        }
    }

    /// <summary>
    /// Tells one side about the other, first on the collider's object and then on its rigid body's
    /// object when that is a different one.
    /// </summary>
    private void SendSide(EventKind kind, PairRecord r, bool sideA)
    {
        var self = sideA ? r.a : r.b;
        var other = sideA ? r.b : r.a;
        var selfOwner = sideA ? r.ownerA : r.ownerB;
        var otherOwner = sideA ? r.ownerB : r.ownerA;
        var selfObject = self.gameObjectOrNull;
        SceneObject? ownerObject = selfOwner is not null && !selfOwner.IsDestroyed ? selfOwner.gameObjectOrNull : null;
        if (kind is EventKind.CollisionEnter or EventKind.CollisionExit)
        {
            // The shared Collision is filled again for each side. Velocity is self minus other: if
            // a moves at 5 and b rests, a is told 5 and b is told −5.
            collision.Reset(other, otherOwner is not null && !otherOwner.IsDestroyed ? otherOwner : null,
                            sideA ? r.velocityA - r.velocityB : r.velocityB - r.velocityA);
            // Only an enter carries points; an exit leaves contactCount at 0, so Collision.point
            // gives the fallback. The stored normal runs from a to b, so side a gets it negated to
            // point from the other collider towards itself.
            if (kind == EventKind.CollisionEnter)
                for (int k = 0; k < r.count; k++) collision.AddPoint(r.points[k], sideA ? -r.normal : r.normal);
            collision.fallbackPoint = r.count > 0 ? r.points[0] : MidPoint(r);
        }
        if (selfObject is not null) Deliver(selfObject, kind, other);
        // A collider on the rigid body's own object would otherwise have its handlers called
        // twice.
        if (ownerObject is not null && !ReferenceEquals(ownerObject, selfObject)) Deliver(ownerObject, kind, other);
    }

    private static Vector3 MidPoint(PairRecord r)
    {
        var a = r.a.gameObjectOrNull is { } ga && !ga.IsDestroyed ? ga.transform.position : Vector3.Zero;
        // When b's object is gone, a's position stands in, so the middle is simply where a is;
        // when a's is gone, the origin is used for it.
        var b = r.b.gameObjectOrNull is { } gb && !gb.IsDestroyed ? gb.transform.position : a;
        return 0.5f * (a + b);
    }

    private void Deliver(SceneObject target, EventKind kind, Collider other)
    {
        // Objects destroyed or switched off since the event was queued, perhaps by an earlier
        // handler, get no call.
        if (target.IsDestroyed || !target.activeInHierarchy) return;
        var comps = target.components;
        int start = handlerScratch.Count;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            // Handlers are copied out first, because a callback may add or remove components on
            // this object.
            if (c is ITriggerHandler || c is ICollisionHandler) handlerScratch.Add(c);
        }
        int end = handlerScratch.Count;
        var reg = Runtime.components;
        try
        {
            for (int i = start; i < end; i++)
            {
                var c = handlerScratch[i];
                // Checked just before each call, since an earlier handler in this same loop may
                // have destroyed the component.
                if (c.IsDestroyed || !c.awoken) continue;
                try
                {
                    switch (kind)
                    {
                        // A component may implement only one of the two interfaces, so each case
                        // tests for the one it needs.
                        case EventKind.TriggerEnter: if (c is ITriggerHandler t1) t1.OnTriggerEnter(other); break;
                        case EventKind.TriggerStay: if (c is ITriggerHandler t2) t2.OnTriggerStay(other); break;
                        case EventKind.TriggerExit: if (c is ITriggerHandler t3) t3.OnTriggerExit(other); break;
                        case EventKind.CollisionEnter: if (c is ICollisionHandler h1) h1.OnCollisionEnter(collision); break;
                        case EventKind.CollisionExit: if (c is ICollisionHandler h2) h2.OnCollisionExit(collision); break;
                    }
                }
                catch (Exception ex) when (!reg.RethrowExceptions)
                {
                    // Reporting the exception here lets the remaining handlers still run; with
                    // RethrowExceptions set, the filter does not catch it and it leaves the
                    // dispatch.
                    reg.Report(c, kind.ToString(), ex);
                }
            }
        }
        finally
        {
            handlerScratch.RemoveRange(start, end - start);
        }
    }
}
