/*
 * Turns clip curves into property writes in two stages, so that two clips can meet on one property
 * before anything in the scene changes. A frame runs Begin, then Sample once per clip with its
 * slot, then Apply. Sample only fills number buffers and masks in shared groups, one group per
 * path, type and property. Apply finds each group's target on first use, blends the two buffers
 * and writes the result. Both lookups are cached: curves to groups per clip version, and groups to
 * targets until RetryMissing clears those that failed or died.
 */
using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// Ties the curves of clips to the objects and components under one animated object, samples up to two
/// clips (a cross-fade) and writes the blended values. A property that only one of the two clips drives
/// blends against the value it had before (for the outgoing side) or holds the outgoing value (for the
/// incoming side). Targets that are missing are skipped and looked up again at the next play.
/// </summary>
internal sealed class PoseBinder
{
    public const int SlotA = 0, SlotB = 1;

    /// <summary>
    /// Float and Color go through a component's IAnimatableProperties; the other kinds act on the
    /// target object or its transform and need no component.
    /// </summary>
    private enum Kind { Position, Scale, Euler, Rotation, Active, Float, Color }

    private sealed class Group
    {
        public Kind kind;
        public string path = "";
        public Type type = typeof(Transform);
        public string property = "";
        public bool resolved;
        public SceneObject? target;
        public IAnimatableProperties? props;
        public Component? propsComponent;
        /// <summary>
        /// One slot per channel, such as x, y, z, w or r, g, b, a. The last array is seeded from
        /// the target when it is resolved and afterwards holds the latest blend, so it stands in
        /// for a channel that slot A does not drive.
        /// </summary>
        public readonly float[] a = new float[4], b = new float[4], last = new float[4];
        /// <summary>
        /// Bit c is set when channel c was sampled this frame. Values in a and b are stale wherever
        /// their bit is clear, so check the mask before reading them.
        /// </summary>
        public int maskA, maskB;
        public bool touched;
    }

    private sealed class ClipMap
    {
        public int version;
        public (Group group, int channel, AnimationCurve curve)[] entries = Array.Empty<(Group, int, AnimationCurve)>();
    }

    private readonly SceneObject root;
    private readonly Dictionary<(string, Type, string), Group> groups = new();
    private readonly Dictionary<AnimationClip, ClipMap> maps = new(ReferenceEqualityComparer.Instance);
    private readonly List<Group> touched = new();

    public PoseBinder(SceneObject root) => this.root = root;

    /// <summary>Starts a new frame of sampling.</summary>
    public void Begin()
    {
        // Clearing the masks is enough to retire last frame's samples, and only groups sampled
        // since the previous Begin can have any bits set.
        foreach (var g in touched) { g.maskA = 0; g.maskB = 0; g.touched = false; }
        touched.Clear();
    }

    /// <summary>Looks again for targets that were missing (objects made after the first play).</summary>
    public void RetryMissing()
    {
        // Clearing the flag makes the next Apply resolve the group again, which also reseeds its
        // last values from the target.
        foreach (var g in groups.Values)
            if (g.resolved && (g.target is null || g.target.IsDestroyed || (g.kind is Kind.Float or Kind.Color && (g.propsComponent is null || g.propsComponent.IsDestroyed))))
                g.resolved = false;
    }

    public void Sample(AnimationClip clip, float time, int slot)
    {
        var map = Map(clip);
        foreach (var (g, c, curve) in map.entries)
        {
            float v = curve.Evaluate(time);
            if (slot == SlotA) { g.a[c] = v; g.maskA |= 1 << c; }
            else { g.b[c] = v; g.maskB |= 1 << c; }
            // Up to four curves feed one group; the flag keeps it in the list once, so Apply
            // blends and writes it once.
            if (!g.touched) { g.touched = true; touched.Add(g); }
        }
    }

    /// <summary>Writes the sampled values; <paramref name="weightB"/> is the share of the incoming clip.</summary>
    public void Apply(float weightB)
    {
        foreach (var g in touched)
        {
            if (!g.resolved) Resolve(g);
            if (g.target is null || g.target.IsDestroyed) continue;
            if (g.kind is Kind.Float or Kind.Color && (g.props is null || g.propsComponent is { IsDestroyed: true })) continue;
            int mask = g.maskA | g.maskB;
            if (mask == 0) continue;
            // A quaternion and its negation are the same rotation. A negative dot product means
            // the two lie on opposite sides, so B is flipped to blend along the shorter way. This
            // needs all four channels from both clips.
            if (g.kind == Kind.Rotation && g.maskA == 15 && g.maskB == 15 &&
                g.a[0] * g.b[0] + g.a[1] * g.b[1] + g.a[2] * g.b[2] + g.a[3] * g.b[3] < 0f)
                for (int c = 0; c < 4; c++) g.b[c] = -g.b[c];
            for (int c = 0; c < 4; c++)
            {
                int bit = 1 << c;
                if ((mask & bit) == 0) continue;
                // Example with last 2, b 10 and weight 0.25: if only B drives the channel, va is 2
                // and the result 4. If only A drives it, vb equals va and the weight has no
                // effect.
                float va = (g.maskA & bit) != 0 ? g.a[c] : g.last[c];
                float vb = (g.maskB & bit) != 0 ? g.b[c] : va;
                g.last[c] = va + (vb - va) * weightB;
            }
            Write(g, mask);
        }
    }

    private ClipMap Map(AnimationClip clip)
    {
        // A changed clip version rebuilds the entries, but existing groups are reused, so their
        // targets and last values survive.
        if (maps.TryGetValue(clip, out var map) && map.version == clip.version) return map;
        map ??= new ClipMap();
        var list = new List<(Group, int, AnimationCurve)>(clip.curves.Count);
        foreach (var (binding, curve) in clip.curves)
        {
            var (kind, baseName, channel) = Parse(binding);
            var key = (binding.path, binding.type, baseName);
            if (!groups.TryGetValue(key, out var g))
            {
                g = new Group { kind = kind, path = binding.path, type = binding.type, property = baseName };
                groups[key] = g;
            }
            list.Add((g, channel, curve));
        }
        map.entries = list.ToArray();
        map.version = clip.version;
        maps[clip] = map;
        return map;
    }

    /// <summary>
    /// Splits a property name into group name and channel: "localPosition.y" on a Transform gives
    /// Position and 1, "tint.g" on a component gives Color, "tint" and 1. A component suffix other
    /// than r, g, b or a stays in the name, so "size.x" is a Float called "size.x".
    /// </summary>
    private static (Kind, string, int) Parse(CurveBinding b)
    {
        string p = b.propertyName;
        if (b.type == typeof(SceneObject)) return (Kind.Active, "active", 0);
        int dot = p.LastIndexOf('.');
        string suffix = dot >= 0 ? p[(dot + 1)..] : "";
        string head = dot >= 0 ? p[..dot] : p;
        if (b.type == typeof(Transform))
        {
            int ch = suffix switch { "x" => 0, "y" => 1, "z" => 2, _ => 3 };
            var kind = head switch
            {
                "localPosition" => Kind.Position,
                "localScale" => Kind.Scale,
                "localEulerAngles" => Kind.Euler,
                _ => Kind.Rotation,
            };
            return (kind, head, ch);
        }
        int colour = suffix switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };
        return colour >= 0 && dot > 0 ? (Kind.Color, head, colour) : (Kind.Float, p, 0);
    }

    private void Resolve(Group g)
    {
        // Set before the lookup, so a missing target costs one search rather than one per frame.
        g.resolved = true;
        g.target = g.path.Length == 0 ? root : root.FindChildPath(g.path);
        g.props = null;
        g.propsComponent = null;
        if (g.target is null) return;
        if (g.kind is Kind.Float or Kind.Color)
        {
            foreach (var c in g.target.Components)
                if (!c.IsDestroyed && g.type.IsInstanceOfType(c) && c is IAnimatableProperties p) { g.props = p; g.propsComponent = c; break; }
            if (g.props is null) return;
        }
        Read(g, g.last);
    }

    private static void Read(Group g, float[] into)
    {
        var tr = g.target!.transform;
        switch (g.kind)
        {
            case Kind.Position: Put(into, tr.localPosition); break;
            case Kind.Scale: Put(into, tr.localScale); break;
            case Kind.Euler: Put(into, tr.localEulerAngles); break;
            case Kind.Rotation: { var q = tr.localRotation; into[0] = q.X; into[1] = q.Y; into[2] = q.Z; into[3] = q.W; break; }
            case Kind.Active: into[0] = g.target.activeSelf ? 1f : 0f; break;
            case Kind.Float: into[0] = g.props!.TryGetFloat(g.property, out var f) ? f : 0f; break;
            case Kind.Color:
            {
                var c = g.props!.TryGetColor(g.property, out var col) ? col : Color.white;
                into[0] = c.r; into[1] = c.g; into[2] = c.b; into[3] = c.a;
                break;
            }
        }
    }

    private static void Put(float[] into, Vector3 v) { into[0] = v.X; into[1] = v.Y; into[2] = v.Z; }

    /// <summary>
    /// Channels outside the mask are taken from the target's present value, not from last, so
    /// changes made elsewhere to undriven channels are kept.
    /// </summary>
    private static void Write(Group g, int mask)
    {
        var tr = g.target!.transform;
        var v = g.last;
        switch (g.kind)
        {
            case Kind.Position: tr.localPosition = Merge(tr.localPosition, v, mask); break;
            case Kind.Scale: tr.localScale = Merge(tr.localScale, v, mask); break;
            case Kind.Euler:
                tr.localEulerAngles = (mask & 7) == 7 ? new Vector3(v[0], v[1], v[2]) : Merge(tr.localEulerAngles, v, mask);
                break;
            case Kind.Rotation:
            {
                var cur = tr.localRotation;
                var q = new Quaternion((mask & 1) != 0 ? v[0] : cur.X, (mask & 2) != 0 ? v[1] : cur.Y,
                                       (mask & 4) != 0 ? v[2] : cur.Z, (mask & 8) != 0 ? v[3] : cur.W);
                // A blend close to zero length has no usable direction; the target then keeps its
                // rotation.
                if (q.LengthSquared() > 1e-12f) tr.localRotation = q;
                break;
            }
            // A blend of exactly 0.5 counts as inactive.
            case Kind.Active: g.target.SetActive(v[0] > 0.5f); break;
            case Kind.Float: g.props!.TrySetFloat(g.property, v[0]); break;
            case Kind.Color:
            {
                Color c = default;
                // The current colour is read only when some channel is undriven, with white as the
                // fallback if it cannot be read.
                if (mask != 15 && !g.props!.TryGetColor(g.property, out c)) c = Color.white;
                if ((mask & 1) != 0) c.r = v[0];
                if ((mask & 2) != 0) c.g = v[1];
                if ((mask & 4) != 0) c.b = v[2];
                if ((mask & 8) != 0) c.a = v[3];
                g.props!.TrySetColor(g.property, c);
                break;
            }
        }
    }

    private static Vector3 Merge(Vector3 cur, float[] v, int mask) =>
        new((mask & 1) != 0 ? v[0] : cur.X, (mask & 2) != 0 ? v[1] : cur.Y, (mask & 4) != 0 ? v[2] : cur.Z);
}
