using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using static Tenpin.Engine.PhysicsMath;

namespace Tenpin.Engine;

/// <summary>
/// The physics of one runtime, on Jitter2, stepped single-threaded once per fixed step. It keeps the
/// simulated bodies in step with the scene's transforms, filters contacts by layer and by pair, casts
/// rays, and reports triggers and contacts after each step. Added to a runtime with
/// <c>runtime.AddModule(new PhysicsWorld(runtime))</c>, or on first use by any physics component.
/// </summary>
public sealed partial class PhysicsWorld : IEngineModule, IRaycaster, IBroadPhaseFilter
{
    public Runtime Runtime { get; }
    internal readonly World world;
    private bool disposed;
    private Vector3 gravityValue = new(0f, -9.81f, 0f);

    // registries, in creation order
    internal readonly List<Rigidbody> bodies = new();
    internal readonly List<Collider> colliders = new();
    internal readonly List<HingeJoint> joints = new();
    internal readonly List<Cloth> cloths = new();
    private readonly List<Collider> dirtyColliders = new();
    private readonly List<Rigidbody> dirtyBodies = new();
    private readonly Dictionary<ulong, Collider> shapeOwners = new();
    private bool structureDirty;

    // scratch
    private readonly List<ShapePose> poses = new();
    private readonly List<Collider> poseOwners = new();
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly List<IDynamicTreeProxy> proxyScratch = new();

    private readonly World.WorldStep preSubStep, postSubStep;
    private int substepIndex;
    // the next sub-step is the first of a look for contacts
    private bool passBegun;
    private int materialStamp = -1;

    ModuleOrder IEngineModule.Order => ModuleOrder.Physics;

    public PhysicsWorld(Runtime runtime)
    {
        Runtime = runtime ?? throw new ArgumentNullException(nameof(runtime));
        if (runtime.GetModule<PhysicsWorld>() is not null)
            throw new InvalidOperationException("This runtime already has a physics world.");
        world = new World
        {
            Gravity = JVector.Zero,          // gravity is ours: it follows useGravity at once
            // one solve a step (no sub-steps), with enough iterations that joint limits and stacks hold firm
            // at the 50 Hz step; a game tunes these to its scenes (subSteps, solverIterations, relaxationIterations)
            SubstepCount = 1,
            SolverIterations = (16, 8),
            AllowDeactivation = true,
            EnableAuxiliaryContactPoints = true,
            BroadPhaseFilter = this,
            // contacts are solved in a repeatable order, not in the order the broad phase finds them: that
            // order follows hash codes, which change from one process to the next, so the same scene would
            // play out differently in every run (measured: about 15 % more time a step on a small scene)
            SolveMode = SolveMode.Deterministic,
        };
        world.NarrowPhaseFilter = new ContactFilter(this);
        preSubStep = OnPreSubStep;
        world.PreSubStep += preSubStep;
        postSubStep = _ =>
        {
            NoteContacts();
            LimitFriction();
        };
        world.PostSubStep += postSubStep;
        rayPre = RayPre;
        rayPost = RayPost;
        rayPostAll = RayPostAll;
        for (int i = 0; i < 32; i++) layerCollides[i] = ~0u;
        UpdateDepenetrationDepth();
        runtime.Raycaster = this;
        JitterRoom.ForWorld(world);
        ReserveRecords();
    }

    /// <summary>
    /// Runs on every contact Jitter2 finds. Jitter2 lets resting bodies sink by its allowed penetration
    /// (1 cm) before it pushes back, so the contact points, and the extra points of a flat-face manifold
    /// (built here from the true points, as Jitter2 would), are moved nearly that much deeper: bodies rest
    /// 2 mm into surfaces instead of 10. A new contact gets its combined friction and bounciness here, before
    /// Jitter2 works out its bounce. Triangle meshes also get Jitter2's filter against snagging on inner edges.
    /// </summary>
    private sealed class ContactFilter : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter edges = new();
        private readonly PhysicsWorld owner;

        public ContactFilter(PhysicsWorld owner) => this.owner = owner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if ((shapeA is TriangleShape || shapeB is TriangleShape) &&
                !edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            if (penetration < 0f && owner.sweeping(owner.world)) PointsThroughCentres(shapeA, shapeB, ref pointA, ref pointB, in normal);
            if (owner.PrepareArbiter(shapeA, shapeB) && penetration < 0f) owner.NoteGapHit(shapeA, shapeB, in pointA, in pointB, in normal);
            // The moved points are where the contact pushes, so only a body that does not move takes the whole
            // shift; a rolling sphere then keeps its true lever arm. Two moving bodies share it.
            float skin = SkinDepth;
            bool aFixed = shapeA.RigidBody.Data.MotionType != MotionType.Dynamic;
            bool bFixed = shapeB.RigidBody.Data.MotionType != MotionType.Dynamic;
            float shareA = aFixed == bFixed ? 0.5f : aFixed ? 1f : 0f;
            // a deep overlap (a body that tunnelled in, a part moved into another) is pushed apart no faster than
            // the world's depenetration speed: the contact is told no more of the depth than that speed mends
            float excess = penetration + skin - owner.depenetrationDepth;
            if (excess > 0f) skin -= excess;
            var shiftA = normal * (skin * shareA);
            var shiftB = normal * (skin * (1f - shareA));
            if (penetration < 0f || !owner.world.EnableAuxiliaryContactPoints)
            {
                pointA += shiftA;
                pointB -= shiftB;
                penetration += skin;
                return true;
            }
            // build the flat-face manifold from the true points, then move all of its points
            var manifold = default(CollisionManifold);
            manifold.BuildManifold(shapeA, shapeB, pointA, pointB, normal);
            var ma = manifold.ManifoldA;
            var mb = manifold.ManifoldB;
            for (int i = 0; i < manifold.Count; i++) { ma[i] += shiftA; mb[i] -= shiftB; }
            owner.world.RegisterContact(shapeA.ShapeId, shapeB.ShapeId, shapeA.RigidBody, shapeB.RigidBody, in normal, ref manifold);
            return false;
        }
    }

    /// <summary>
    /// After every solve: no contact point keeps more friction than Coulomb's law allows it with the push it
    /// ended the solve with. Jitter2 bounds a point's friction in each solver iteration by its push of the
    /// iteration before, so a push that spikes and collapses within one solve leaves the friction of the spike:
    /// a pin landing on its edge 5 cm deep in the pit floor (it fell between two looks for contacts) ended with
    /// a push of 1.7 N·s and a friction of 15 N·s, which spun it to 1,000 rad/s and threw it at 10 m/s, and at
    /// 15 m/s out of the pit the next pass. The friction beyond the limit is taken back from both bodies and the
    /// point starts its next solve afresh. A smaller lag (a push easing off over the iterations, a pin wedged
    /// between the sweep bar and a wall, held there by friction a few times its limit) is left as Jitter2
    /// solves it: taken back, such a pin was pushed into the pit's side wall.
    /// </summary>
    private void LimitFriction()
    {
        var span = world.RawData.ActiveContacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            uint mask = cd.UsageMask & ContactData.MaskContactAll;
            if (mask == 0) continue;
            bool limited = false;
            if ((mask & 1u) != 0) limited |= LimitFriction(ref cd, in cd.Contact0);
            if ((mask & 2u) != 0) limited |= LimitFriction(ref cd, in cd.Contact1);
            if ((mask & 4u) != 0) limited |= LimitFriction(ref cd, in cd.Contact2);
            if ((mask & 8u) != 0) limited |= LimitFriction(ref cd, in cd.Contact3);
            if (limited) cd.ResetImpulses();
        }
    }

    // friction beyond the limit by less than this many times the limit and this much more (N·s) is a solver's lag, not a fault
    private const float FrictionLagShare = 5f, FrictionLag = 0.5f;

    private static bool LimitFriction(ref ContactData cd, in ContactData.Contact c)
    {
        float limit = cd.Friction * MathF.Max(c.Impulse, 0f);
        float t1 = c.TangentImpulse1, t2 = c.TangentImpulse2;
        float e1 = t1 - Math.Clamp(t1, -limit, limit), e2 = t2 - Math.Clamp(t2, -limit, limit);
        float excess = MathF.Sqrt(e1 * e1 + e2 * e2);
        if (excess <= FrictionLagShare * limit + FrictionLag) return false;
        // the solver gave body 2 this impulse and body 1 its opposite; both are taken back
        var j = e1 * c.Tangent1 + e2 * c.Tangent2;
        ref var b1 = ref cd.Body1.Data;
        ref var b2 = ref cd.Body2.Data;
        var mode = cd.Mode;
        if ((mode & ContactData.SolveMode.LinearBody1) != 0) b1.Velocity += JVector.Multiply(in j, in b1.InverseMassVector);
        if ((mode & ContactData.SolveMode.AngularBody1) != 0) b1.AngularVelocity += J(Sym3.FromJitter(b1.InverseInertiaWorld).Transform(N(c.RelativePosition1 % j)));
        if ((mode & ContactData.SolveMode.LinearBody2) != 0) b2.Velocity -= JVector.Multiply(in j, in b2.InverseMassVector);
        if ((mode & ContactData.SolveMode.AngularBody2) != 0) b2.AngularVelocity -= J(Sym3.FromJitter(b2.InverseInertiaWorld).Transform(N(c.RelativePosition2 % j)));
        return true;
    }

    // 2 mm short of Jitter2's allowed penetration: resting bodies keep that much true overlap, so the
    // narrow phase still finds their contact when its kept points wear out (a body carried along by moves)
    private const float SkinDepth = ContactData.Contact.AllowedPenetration - 0.002f;

    // true when the pair's contact is made here, its first touch
    private bool PrepareArbiter(RigidBodyShape a, RigidBodyShape b)
    {
        if (world.GetArbiter(a.ShapeId, b.ShapeId, out _)) return false;
        world.GetOrCreateArbiter(a.ShapeId, b.ShapeId, a.RigidBody, b.RigidBody, out var arbiter);
        if (!shapeOwners.TryGetValue(a.ShapeId, out var ca) || !shapeOwners.TryGetValue(b.ShapeId, out var cb)) return true;
        ref var cd = ref arbiter.Handle.Data;
        cd.Friction = CombinedFriction(ca, cb);
        cd.Restitution = CombinedBounce(ca, cb);
        return true;
    }

    /// <summary>
    /// A pair whose first contact was found with a gap between the two (a fast body's swept contact, the look ahead
    /// of a near miss) and the speed it closed at then. Jitter2 stops such a pair where the gap closes and gives a
    /// new contact its bounce only while the two touch, by when they move as one: an 8.5 m/s ball met a pin as a lump
    /// of clay would (pin and ball on at 6.8 m/s, whatever either's bounciness). The bounce is handed to the contact
    /// in the first solve that finds the two touching.
    /// </summary>
    private struct GapHit
    {
        public ulong key1, key2;
        public float speed;
        public int passes;
    }

    private readonly List<GapHit> gapHits = new(64);
    // how many looks for contacts a gap hit waits for its touch before it is let go
    private const int GapHitPasses = 4;
    // Jitter2 bounces a contact closing faster than this (m/s), and solves one further apart than this as a gap
    private const float BounceSpeed = 1f;
    private const float GapDepth = ContactData.Contact.BreakThreshold;

    // whether Jitter2 is looking for swept contacts (its own flag, of 2.13.0; never, where it is not there)
    private readonly Func<World, bool> sweeping =
        typeof(World).GetProperty("IsDiscoveringCcdContacts", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)
            ?.GetGetMethod(true)?.CreateDelegate<Func<World, bool>>() ?? (_ => false);

    /// <summary>
    /// A swept contact's points are the points that meet, carried back to where the bodies are at the start of the
    /// step, turn included: on a ball spinning at 78 rad/s the front point that meets the pin comes back 40° round
    /// the ball, and the push through it, no longer through the ball's centre, took half the ball's roll (as it did
    /// with no friction anywhere). A sphere meets what it hits where the normal leaves its centre, so its point is
    /// put there and the push goes through its centre, as it will when the two meet.
    /// </summary>
    private static void PointsThroughCentres(RigidBodyShape a, RigidBodyShape b, ref JVector pointA, ref JVector pointB, in JVector normal)
    {
        // between moving bodies only: a ball's swept contacts with the lane, the gutters and the walls keep the
        // points the ball's path is tuned with
        if (a.RigidBody.Data.MotionType != MotionType.Dynamic || b.RigidBody.Data.MotionType != MotionType.Dynamic) return;
        // the normal points from A to B
        if (a is SphereShape sa) pointA = a.RigidBody.Data.Position + normal * sa.Radius;
        if (b is SphereShape sb) pointB = b.RigidBody.Data.Position - normal * sb.Radius;
    }

    private void NoteGapHit(RigidBodyShape a, RigidBodyShape b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        ref var d1 = ref a.RigidBody.Data;
        ref var d2 = ref b.RigidBody.Data;
        // the bodies' own speeds: a swept contact's points are where the two meet later in the step, so their
        // lever arms from where the bodies are now would add the turning of a spinning ball to the closing
        float closing = -JVector.Dot(d2.Velocity - d1.Velocity, normal);
        if (closing <= BounceSpeed) return;
        gapHits.Add(new GapHit { key1 = a.ShapeId, key2 = b.ShapeId, speed = closing });
    }

    /// <summary>Gives each gap hit that now touches the bounce of its first approach; one that never touches is let go.</summary>
    private void BounceGapHits()
    {
        for (int i = gapHits.Count - 1; i >= 0; i--)
        {
            var hit = gapHits[i];
            bool done = ++hit.passes > GapHitPasses;
            if (!world.GetArbiter(hit.key1, hit.key2, out var arbiter)) done = true;
            if (!done)
            {
                ref var cd = ref arbiter!.Handle.Data;
                float bias = cd.Restitution * hit.speed;
                uint mask = cd.UsageMask & ContactData.MaskContactAll;
                if ((mask & 1u) != 0) done |= Bounce(ref cd, ref cd.Contact0, bias);
                if ((mask & 2u) != 0) done |= Bounce(ref cd, ref cd.Contact1, bias);
                if ((mask & 4u) != 0) done |= Bounce(ref cd, ref cd.Contact2, bias);
                if ((mask & 8u) != 0) done |= Bounce(ref cd, ref cd.Contact3, bias);
            }
            if (done) { gapHits[i] = gapHits[^1]; gapHits.RemoveAt(gapHits.Count - 1); }
            else gapHits[i] = hit;
        }
    }

    private static bool Bounce(ref ContactData cd, ref ContactData.Contact c, float bias)
    {
        var p1 = c.RelativePosition1 + cd.Body1.Data.Position;
        var p2 = c.RelativePosition2 + cd.Body2.Data.Position;
        if (JVector.Dot(p1 - p2, c.Normal) < -GapDepth) return false;
        // a new contact keeps its bias through the solve: the two part at the bounce's share of their closing speed
        c.Flag |= ContactData.Contact.Flags.NewContact;
        c.Bias = MathF.Max(c.Bias, bias);
        return true;
    }

    internal static float CombinedFriction(Collider a, Collider b) => PhysicsMaterial.Friction(a.material, b.material);

    internal static float CombinedBounce(Collider a, Collider b) => PhysicsMaterial.Bounce(a.material, b.material);

    /// <summary>The physics world of <paramref name="runtime"/>, added to it on first use.</summary>
    public static PhysicsWorld Of(Runtime runtime) =>
        runtime.GetModule<PhysicsWorld>() ?? runtime.AddModule(new PhysicsWorld(runtime));

    // ---------------------------------------------------------------- settings

    public Vector3 gravity
    {
        get => gravityValue;
        set { if (IsFinite(value)) { gravityValue = value; WakeAll(); } }
    }

    /// <summary>Solver sub-steps per physics step (1 to 64).</summary>
    public int subSteps { get => world.SubstepCount; set { world.SubstepCount = Math.Clamp(value, 1, 64); UpdateDepenetrationDepth(); } }

    /// <summary>
    /// Times per physics step that contacts are looked for, each followed by its own solve (1 to 8). Jitter2 finds
    /// contacts once a step and then follows them on the bodies; a ball spinning at 100 rad/s turns its contact
    /// point half a turn in a 50 Hz step and sinks into the lane meanwhile, which a second look halves.
    /// </summary>
    public int collisionPasses
    {
        get => collisionPassesValue;
        set { collisionPassesValue = Math.Clamp(value, 1, 8); UpdateDepenetrationDepth(); }
    }
    private int collisionPassesValue = 1;

    /// <summary>Contact and joint solver iterations per sub-step (1 to 256).</summary>
    public int solverIterations
    {
        get => world.SolverIterations.solver;
        set => world.SolverIterations = (Math.Clamp(value, 1, 256), world.SolverIterations.relaxation);
    }

    /// <summary>Velocity relaxation iterations per sub-step (0 to 256).</summary>
    public int relaxationIterations
    {
        get => world.SolverIterations.relaxation;
        set => world.SolverIterations = (world.SolverIterations.solver, Math.Clamp(value, 0, 256));
    }

    /// <summary>
    /// The fastest that contacts push overlapping bodies apart, in m/s (0.1 to 100). The solver pushes by a share
    /// of the depth each sub-step, so a body that got deep into another (a fast one through a thin wall, a part
    /// moved into a pin) would fly out faster than anything hit it; the depth it is told is capped instead.
    /// </summary>
    public float maxDepenetrationVelocity
    {
        get => maxDepenetration;
        set { if (float.IsFinite(value)) { maxDepenetration = Math.Clamp(value, 0.1f, 100f); UpdateDepenetrationDepth(); } }
    }

    private float maxDepenetration = 3f;
    private float stepDt = 0.02f;
    internal float depenetrationDepth;

    // the solver's push-out is 0.2 of the depth past the allowed penetration per sub-step
    private const float PushOutShare = 0.2f;

    private void UpdateDepenetrationDepth() =>
        depenetrationDepth = ContactData.Contact.AllowedPenetration + maxDepenetration * (stepDt / (world.SubstepCount * collisionPassesValue)) / PushOutShare;

    /// <summary>Swept-contact iterations for bodies with continuous collision detection (1 to 16).</summary>
    public int ccdIterations { get => world.CcdIterations; set => world.CcdIterations = Math.Clamp(value, 1, 16); }

    // a body was made since the islands last had room for every body that moves
    private bool islandsShort;

    private void ReserveIslands()
    {
        islandsShort = false;
        int moving = 0;
        foreach (var b in world.RigidBodies) if (b.MotionType != MotionType.Static) moving++;
        JitterRoom.ForIslands(world, moving);
    }

    private void WakeAll()
    {
        foreach (var rb in bodies) rb.jbody?.SetActivationState(true);
    }

    // ---------------------------------------------------------------- registration

    internal void AddCollider(Collider c)
    {
        if (disposed || c.registered) return;
        c.world = this;
        c.registered = true;
        colliders.Add(c);
        MarkDirty(c);
    }

    internal void RemoveCollider(Collider c, bool destroyed)
    {
        if (destroyed) ForgetIgnores(c);
        if (!c.registered) return;
        c.registered = false;
        colliders.Remove(c);
        Detach(c);
        EndPairsOf(c);
    }

    internal void MarkDirty(Collider c)
    {
        if (!c.registered) return;
        if (!c.dirty) { c.dirty = true; dirtyColliders.Add(c); }
        structureDirty = true;
    }

    private void MarkRebuild(Rigidbody rb)
    {
        if (!rb.rebuild) { rb.rebuild = true; dirtyBodies.Add(rb); }
        structureDirty = true;
    }

    private void MarkSubtreeDirty(Rigidbody rb)
    {
        if (rb.gameObjectOrNull is null) return;
        foreach (var c in rb.gameObject.GetComponentsInChildren<Collider>(includeInactive: true)) MarkDirty(c);
        foreach (var j in joints) j.dirty = true;
        structureDirty = true;
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (disposed || rb.registered) return;
        rb.world = this;
        rb.registered = true;
        bodies.Add(rb);
        if (!rb.isKinematic) CreateBody(rb);
        else StartKinematic(rb);
        MarkSubtreeDirty(rb);
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        bodies.Remove(rb);
        DropBody(rb);
        MarkSubtreeDirty(rb);
    }

    internal void KinematicChanged(Rigidbody rb)
    {
        if (!rb.registered) return;
        DropBody(rb);
        if (!rb.isKinematic) CreateBody(rb);
        else StartKinematic(rb);
        MarkSubtreeDirty(rb);
    }

    private void StartKinematic(Rigidbody rb)
    {
        rb.lastKinematicPosition = rb.transform.position;
        rb.lastKinematicRotation = rb.transform.rotation;
        rb.kinematicVelocity = rb.kinematicAngularVelocity = Vector3.Zero;
    }

    /// <summary>Takes the rigid body's parts off it and removes its simulated body, keeping its velocities.</summary>
    private void DropBody(Rigidbody rb)
    {
        for (int i = rb.parts.Count - 1; i >= 0; i--)
        {
            var c = rb.parts[i];
            Detach(c);
            MarkDirty(c);
        }
        rb.parts.Clear();
        if (rb.jbody is { } jb)
        {
            rb.StoreVelocities(N(jb.Velocity), N(jb.AngularVelocity));
            if (!disposed) world.Remove(jb);
            rb.jbody = null;
        }
    }

    private void CreateBody(Rigidbody rb)
    {
        var t = rb.transform;
        var jb = world.CreateRigidBody();
        JitterRoom.ForBody(jb);
        islandsShort = true;
        jb.Tag = rb;
        jb.Damping = (0f, 0f);
        jb.AffectedByGravity = false;
        jb.DeactivationThreshold = (0.1f, 0.05f);
        jb.EnableCcd = rb.collisionDetectionMode != CollisionDetectionMode.Discrete;
        var rot = Clean(t.rotation);
        jb.Orientation = J(rot);
        jb.Position = J(t.position + Vector3.Transform(rb.comLocal, rot));
        jb.Velocity = J(rb.StoredVelocity);
        jb.AngularVelocity = J(rb.StoredAngularVelocity);
        rb.ClearStoredVelocities();
        rb.jbody = jb;
        rb.syncedVersion = t.version;
        rb.writtenPosition = t.position;
        rb.writtenRotation = rot;
        MarkRebuild(rb);
    }

    internal void MarkJointsDirty() => structureDirty = true;

    internal void AddJoint(HingeJoint j) { if (!disposed && !joints.Contains(j)) { joints.Add(j); j.dirty = true; structureDirty = true; } }
    internal void RemoveJoint(HingeJoint j) { joints.Remove(j); j.DropConstraint(); }
    internal void AddCloth(Cloth c) { if (!disposed && !cloths.Contains(c)) cloths.Add(c); }
    internal void RemoveCloth(Cloth c) => cloths.Remove(c);

    // ---------------------------------------------------------------- structure

    /// <summary>Attaches colliders switched on since the last step and rebuilds changed bodies.</summary>
    internal void EnsureResolved()
    {
        if (!structureDirty || disposed) return;
        structureDirty = false;
        for (int i = 0; i < dirtyColliders.Count; i++)
        {
            var c = dirtyColliders[i];
            c.dirty = false;
            if (c.registered && !c.IsDestroyed) Attach(c);
        }
        dirtyColliders.Clear();
        for (int i = 0; i < dirtyBodies.Count; i++)
        {
            var rb = dirtyBodies[i];
            rb.rebuild = false;
            if (rb.registered && rb.jbody is not null) RebuildBody(rb);
        }
        dirtyBodies.Clear();
        foreach (var j in joints) if (j.dirty || !j.ConstraintValid) j.Resolve();
        structureDirty = false;
    }

    private static Rigidbody? FindOwner(Collider c)
    {
        for (var o = c.gameObject; o is not null; o = o.parent)
        {
            var comps = o.components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody rb && rb.registered && !rb.IsDestroyed) return rb;
        }
        return null;
    }

    private void Attach(Collider c)
    {
        Detach(c);
        var owner = FindOwner(c);
        var t = c.transform;
        c.syncedVersion = t.version;
        c.builtScale = t.lossyScale;
        if (owner is not null && c.StaticOnly)
        {
            Log.Warn($"{c.GetType().Name} on '{c.name}' cannot move with a rigid body; it stays where it is as static geometry.");
            owner = null;
        }
        if (owner is null)
        {
            c.attachment = ColliderAttachment.Static;
            BuildOwnBody(c, MotionType.Static);
        }
        else if (owner.isKinematic)
        {
            c.attachment = ColliderAttachment.Kinematic;
            c.owner = owner;
            owner.parts.Add(c);
            BuildOwnBody(c, MotionType.Kinematic);
        }
        else
        {
            c.attachment = ColliderAttachment.Dynamic;
            c.owner = owner;
            owner.parts.Add(c);
            MarkRebuild(owner);
        }
    }

    private void Detach(Collider c)
    {
        switch (c.attachment)
        {
            case ColliderAttachment.Dynamic:
                if (c.owner is { } rb)
                {
                    rb.parts.Remove(c);
                    if (rb.jbody is { } jb && !disposed)
                        foreach (var s in c.shapes) jb.RemoveShape(s, MassInertiaUpdateMode.Preserve);
                    if (rb.registered) MarkRebuild(rb);
                }
                break;
            case ColliderAttachment.Kinematic:
            case ColliderAttachment.Static:
                c.owner?.parts.Remove(c);
                if (c.ownBody is { } own && !disposed) world.Remove(own);
                c.ownBody = null;
                break;
        }
        foreach (var s in c.shapes) shapeOwners.Remove(s.ShapeId);
        c.shapes.Clear();
        c.attachment = ColliderAttachment.None;
        c.owner = null;
        c.kinematicMoving = false;
    }

    private void BuildOwnBody(Collider c, MotionType motion)
    {
        var t = c.transform;
        poses.Clear();
        TryBuild(c, c.builtScale, Vector3.Zero, Quaternion.Identity);
        var jb = world.CreateRigidBody();
        JitterRoom.ForBody(jb);
        islandsShort = true;
        jb.Tag = c;
        jb.MotionType = motion;
        jb.Damping = (0f, 0f);
        jb.AffectedByGravity = false;
        jb.Position = J(t.position);
        jb.Orientation = J(Clean(t.rotation));
        foreach (var p in poses)
        {
            var shape = Wrap(p, Vector3.Zero);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            Register(c, shape);
        }
        c.ownBody = jb;
    }

    /// <summary>Builds a collider's shapes into <see cref="poses"/>; a collider that cannot be built is left out, not fatal.</summary>
    private void TryBuild(Collider c, Vector3 scale, Vector3 framePos, Quaternion frameRot)
    {
        int before = poses.Count;
        try { c.BuildShapes(scale, framePos, frameRot, poses); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or ArithmeticException)
        {
            poses.RemoveRange(before, poses.Count - before);
            Log.Warn($"{c.GetType().Name} on '{c.name}' could not be built and is left out: {e.Message}");
        }
    }

    private void Register(Collider c, RigidBodyShape s)
    {
        c.shapes.Add(s);
        shapeOwners[s.ShapeId] = c;
    }

    private static RigidBodyShape Wrap(in ShapePose p, Vector3 com)
    {
        if (p.baked)
        {
            if (p.shape is PointCloudShape pc && com != Vector3.Zero) return HullShapes.Shifted(pc, J(-com));
            return p.shape;
        }
        var offset = p.position - com;
        if (NearlyIdentity(p.rotation) && offset.LengthSquared() < 1e-14f) return p.shape;
        return new TransformedShape(p.shape, J(offset), RotationMatrix(p.rotation));
    }

    /// <summary>Rebuilds a dynamic body's shapes from its colliders and works out its mass properties.</summary>
    private void RebuildBody(Rigidbody rb)
    {
        var jb = rb.jbody!;
        foreach (var part in rb.parts)
        {
            foreach (var s in part.shapes) { jb.RemoveShape(s, MassInertiaUpdateMode.Preserve); shapeOwners.Remove(s.ShapeId); }
            part.shapes.Clear();
        }

        var bt = rb.transform;
        var bodyPos = bt.position;
        var bodyRot = Clean(bt.rotation);
        var inv = Quaternion.Conjugate(bodyRot);
        poses.Clear();
        poseOwners.Clear();
        foreach (var part in rb.parts)
        {
            var ct = part.transform;
            part.builtScale = ct.lossyScale;
            part.builtLocalPos = Vector3.Transform(ct.position - bodyPos, inv);
            part.builtLocalRot = Quaternion.Normalize(inv * ct.rotation);
            part.syncedVersion = ct.version;
            int before = poses.Count;
            TryBuild(part, part.builtScale, part.builtLocalPos, part.builtLocalRot);
            for (int i = before; i < poses.Count; i++) poseOwners.Add(part);
        }

        // mass properties of the solid (non-trigger) volumes at unit density
        float volume = 0f;
        Vector3 weighted = Vector3.Zero;
        for (int i = 0; i < poses.Count; i++)
        {
            if (poseOwners[i].isTrigger) continue;
            poses[i].shape.CalculateMassInertia(out _, out var c, out float m);
            if (!(m > 0f) || !float.IsFinite(m)) continue;
            volume += m;
            weighted += m * (poses[i].position + Vector3.Transform(N(c), poses[i].rotation));
        }
        if (volume > 0f)
        {
            var com = weighted / volume;
            var sum = default(Sym3);
            for (int i = 0; i < poses.Count; i++)
            {
                if (poseOwners[i].isTrigger) continue;
                poses[i].shape.CalculateMassInertia(out var inertia, out var c, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                var cLocal = N(c);
                var aboutOwnCom = Sym3.FromJitter(inertia) - Sym3.Shift(m, cLocal);
                var centre = poses[i].position + Vector3.Transform(cLocal, poses[i].rotation);
                sum += aboutOwnCom.Rotated(poses[i].rotation) + Sym3.Shift(m, centre - com);
            }
            (sum * (1f / volume)).Diagonalize(out var perKg, out var axes);
            rb.SetAutomaticMassProperties(com, perKg, axes);
        }

        var comUsed = rb.comLocal;
        rb.builtCom = comUsed;
        for (int i = 0; i < poses.Count; i++)
        {
            var shape = Wrap(poses[i], comUsed);
            jb.AddShape(shape, MassInertiaUpdateMode.Preserve);
            Register(poseOwners[i], shape);
        }
        PushMass(rb);
        jb.Orientation = J(bodyRot);
        jb.Position = J(bodyPos + Vector3.Transform(comUsed, bodyRot));
        rb.syncedVersion = bt.version;
        rb.writtenPosition = bodyPos;
        rb.writtenRotation = bodyRot;
    }

    /// <summary>Called when mass, centre of mass or inertia change.</summary>
    internal void ApplyMassProperties(Rigidbody rb)
    {
        if (rb.jbody is null) return;
        if (rb.rebuild || rb.comLocal != rb.builtCom) { MarkRebuild(rb); EnsureResolved(); return; }
        PushMass(rb);
    }

    private static void PushMass(Rigidbody rb)
    {
        var inertia = rb.LocalInertia();
        inertia.Diagonalize(out var m, out _);
        if (!(m.X > 0 && m.Y > 0 && m.Z > 0)) inertia = Sym3.Diagonal(new Vector3(rb.mass * 0.01f));
        var j = inertia.ToJitter();
        try { rb.jbody!.SetMassInertia(in j, rb.mass); }
        catch (ArgumentException) { var d = Sym3.Diagonal(new Vector3(rb.mass * 0.01f)).ToJitter(); rb.jbody!.SetMassInertia(in d, rb.mass); }
    }

    // ---------------------------------------------------------------- teleports

    internal void Teleport(Rigidbody rb, Vector3 position, Quaternion rotation)
    {
        EnsureResolved();
        rotation = Clean(rotation);
        var t = rb.transform;
        t.SetPositionAndRotation(position, rotation);
        if (rb.jbody is { } jb)
        {
            jb.Orientation = J(rotation);
            jb.Position = J(position + Vector3.Transform(rb.comLocal, rotation));
            MarkWritten(rb);
        }
        else if (rb.registered && rb.isKinematic)
        {
            foreach (var c in rb.parts)
            {
                if (c.ownBody is not { } own) continue;
                var ct = c.transform;
                own.Position = J(ct.position);
                own.Orientation = J(Clean(ct.rotation));
                own.Velocity = JVector.Zero;
                own.AngularVelocity = JVector.Zero;
                c.syncedVersion = ct.version;
                c.kinematicMoving = false;
            }
            rb.lastKinematicPosition = position;
            rb.lastKinematicRotation = rotation;
        }
    }

    private static void MarkWritten(Rigidbody rb)
    {
        var t = rb.transform;
        rb.syncedVersion = t.version;
        rb.writtenPosition = t.position;
        rb.writtenRotation = t.rotation;
        foreach (var c in rb.parts) c.syncedVersion = c.transform.version;
    }

    // ---------------------------------------------------------------- the step

    void IEngineModule.FixedStep(float dt) => Step(dt);

    void IEngineModule.AfterFixedStep(float dt) => DispatchEvents();

    void IEngineModule.Shutdown() => Dispose();

    /// <summary>One physics step of <paramref name="dt"/> seconds (the engine calls it every fixed step).</summary>
    public void Step(float dt)
    {
        if (disposed || !(dt > 0f)) return;
        if (dt != stepDt) { stepDt = dt; UpdateDepenetrationDepth(); }
        EnsureResolved();
        SyncFromScene(dt);
        EnsureResolved();
        if (filtersChanged) RemoveFilteredContacts();
        if (islandsShort) ReserveIslands();

        foreach (var rb in bodies)
        {
            if (rb.jbody is not { } jb) continue;
            ref var d = ref jb.Data;
            if (d.IsActive)
            {
                if (rb.drag > 0f) d.Velocity *= Math.Max(0f, 1f - dt * rb.drag);
                if (rb.angularDrag > 0f) d.AngularVelocity *= Math.Max(0f, 1f - dt * rb.angularDrag);
            }
            rb.preStepVelocity = N(d.Velocity);
            if (rb.constraints != RigidbodyConstraints.None)
            {
                rb.frozenCom = N(d.Position);
                rb.frozenRotation = N(d.Orientation);
            }
            if (rb.sleepRequested)
            {
                // a request made in the same frame as a move would be undone by the move's wake-up; try twice
                if (++rb.sleepTries >= 2) rb.sleepRequested = false;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
                world.ForceSleepIsland(jb.Island);
            }
        }

        substepIndex = 0;
        scanStamp++;
        float part = dt / collisionPassesValue;
        for (int pass = 0; pass < collisionPassesValue; pass++)
        {
            passBegun = true;
            world.Step(part, multiThread: false);
            PlaceBegunContacts();
        }

        foreach (var rb in bodies)
        {
            rb.forceAccel = rb.torqueForce = rb.angularAccel = Vector3.Zero;
            rb.hasForces = false;
            if (rb.jbody is not { } jb) continue;
            if (!jb.IsActive)
            {
                // Jitter2 puts a body to sleep with whatever small speed it still had; asleep, it is at rest
                // (and it wakes from rest), so the speed it reads is zero
                rb.sleepRequested = false;
                ref var rest = ref jb.Data;
                rest.Velocity = JVector.Zero;
                rest.AngularVelocity = JVector.Zero;
            }
            ClampAngular(rb, ref jb.Data);
            if (rb.constraints != RigidbodyConstraints.None) HoldFrozen(rb, ref jb.Data);
            var rot = N(jb.Orientation);
            var pos = N(jb.Position) - Vector3.Transform(rb.comLocal, rot);
            if (pos != rb.writtenPosition || rot != rb.writtenRotation)
            {
                rb.transform.SetPositionAndRotation(pos, rot);
                MarkWritten(rb);
            }
        }

        foreach (var cloth in cloths) cloth.Simulate(dt);

        EndUntouchedContacts();
        ScanTriggers();
    }

    private void OnPreSubStep(TimeStep ts)
    {
        float h = ts.SubstepDt;
        if (substepIndex++ == 0 && materialStamp != PhysicsMaterial.ChangeCount) ApplyContactMaterials();
        if (passBegun)
        {
            passBegun = false;
            if (gapHits.Count > 0) BounceGapHits();
        }
        var g = gravityValue;
        foreach (var rb in bodies)
        {
            if (rb.jbody is not { } jb) continue;
            ref var d = ref jb.Data;
            if (!d.IsActive) continue;
            var dv = rb.useGravity ? g : Vector3.Zero;
            if (rb.hasForces)
            {
                dv += rb.forceAccel;
                var dw = Sym3.FromJitter(d.InverseInertiaWorld).Transform(rb.torqueForce) + rb.angularAccel;
                d.AngularVelocity += J(dw * h);
            }
            d.Velocity += J(dv * h);
            ClampAngular(rb, ref d);
            if (rb.constraints != RigidbodyConstraints.None) HoldFrozen(rb, ref d);
        }
        foreach (var j in joints) j.ApplySpring(h);
    }

    /// <summary>Puts a frozen body back where it started the step and takes the frozen motion away.</summary>
    private static void HoldFrozen(Rigidbody rb, ref RigidBodyData d)
    {
        if ((rb.constraints & RigidbodyConstraints.FreezePosition) != 0)
        {
            d.Position = J(rb.frozenCom);
            d.Velocity = JVector.Zero;
        }
        if ((rb.constraints & RigidbodyConstraints.FreezeRotation) != 0)
        {
            d.Orientation = J(rb.frozenRotation);
            d.AngularVelocity = JVector.Zero;
        }
    }

    private static void ClampAngular(Rigidbody rb, ref RigidBodyData d)
    {
        float max = rb.maxAngularVelocity;
        float sq = d.AngularVelocity.LengthSquared();
        if (sq > max * max) d.AngularVelocity *= max / MathF.Sqrt(sq);
        float maxLinear = rb.maxLinearVelocity;
        if (maxLinear < float.PositiveInfinity)
        {
            float vq = d.Velocity.LengthSquared();
            if (vq > maxLinear * maxLinear) d.Velocity *= maxLinear / MathF.Sqrt(vq);
        }
    }

    /// <summary>Moves the simulated world to what code did to the scene since the last step.</summary>
    private void SyncFromScene(float dt)
    {
        foreach (var rb in bodies)
        {
            if (rb.jbody is { } jb)
            {
                bool rebuild = false;
                foreach (var part in rb.parts)
                {
                    var ct = part.transform;
                    if (ct.version == part.syncedVersion) continue;
                    part.syncedVersion = ct.version;
                    if (FindOwner(part) != rb) { MarkDirty(part); continue; }
                    if (ct.lossyScale != part.builtScale) { rebuild = true; continue; }
                    if (!ReferenceEquals(ct, rb.transform))
                    {
                        var bt = rb.transform;
                        var inv = Quaternion.Conjugate(Clean(bt.rotation));
                        var lp = Vector3.Transform(ct.position - bt.position, inv);
                        var lr = inv * ct.rotation;
                        if (Vector3.DistanceSquared(lp, part.builtLocalPos) > 1e-12f || Math.Abs(Quaternion.Dot(lr, part.builtLocalRot)) < 1f - 1e-7f)
                            rebuild = true;
                    }
                }
                var t = rb.transform;
                if (rebuild) { MarkRebuild(rb); EnsureResolved(); }
                else if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    var oldRot = N(jb.Orientation);
                    var oldCom = N(jb.Position);
                    // a transform written by code since the last step is where the body starts from,
                    // and a move asked for before that write gives way to it (the later one wins)
                    bool written = t.version != rb.syncedVersion;
                    var baseRot = written ? Clean(t.rotation) : oldRot;
                    var basePos = written ? t.position : oldCom - Vector3.Transform(rb.comLocal, oldRot);
                    bool useRot = rb.hasMoveRotation && (!written || rb.moveRotationStamp == t.version);
                    bool usePos = rb.hasMovePosition && (!written || rb.movePositionStamp == t.version);
                    var rot = useRot ? rb.moveRotation : baseRot;
                    var com = (usePos ? rb.movePosition : basePos) + Vector3.Transform(rb.comLocal, rot);
                    if (Vector3.Distance(com, oldCom) < SoftMoveDistance && Math.Abs(Quaternion.Dot(rot, oldRot)) > SoftMoveCos)
                        SoftMove(rb, com, rot);
                    else
                    {
                        jb.Orientation = J(rot);
                        jb.Position = J(com);
                    }
                    t.SetPositionAndRotation(com - Vector3.Transform(rb.comLocal, rot), rot);
                    MarkWritten(rb);
                }
                else if (t.version != rb.syncedVersion)
                {
                    var rot = Clean(t.rotation);
                    jb.Orientation = J(rot);
                    jb.Position = J(t.position + Vector3.Transform(rb.comLocal, rot));
                    MarkWritten(rb);
                }
                rb.hasMovePosition = rb.hasMoveRotation = false;
            }
            else if (rb.isKinematic)
            {
                var t = rb.transform;
                if (rb.hasMovePosition || rb.hasMoveRotation)
                {
                    var rot = rb.hasMoveRotation ? rb.moveRotation : t.rotation;
                    var pos = rb.hasMovePosition ? rb.movePosition : t.position;
                    t.SetPositionAndRotation(pos, rot);
                    rb.hasMovePosition = rb.hasMoveRotation = false;
                }
                var p = t.position; var q = Clean(t.rotation);
                if (Vector3.Distance(p, rb.lastKinematicPosition) > Rigidbody.KinematicTeleportDistance)
                {
                    rb.kinematicVelocity = rb.kinematicAngularVelocity = Vector3.Zero;
                }
                else
                {
                    rb.kinematicVelocity = (p - rb.lastKinematicPosition) / dt;
                    rb.kinematicAngularVelocity = AngularVelocityBetween(rb.lastKinematicRotation, q, dt);
                }
                rb.lastKinematicPosition = p;
                rb.lastKinematicRotation = q;
                foreach (var part in rb.parts) SyncKinematicPart(part, dt);
            }
        }

        foreach (var c in colliders)
        {
            if (c.attachment != ColliderAttachment.Static || c.ownBody is not { } own) continue;
            var t = c.transform;
            if (t.version == c.syncedVersion) continue;
            c.syncedVersion = t.version;
            if (FindOwner(c) is not null || t.lossyScale != c.builtScale) { MarkDirty(c); continue; }
            own.Position = J(t.position);
            own.Orientation = J(Clean(t.rotation));
        }
    }

    // a physics move this small keeps the body's contacts (a belt carrying a box); a longer one starts them afresh
    private const float SoftMoveDistance = 0.05f;
    private static readonly float SoftMoveCos = MathF.Cos(2.5f * MathF.PI / 180f); // 5° of turn (half angle)

    private void SoftMove(Rigidbody rb, Vector3 com, Quaternion rot)
    {
        var jb = rb.jbody!;
        ref var d = ref jb.Data;
        d.Position = J(com);
        d.Orientation = J(rot);
        foreach (var part in rb.parts)
            foreach (var s in part.shapes)
            {
                s.UpdateWorldBoundingBox();
                world.DynamicTree.Update(s);
            }
        jb.SetActivationState(true);
    }

    private void SyncKinematicPart(Collider c, float dt)
    {
        if (c.ownBody is not { } own) return;
        var t = c.transform;
        if (t.version == c.syncedVersion)
        {
            if (c.kinematicMoving)
            {
                own.Velocity = JVector.Zero;
                own.AngularVelocity = JVector.Zero;
                c.kinematicMoving = false;
            }
            return;
        }
        c.syncedVersion = t.version;
        if (FindOwner(c) != c.owner || t.lossyScale != c.builtScale) { MarkDirty(c); return; }
        var target = t.position;
        var targetRot = Clean(t.rotation);
        var current = N(own.Position);
        if (Vector3.Distance(current, target) > Rigidbody.KinematicTeleportDistance)
        {
            own.Position = J(target);
            own.Orientation = J(targetRot);
            own.Velocity = JVector.Zero;
            own.AngularVelocity = JVector.Zero;
            c.kinematicMoving = false;
            return;
        }
        own.Velocity = J((target - current) / dt);
        own.AngularVelocity = J(AngularVelocityBetween(N(own.Orientation), targetRot, dt));
        c.kinematicMoving = true;
    }

    /// <summary>Gives every live contact the combined friction and bounciness of its two colliders.</summary>
    private void ApplyContactMaterials()
    {
        materialStamp = PhysicsMaterial.ChangeCount;
        var span = world.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if (!shapeOwners.TryGetValue(cd.Key.Key1, out var a) || !shapeOwners.TryGetValue(cd.Key.Key2, out var b)) continue;
            cd.Friction = CombinedFriction(a, b);
            cd.Restitution = CombinedBounce(a, b);
        }
    }

    internal Collider? OwnerOf(IDynamicTreeProxy? proxy) =>
        proxy is RigidBodyShape s && shapeOwners.TryGetValue(s.ShapeId, out var c) ? c : null;

    // ---------------------------------------------------------------- disposal

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.PreSubStep -= preSubStep;
        world.PostSubStep -= postSubStep;
        foreach (var rb in bodies) { rb.jbody = null; rb.registered = false; }
        foreach (var c in colliders) { c.ownBody = null; c.shapes.Clear(); c.registered = false; c.attachment = ColliderAttachment.None; }
        bodies.Clear(); colliders.Clear(); joints.Clear(); cloths.Clear(); shapeOwners.Clear();
        world.Dispose();
        if (Runtime.Raycaster == this) Runtime.Raycaster = null;
    }
}
