using System.Numerics;
using static Tenpin.Alleys.MeshVisual;

namespace Tenpin.Alleys;

/// <summary>
/// Builds the pin-setting machine at the end of the game's lane, and the masking units over the
/// neighbouring lanes. The machine is one kinematic body at the world origin with:
/// <list type="bullet">
/// <item>"Setter": the setting table on its joint chain, with the ten pin holders that swing a
/// loaded pin from lying to upright, and its animator (the table lowers onto the deck, grips the
/// standing pins, lifts them clear of the sweep, lowers again and lets go);</item>
/// <item>"Sweeper": the sweep bar on its two arms, with its animator; the bar's colliders push the
/// fallen pins off the deck into the pit, and a trigger around it calms the pins it meets;</item>
/// <item>the masking unit in front (a panel with a graphic plate and the deck lights under its lip),
/// the housing above and the guide posts.</item>
/// </list>
/// Every clip fires its pin work well inside the machine's own 3.4 s sweep time at speed 1.
/// </summary>
public static class PinSetterMachineBuilder
{
    // ---- where the machine's parts stand (world units; the machine's root is the world origin) ----
    /// <summary>Centre of the setting table in z: the middle of the rack.</summary>
    public const float TableZ = LaneGeometry.HeadPinZ + 0.39f;
    /// <summary>Heights of the setter joint: at rest behind the masking unit, lifted clear of the sweep, down on the pins.</summary>
    public const float SetterRestY = 1.45f, SetterLiftY = 0.95f, SetterLowY = 0.45f;
    /// <summary>A holder grips its pin this high above the pin's base, this far behind its axis.</summary>
    public const float GripHeight = 0.18f, GripArm = 0.0976f;
    /// <summary>The sweep bar: its guard line in front of the head pin, how far back it sweeps, its centre height down and up.</summary>
    public const float BarGuardZ = 17.72f, BarBackZ = 19.55f, BarDownY = 0.112f, BarUpY = 1.13f;
    public const float BarHeight = 0.20f, BarHalfWidth = 0.745f;
    /// <summary>The volume over the pit that stops the pins the bar pushes off the deck.</summary>
    public const float PitTriggerFrontZ = LaneGeometry.DeckEnd + 0.1f, PitTriggerBackZ = LaneGeometry.DeckEnd + 1.15f, PitTriggerY = 0.2f;
    /// <summary>The masking unit's front face, its bottom and top.</summary>
    public const float MaskingFrontZ = 17.45f, MaskingBottomY = 0.95f, MaskingTopY = 1.75f, HousingTopY = 2.0f;

    /// <summary>Vertical texture offsets of the graphics on the plate strip, one per graphic.</summary>
    public static readonly float[] PlateOffsets = { 0f, 0.25f, 0.5f, 0.75f };

    public const string HOLDER = "pin_holder_";
    private const string JointPath = "bowling_alley_pin_setter/pin_setter_joint_ROOT/pin_setter_joint";
    private const string BarPath = "sweep_bar";

    /// <summary>Builds the game lane's machine under the alley's root, in the alley's materials (the hall's when none), and returns its controller.</summary>
    public static PinsSweeper Build(SceneObject alleyRoot, Materials? materials = null)
    {
        var m = materials ?? new Materials();
        var root = new SceneObject("PinSetter", alleyRoot);
        var body = root.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;

        var holders = BuildSetter(root, m);
        BuildSweeper(root, m);
        var unit = new SceneObject("MaskingUnit", root);
        var parts = new MaskingParts();
        var (plateMesh, plateAt, plateSize) = BuildMaskingUnit(parts, 0f, MaskingWidth);
        var plate = Visual(unit, "GraphicPlate", plateMesh, PlateMaterial(PlateUvScale(plateSize)));
        plate.transform.localPosition = plateAt;
        BuildHousing(parts, 0f, MaskingWidth, withPosts: true);
        parts.Finish(unit, m);

        var sweeper = root.AddComponent<PinsSweeper>();
        sweeper.animationSpeed = 1f;
        sweeper.pinParents = holders;
        sweeper.graphicPlate = plate;
        sweeper.graphicPlateOffset = (float[])PlateOffsets.Clone();
        return sweeper;
    }

    /// <summary>
    /// The masking units and housings over other lanes of the hall, each showing a plate graphic of its
    /// own: one unit per (centre, width), in the alley's materials (the hall's when none). Nothing looks
    /// the plates up or changes them, so each side of our lane has its plates in one mesh, each plate's
    /// graphic set in its texture coordinates.
    /// </summary>
    public static void BuildMaskingUnits(SceneObject parent, IEnumerable<(float x, float width)> units, Materials? materials = null)
    {
        var m = materials ?? new Materials();
        var group = new SceneObject("Masking Units", parent);
        var parts = new MaskingParts();
        var left = new List<(Mesh, Matrix4x4)>();
        var right = new List<(Mesh, Matrix4x4)>();
        int k = 1;
        foreach (var (x, width) in units)
        {
            var (plate, at, size) = BuildMaskingUnit(parts, x, width - 0.01f);
            BuildHousing(parts, x, width - 0.01f, withPosts: false);
            // a fixed graphic per lane
            var uv = plate.uv;
            var scale = PlateUvScale(size);
            var offset = new Vector2(0f, PlateOffsets[(k * 3 + 1) % PlateOffsets.Length]);
            for (int i = 0; i < uv.Length; i++) uv[i] = uv[i] * scale + offset;
            plate.uv = uv;
            (x < 0f ? left : right).Add((plate, Matrix4x4.CreateTranslation(at)));
            k++;
        }
        parts.Finish(group, m);
        if (left.Count > 0) Visual(group, "GraphicPlates Left", MeshBuilder.Merge(left, "Graphic Plates"), PlateMaterial(Vector2.One));
        if (right.Count > 0) Visual(group, "GraphicPlates Right", MeshBuilder.Merge(right, "Graphic Plates"), PlateMaterial(Vector2.One));
    }

    // ---------------------------------------------------------------- looks

    /// <summary>The machine's materials; an alley changes those its look needs.</summary>
    public sealed class Materials
    {
        public Material steel = Metal("Machine Steel", new Color(0.46f, 0.48f, 0.52f), 0.55f, 0.25f);
        public Material chrome = Metal("Machine Chrome", new Color(0.78f, 0.8f, 0.84f), 0.9f, 0.55f);
        public Material paint = Paint("Machine Paint", new Color(0.13f, 0.14f, 0.16f), 0.45f);
        public Material bar = Paint("Sweep Bar", new Color(0.10f, 0.10f, 0.11f), 0.5f);
        public Material barFace = Paint("Sweep Bar Face", new Color(0.86f, 0.62f, 0.08f), 0.55f);
        public Material rubber = Paint("Rubber", new Color(0.03f, 0.03f, 0.03f), 0.1f);
        public Material housing = Paint("Housing", new Color(0.05f, 0.05f, 0.06f), 0.1f);
        public Material masking = LaneLooks.Textured("Masking Unit", new Color(0.09f, 0.11f, 0.22f), LaneLooks.MaskingTexture, Vector2.One, 0.35f);
        public Material trim = Metal("Masking Trim", new Color(0.72f, 0.74f, 0.78f), 0.85f, 0.45f);
        public Material glow = LaneLooks.Glow("Deck Light", new Color(1f, 0.95f, 0.84f));

        private static Material Metal(string name, Color c, float shininess, float reflect)
        {
            var mat = LaneLooks.Plain(name, c, shininess, new Color(0.9f, 0.9f, 0.92f));
            mat.SetColor("_ReflectColor", new Color(0.85f, 0.85f, 0.9f, reflect));
            mat.SetTexture("_Cube", LaneLooks.HallCube());
            return mat;
        }

        private static Material Paint(string name, Color c, float shininess) => LaneLooks.Plain(name, c, shininess, new Color(0.35f, 0.35f, 0.35f));
    }

    /// <summary>The plate's material: the strip of graphics, one quarter of it shown at a time, at a texture scale.</summary>
    private static Material PlateMaterial(Vector2 uvScale)
    {
        var mat = LaneLooks.Plain("masking_graphic_plate", Color.white, 0.3f, new Color(0.25f, 0.25f, 0.25f));
        mat.SetColor(Shader.EmissionColorId, new Color(0.22f, 0.22f, 0.22f));
        if (LaneLooks.Draws) mat.mainTexture = MachineLooks.PlateStrip();
        mat.mainTextureScale = uvScale;
        return mat;
    }

    /// <summary>The box's front face runs its uv in metres: this scale shows one graphic across a plate of a size.</summary>
    private static Vector2 PlateUvScale(Vector2 plateSize) => new(1f / plateSize.X, 0.25f / plateSize.Y);

    // ---------------------------------------------------------------- the setter

    /// <summary>The setting table on its joint chain; returns the ten holders by rack index.</summary>
    private static Transform?[] BuildSetter(SceneObject root, Materials m)
    {
        var setter = new SceneObject(PinsSweeper.SETTER, root);
        var model = new SceneObject("bowling_alley_pin_setter", setter);
        var jointRoot = new SceneObject("pin_setter_joint_ROOT", model);
        jointRoot.transform.localPosition = new Vector3(0f, 0f, TableZ);
        var joint = new SceneObject("pin_setter_joint", jointRoot);
        joint.transform.localPosition = new Vector3(0f, SetterRestY, 0f);
        var end = new SceneObject("pin_setter_joint_END", joint);

        // the table: a steel deck with a raised rim, the cross frame, the sliding shoes, and the rods the holders hang from
        var parts = new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Box(new Vector3(1.18f, 0.045f, 1.14f)), Matrix4x4.Identity),
            (MeshBuilder.Box(new Vector3(1.22f, 0.07f, 0.04f)), Matrix4x4.CreateTranslation(0f, 0.02f, -0.59f)),
            (MeshBuilder.Box(new Vector3(1.22f, 0.07f, 0.04f)), Matrix4x4.CreateTranslation(0f, 0.02f, 0.59f)),
            (MeshBuilder.Box(new Vector3(0.04f, 0.07f, 1.2f)), Matrix4x4.CreateTranslation(-0.6f, 0.02f, 0f)),
            (MeshBuilder.Box(new Vector3(0.04f, 0.07f, 1.2f)), Matrix4x4.CreateTranslation(0.6f, 0.02f, 0f)),
        };
        for (int s = -1; s <= 1; s += 2)
            foreach (float dz in new[] { -0.48f, 0.5f })
                parts.Add((MeshBuilder.Box(new Vector3(0.18f, 0.05f, 0.06f)), Matrix4x4.CreateTranslation(s * 0.70f, 0.02f, dz)));
        var frame = new List<(Mesh, Matrix4x4)>();
        foreach (float dz in new[] { -0.3f, 0f, 0.3f })
            frame.Add((MeshBuilder.Box(new Vector3(1.1f, 0.05f, 0.05f)), Matrix4x4.CreateTranslation(0f, 0.05f, dz)));
        frame.Add((MeshBuilder.Box(new Vector3(0.05f, 0.05f, 1.1f)), Matrix4x4.CreateTranslation(0f, 0.05f, 0f)));
        var rods = new List<(Mesh, Matrix4x4)>();
        float holderY = GripHeight - SetterLowY;
        var rod = MeshBuilder.Cylinder(0.009f, -holderY - 0.02f, 8);
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var h = HolderLocal(i);
            rods.Add((rod, Matrix4x4.CreateTranslation(h.X, (holderY - 0.02f) * 0.5f, h.Z)));
            // the cup's hole in the table
            rods.Add((MeshBuilder.Cylinder(0.075f, 0.05f, 16), Matrix4x4.CreateTranslation(h.X, -0.003f, h.Z - GripArm)));
        }
        Visual(end, "Table", MeshBuilder.Merge(parts, "Setter Table"), m.paint);
        Visual(end, "Frame", MeshBuilder.Merge(frame, "Setter Frame"), m.steel);
        Visual(end, "Rods", MeshBuilder.Merge(rods, "Setter Rods"), m.chrome);

        // the holders: each swings its pin about x, from lying (90°) to upright (0°)
        var holders = new Transform?[PinsManager.NUM_PINS];
        // the arm from the pivot and the cup round the pin, in one mesh; from the bowler's end of the lane
        // a holder spans some 5 pixels (and hides in the masking unit at rest): a coarser one is drawn there
        var holderMesh = HolderMesh(12, 20, 8, "Pin Holder");
        var holderLod = new MeshLod(HolderMesh(6, 10, 4, "Pin Holder LOD"), HolderLodRadius);
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
        {
            var holder = new SceneObject(HOLDER + i, end);
            holder.transform.localPosition = HolderLocal(i);
            holder.transform.localRotation = MathX.Euler(90f, 0f, 0f);
            var r = holder.AddComponent<MeshRenderer>();
            r.sharedMesh = holderMesh;
            r.lods = new[] { holderLod };
            r.sharedMaterial = m.chrome;
            holders[i] = holder.transform;
        }

        var animator = setter.AddComponent<Animator>();
        setter.AddComponent<PinsSetterAnimationEvents>();
        animator.runtimeAnimatorController = SetterController();
        return holders;
    }

    /// <summary>The largest radius on screen, in pixels, at which a holder draws its coarser mesh.</summary>
    public const float HolderLodRadius = 10f;

    private static Mesh HolderMesh(int pivotSides, int ringSides, int tubeSides, string name) => MeshBuilder.Merge(new List<(Mesh, Matrix4x4)>
    {
        (MeshBuilder.Box(new Vector3(0.022f, 0.022f, GripArm - 0.05f)), Matrix4x4.CreateTranslation(0f, 0f, -(GripArm - 0.05f) * 0.5f - 0.004f)),
        (MeshBuilder.Cylinder(0.016f, 0.05f, pivotSides), Matrix4x4.CreateRotationZ(MathF.PI / 2f)),
        (MeshBuilder.Torus(0.056f, 0.0075f, ringSides, tubeSides), Matrix4x4.CreateTranslation(0f, 0f, -GripArm)),
    }, name);

    /// <summary>A holder's place under the table's joint: upright at the low table, it holds its pin's base on the spot.</summary>
    private static Vector3 HolderLocal(int i)
    {
        var s = LaneGeometry.Spot(i);
        return new Vector3(s.X, GripHeight - SetterLowY, s.Z + GripArm - TableZ);
    }

    // ---------------------------------------------------------------- the sweeper

    private static void BuildSweeper(SceneObject root, Materials m)
    {
        var sweeper = new SceneObject(PinsSweeper.SWEEPER, root);
        var bar = new SceneObject(BarPath, sweeper) { tag = Constants.PINS_SWEEPER };
        bar.transform.localPosition = new Vector3(0f, BarUpY, BarGuardZ);

        // the colliders: over the lane, and deeper over the gutters, a little thicker than the bar looks
        float hw = LaneGeometry.LaneWidth * 0.5f + 0.005f;
        var middle = bar.AddComponent<BoxCollider>();
        middle.size = new Vector3(2f * hw, BarHeight, 0.08f);
        float outerBottom = -0.045f - BarDownY, outerTop = BarHeight * 0.5f;
        foreach (int s in new[] { -1, 1 })
        {
            var outer = bar.AddComponent<BoxCollider>();
            outer.center = new Vector3(s * (hw + BarHalfWidth) * 0.5f, (outerBottom + outerTop) * 0.5f, 0f);
            outer.size = new Vector3(BarHalfWidth - hw, outerTop - outerBottom, 0.08f);
        }
        // over the pit, between the deck's end and the cushion: a pin the bar sends off the deck stops
        // dead there and drops onto the belt instead of flying on
        var calm = new SceneObject("sweeper_pit_trigger", sweeper);
        calm.transform.localPosition = new Vector3(0f, PitTriggerY, (PitTriggerFrontZ + PitTriggerBackZ) * 0.5f);
        var trigger = calm.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2f * BarHalfWidth + 0.02f, 1.3f, PitTriggerBackZ - PitTriggerFrontZ);
        calm.AddComponent<Sweeper>();

        // the look: a black bar with an amber face toward the bowler, a chrome top rail, a rubber lip,
        // the deeper ends over the gutters, and the two arms up into the housing
        var look = new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Box(new Vector3(2f * BarHalfWidth, BarHeight - 0.03f, 0.045f)), Matrix4x4.CreateTranslation(0f, 0.005f, 0f)),
        };
        foreach (int s in new[] { -1, 1 })
        {
            look.Add((MeshBuilder.Box(new Vector3(BarHalfWidth - hw, 0.06f, 0.045f)), Matrix4x4.CreateTranslation(s * (hw + BarHalfWidth) * 0.5f, outerBottom + 0.03f, 0f)));
            look.Add((MeshBuilder.Box(new Vector3(0.035f, 0.8f, 0.035f)), Matrix4x4.CreateTranslation(s * (BarHalfWidth - 0.03f), BarHeight * 0.5f + 0.4f, 0.02f)));
            look.Add((MeshBuilder.Box(new Vector3(0.09f, 0.06f, 0.07f)), Matrix4x4.CreateTranslation(s * (BarHalfWidth - 0.03f), BarHeight * 0.5f + 0.02f, 0.015f)));
        }
        Visual(bar, "Bar", MeshBuilder.Merge(look, "Sweep Bar"), m.bar);
        Visual(bar, "Face", MeshBuilder.Box(new Vector3(2f * BarHalfWidth - 0.04f, 0.07f, 0.004f)), m.barFace).transform.localPosition = new Vector3(0f, 0.015f, -0.0245f);
        Visual(bar, "Rail", MeshBuilder.Box(new Vector3(2f * BarHalfWidth + 0.01f, 0.018f, 0.05f)), m.chrome).transform.localPosition = new Vector3(0f, BarHeight * 0.5f - 0.004f, 0f);
        Visual(bar, "Lip", MeshBuilder.Box(new Vector3(2f * hw, 0.02f, 0.05f)), m.rubber).transform.localPosition = new Vector3(0f, -BarHeight * 0.5f + 0.01f, 0f);

        var animator = sweeper.AddComponent<Animator>();
        sweeper.AddComponent<PinsSweeperAnimationEvents>();
        animator.runtimeAnimatorController = SweeperController();
    }

    // ---------------------------------------------------------------- masking unit and housing

    /// <summary>The pieces of one or more masking units, each kind merged into one mesh.</summary>
    private sealed class MaskingParts
    {
        public readonly List<(Mesh, Matrix4x4)> body = new(), trim = new(), light = new(), housing = new(), posts = new();

        public void Finish(SceneObject parent, Materials m)
        {
            Visual(parent, "Body", MeshBuilder.Merge(body, "Masking Body"), m.masking);
            Visual(parent, "Trim", MeshBuilder.Merge(trim, "Masking Trim"), m.trim);
            // the deck lights under the front lip, shining back onto the pins
            Visual(parent, "Deck Light", MeshBuilder.Merge(light, "Deck Lights"), m.glow);
            Visual(parent, "Housing", MeshBuilder.Merge(housing, "Housing"), m.housing);
            if (posts.Count > 0) Visual(parent, "Guide Posts", MeshBuilder.Merge(posts, "Guide Posts"), m.steel);
        }
    }

    private const float MaskingDepth = 0.14f;
    private static float MaskingWidth => LaneGeometry.LanePitch - 0.01f;

    /// <summary>The masking unit over a lane at <paramref name="x"/>: panel, trim and lights into the parts; returns the graphic plate's mesh, where it stands and its face's size.</summary>
    private static (Mesh plate, Vector3 at, Vector2 size) BuildMaskingUnit(MaskingParts parts, float x, float w)
    {
        float hgt = MaskingTopY - MaskingBottomY, depth = MaskingDepth;
        var centre = new Vector3(x, (MaskingBottomY + MaskingTopY) * 0.5f, MaskingFrontZ + depth * 0.5f);
        Matrix4x4 At(float dx, float dy, float dz) => Matrix4x4.CreateTranslation(centre + new Vector3(dx, dy, dz));
        parts.body.Add((MeshBuilder.Box(new Vector3(w, hgt, depth)), At(0f, 0f, 0f)));
        parts.trim.Add((MeshBuilder.Box(new Vector3(w, 0.03f, depth + 0.02f)), At(0f, -hgt * 0.5f + 0.012f, 0f)));
        parts.trim.Add((MeshBuilder.Box(new Vector3(w, 0.02f, depth + 0.01f)), At(0f, hgt * 0.5f - 0.01f, 0f)));
        parts.trim.Add((MeshBuilder.Box(new Vector3(0.02f, hgt, depth + 0.01f)), At(-w * 0.5f + 0.01f, 0f, 0f)));
        parts.light.Add((MeshBuilder.Box(new Vector3(w - 0.2f, 0.018f, 0.05f)), At(0f, -hgt * 0.5f - 0.004f, depth * 0.5f - 0.03f)));

        var plateSize = new Vector2(w - 0.16f, hgt - 0.16f);
        return (MeshBuilder.Box(new Vector3(plateSize.X, plateSize.Y, 0.01f)), centre + new Vector3(0f, 0.01f, -depth * 0.5f - 0.004f), plateSize);
    }

    /// <summary>The dark housing behind and above the masking unit, with the setter's guide posts on our lane.</summary>
    private static void BuildHousing(MaskingParts parts, float x, float w, bool withPosts)
    {
        float back = LaneGeometry.DeckEnd + 1.4f, len = back - MaskingFrontZ;
        // the roof over the machine and a dark back behind the turret
        parts.housing.Add((MeshBuilder.Box(new Vector3(w, 0.04f, len)), Matrix4x4.CreateTranslation(x, HousingTopY, MaskingFrontZ + len * 0.5f)));
        parts.housing.Add((MeshBuilder.Box(new Vector3(w, HousingTopY - MaskingTopY, 0.04f)), Matrix4x4.CreateTranslation(x, (HousingTopY + MaskingTopY) * 0.5f, MaskingFrontZ + 0.07f)));
        // side panels above the kickbacks
        float sideX = LaneGeometry.LaneWidth * 0.5f + LaneGeometry.GutterWidth + 0.06f;
        foreach (int s in new[] { -1, 1 })
            parts.housing.Add((MeshBuilder.Box(new Vector3(0.03f, HousingTopY - 0.75f, len - 0.1f)),
                Matrix4x4.CreateTranslation(x + s * sideX, (HousingTopY + 0.75f) * 0.5f, MaskingFrontZ + 0.1f + (len - 0.1f) * 0.5f)));
        if (!withPosts) return;
        foreach (int s in new[] { -1, 1 })
            foreach (float dz in new[] { -0.48f, 0.5f })
                parts.posts.Add((MeshBuilder.Box(new Vector3(0.05f, HousingTopY - 0.75f, 0.05f)), Matrix4x4.CreateTranslation(x + s * 0.79f, (HousingTopY + 0.75f) * 0.5f, TableZ + dz)));
    }

    // ---------------------------------------------------------------- the animations

    /// <summary>
    /// A curve through waypoints: between two waypoints of different value it eases in and out,
    /// between equal ones it holds.
    /// </summary>
    private static (float time, float value)[] Eased(params (float time, float value)[] waypoints)
    {
        var keys = new List<(float, float)> { waypoints[0] };
        for (int k = 1; k < waypoints.Length; k++)
        {
            var (t0, v0) = waypoints[k - 1];
            var (t1, v1) = waypoints[k];
            if (v0 == v1) { keys.Add((t1, v1)); continue; }
            const int steps = 10;
            for (int s = 1; s <= steps; s++)
            {
                float u = s / (float)steps, e = u * u * (3f - 2f * u);
                keys.Add((t0 + (t1 - t0) * u, v0 + (v1 - v0) * e));
            }
        }
        return keys.ToArray();
    }

    private static void HolderSwing(AnimationClip clip, params (float, float)[] waypoints)
    {
        var keys = Eased(waypoints).Select(k => (k.time, new Vector3(k.value, 0f, 0f))).ToArray();
        for (int i = 0; i < PinsManager.NUM_PINS; i++)
            clip.SetLocalEulerAngles(JointPath + "/pin_setter_joint_END/" + HOLDER + i, TangentMode.Linear, keys);
    }

    private static AnimationClip SetterClip(string name, float length, (float, float)[] joint, (float, float)[] swing, params (float time, string call)[] events)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once };
        clip.SetFloat(JointPath, typeof(Transform), "localPosition.y", TangentMode.Linear, Eased(joint));
        HolderSwing(clip, swing);
        foreach (var (t, call) in events) clip.AddEvent(t, call);
        clip.length = length;
        return clip;
    }

    /// <summary>
    /// The setter's machine. "SweepPickupReset": down onto the rack, grip ("LiftPins"), up clear of the
    /// sweep, then "pin_setter_pickup_set": down, let go ("ReleasePins"), up. "SweepReset": wait for the
    /// sweep, take the next rack ("LoadPins"), lower it while the holders swing the pins upright, then
    /// the same set-down. "SweepDownUp": the setter stays where it is.
    /// </summary>
    public static AnimatorController SetterController()
    {
        float rest = SetterRestY, lift = SetterLiftY, low = SetterLowY;
        var c = new AnimatorController("pin_setter");
        foreach (var t in new[] { Constants.SWEEP_DOWN_UP, Constants.SWEEP_PICKUP_RESET_TRIGGER, Constants.SWEEP_RESET_TRIGGER }) c.AddTrigger(t);

        var idle = c.AddState(Constants.PINSETTER_DEFAULT_ANIM, SetterClip(Constants.PINSETTER_DEFAULT_ANIM, 1f,
            new[] { (0f, rest), (1f, rest) }, new[] { (0f, 90f), (1f, 90f) }));
        var downUp = c.AddState("pin_setter_down_up", SetterClip("pin_setter_down_up", 1.2f,
            new[] { (0f, rest), (1.2f, rest) }, new[] { (0f, 90f), (1.2f, 90f) }));
        var pickup = c.AddState("pin_setter_pickup", SetterClip("pin_setter_pickup", 2.0f,
            new[] { (0f, rest), (0.55f, low), (0.65f, low), (1.05f, lift), (2.0f, lift) },
            new[] { (0f, 90f), (0.45f, 0f), (2.0f, 0f) },
            (0f, "PinSetterLower"), (0.6f, "PinSetterGrab"), (0.6f, "LiftPins"), (0.65f, "PinSetterRaise")));
        var reset = c.AddState("pin_setter_reset", SetterClip("pin_setter_reset", 2.0f,
            new[] { (0f, rest), (1.35f, rest), (2.0f, lift) },
            new[] { (0f, 90f), (1.35f, 90f), (1.95f, 0f), (2.0f, 0f) },
            (1.3f, "LoadPins"), (1.35f, "PinSetterLower")));
        var set = c.AddState(Constants.PIN_SETTER_PICKUP_SET, SetterClip(Constants.PIN_SETTER_PICKUP_SET, 1.2f,
            new[] { (0f, lift), (0.45f, low), (0.55f, low), (1.05f, rest), (1.2f, rest) },
            new[] { (0f, 0f), (0.6f, 0f), (1.05f, 90f), (1.2f, 90f) },
            (0f, "PinSetterLower"), (0.5f, "PinSetterRelease"), (0.5f, "ReleasePins"), (0.55f, "PinSetterRaise")));
        c.defaultState = idle;

        downUp.AddExitTransition(idle).WithDuration(0f);
        pickup.AddExitTransition(set).WithDuration(0f);
        reset.AddExitTransition(set).WithDuration(0f);
        set.AddExitTransition(idle).WithDuration(0f);
        AddSweepTriggers(c, downUp, pickup, reset);
        return c;
    }

    private static void AddSweepTriggers(AnimatorController c, AnimatorState downUp, AnimatorState pickup, AnimatorState reset)
    {
        foreach (var (state, trigger) in new[] { (downUp, Constants.SWEEP_DOWN_UP), (pickup, Constants.SWEEP_PICKUP_RESET_TRIGGER), (reset, Constants.SWEEP_RESET_TRIGGER) })
        {
            var t = c.AddAnyStateTransition(state).WhenTrigger(trigger).WithDuration(0f);
            t.canTransitionToSelf = true;
        }
    }

    private static AnimationClip SweeperClip(string name, float length, (float, float)[] height, (float, float)[] depth, params (float time, string call)[] events)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once };
        clip.SetFloat(BarPath, typeof(Transform), "localPosition.y", TangentMode.Linear, Eased(height));
        clip.SetFloat(BarPath, typeof(Transform), "localPosition.z", TangentMode.Linear, Eased(depth));
        foreach (var (t, call) in events) clip.AddEvent(t, call);
        clip.length = length;
        return clip;
    }

    /// <summary>
    /// The sweep bar's machine: down to its guard line in front of the head pin; for a pick-up or a
    /// reset, back across the deck to the pit and forward again (under the lifted pins), and up once
    /// the setter has let go; for "SweepDownUp", down and straight back up.
    /// </summary>
    public static AnimatorController SweeperController()
    {
        float up = BarUpY, down = BarDownY, guard = BarGuardZ, back = BarBackZ;
        var c = new AnimatorController("pin_sweeper");
        foreach (var t in new[] { Constants.SWEEP_DOWN_UP, Constants.SWEEP_PICKUP_RESET_TRIGGER, Constants.SWEEP_RESET_TRIGGER }) c.AddTrigger(t);

        var idle = c.AddState(Constants.PINSWEEPER_DEFAULT_ANIM, SweeperClip(Constants.PINSWEEPER_DEFAULT_ANIM, 1f,
            new[] { (0f, up), (1f, up) }, new[] { (0f, guard), (1f, guard) }));
        var downUp = c.AddState("pin_sweeper_down_up", SweeperClip("pin_sweeper_down_up", 1.2f,
            new[] { (0f, up), (0.35f, down), (0.8f, down), (1.15f, up), (1.2f, up) }, new[] { (0f, guard), (1.2f, guard) },
            (0f, "PinSweeperLower"), (0.8f, "PinSweeperRaise")));
        var pickup = c.AddState("pin_sweeper_pickup", SweeperClip("pin_sweeper_pickup", 3.0f,
            new[] { (0f, up), (0.35f, down), (2.6f, down), (2.95f, up), (3.0f, up) },
            new[] { (0f, guard), (1.05f, guard), (1.9f, back), (1.95f, back), (2.3f, guard), (3.0f, guard) },
            (0f, "PinSweeperLower"), (1.05f, "PinSweeperSweep"), (2.6f, "PinSweeperRaise")));
        var reset = c.AddState("pin_sweeper_reset", SweeperClip("pin_sweeper_reset", 3.0f,
            new[] { (0f, up), (0.35f, down), (2.6f, down), (2.95f, up), (3.0f, up) },
            new[] { (0f, guard), (0.4f, guard), (1.25f, back), (1.3f, back), (1.65f, guard), (3.0f, guard) },
            (0f, "PinSweeperLower"), (0.4f, "PinSweeperSweep"), (2.6f, "PinSweeperRaise")));
        c.defaultState = idle;

        downUp.AddExitTransition(idle).WithDuration(0f);
        pickup.AddExitTransition(idle).WithDuration(0f);
        reset.AddExitTransition(idle).WithDuration(0f);
        AddSweepTriggers(c, downUp, pickup, reset);
        return c;
    }
}
