/*
 * Builds bumpers, lane machines and ball stops from merged primitive meshes, with constants shared
 * by the bumpers' shapes, colliders and animation. BuildBumpers makes the disabled colliders
 * first, then the rails and posts, and last puts the controller from BumpersController on their
 * rig; the clips from RailClip find the rails by object name. BuildOpenBumpers takes the same
 * colliders but leaves its rails at the raised height with their renderers off. BuildLaneMachine
 * and BuildBallStop model around a pivot at floor level and leave placing to the caller, the shape
 * EnvironmentStandard's laneMachine and ballStop delegates expect.
 */
using System.Numerics;
using static Tenpin.Alleys.MeshVisual;

namespace Tenpin.Alleys;

/// <summary>
/// The props along the lanes of the standard hall, built by code: the gutter bumpers of the game's
/// lane (their colliders at the alley's paths, their rails, upright posts and animator), the
/// lane-oiling machine and the ball-stop boards of the neighbouring lanes.
/// </summary>
public static class LanePropsBuilder
{
    /// <summary>Where a bumper rail runs along the lane, its centre off the lane's edge, its height up and down.</summary>
    public const float BumperFromZ = 0.4f, BumperToZ = 17.8f, BumperRailRadius = 0.045f;
    /// <summary>
    /// Heights are those of the rail's centre: with a radius of 0.045 the raised rail spans y 0.06
    /// to 0.15, and the lowered one tops out at -0.085, below the lane's surface.
    /// </summary>
    public const float BumperUpY = 0.105f, BumperDownY = -0.13f, BumperRaiseTime = 0.7f;
    /// <summary>
    /// The radius is added so that the rail's inner side, not its centre, stands 0.005 outside the
    /// lane's edge.
    /// </summary>
    public static readonly float BumperRailX = LaneGeometry.LaneWidth * 0.5f + BumperRailRadius + 0.005f;
    public const float BallStopZ = 0.35f;
    /// <summary>
    /// One offset for each of the three bands in MachineLooks.BallStopStrip; the plate's texture
    /// scale also divides by this length, so bands and offsets must change together.
    /// </summary>
    public static readonly float[] BallStopOffsets = { 0f, 1f / 3f, 2f / 3f };

    // ---------------------------------------------------------------- bumpers

    /// <summary>
    /// The bumper colliders (off until the alley switches them on) at "bowling_alley colliders/bumper_collider_left|right",
    /// and the animated bumpers under the alley's root.
    /// </summary>
    public static Bumpers BuildBumpers(SceneObject alleyRoot, SceneObject colliders)
    {
        // The rail is modelled around its own centre, so it needs a length (17.8 - 0.4 = 17.4) and
        // a midpoint (9.1) to be placed at.
        float length = BumperToZ - BumperFromZ, midZ = (BumperFromZ + BumperToZ) * 0.5f;
        BuildBumperColliders(colliders);

        var rail = LaneLooks.Plain("Bumper Rail", new Color(0.82f, 0.12f, 0.08f), 0.7f, new Color(0.9f, 0.8f, 0.8f));
        rail.SetColor("_ReflectColor", new Color(1f, 0.9f, 0.85f, 0.25f));
        rail.SetTexture("_Cube", LaneLooks.HallCube());
        var post = LaneLooks.Plain("Bumper Post", new Color(0.7f, 0.72f, 0.75f), 0.8f, new Color(0.9f, 0.9f, 0.9f));

        var root = new SceneObject("Bumpers", alleyRoot);
        var bumpers = root.AddComponent<Bumpers>();
        var rig = new SceneObject("bumpers_rig", root);
        // The cylinder stands along y, so a quarter turn about x lays it along the lane; the
        // spheres round off its ends and add one radius at each, 17.49 in all.
        var railMesh = MeshBuilder.Merge(new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Cylinder(BumperRailRadius, length, 16), Matrix4x4.CreateRotationX(MathF.PI / 2f)),
            (MeshBuilder.Sphere(BumperRailRadius, 16, 8), Matrix4x4.CreateTranslation(0f, 0f, -length * 0.5f)),
            (MeshBuilder.Sphere(BumperRailRadius, 16, 8), Matrix4x4.CreateTranslation(0f, 0f, length * 0.5f)),
            // a white stripe along the top
            (MeshBuilder.Box(new Vector3(0.012f, 0.004f, length)), Matrix4x4.CreateTranslation(0f, BumperRailRadius - 0.001f, 0f)),
        }, "Bumper Rail");
        // The post tops end at 0.0825, inside the raised rail (0.06 to 0.15), so no gap shows
        // between them; the bottoms reach down to the gutter's depth.
        float postTop = BumperUpY - BumperRailRadius * 0.5f, postBottom = -LaneGeometry.GutterDepth;
        var postMesh = MeshBuilder.Cylinder(0.011f, postTop - postBottom, 8);
        foreach (int side in new[] { -1, 1 })
        {
            // RailClip animates "bumper_left" and "bumper_right" by these names, so a rename here
            // must be made there too or the rails stay still.
            string s = side < 0 ? "left" : "right";
            var r = Visual(rig, "bumper_" + s, railMesh, rail);
            r.transform.localPosition = new Vector3(side * BumperRailX, BumperDownY, midZ);
            // Posts run from z 1.0 in steps of 1.6 while under 17.5, which gives eleven, the last
            // at 17.0. Their x and z are baked into the mesh, so the uprights object itself stays
            // at the rig's origin.
            var posts = new List<(Mesh, Matrix4x4)>();
            for (float z = BumperFromZ + 0.6f; z < BumperToZ - 0.3f; z += 1.6f)
                posts.Add((postMesh, Matrix4x4.CreateTranslation(side * BumperRailX, (postTop + postBottom) * 0.5f, z)));
            // No clip moves the uprights: they stand at full height throughout and are shown or
            // hidden through their renderer, which starts off to match the lowered rails.
            var uprights = Visual(rig, "bumper" + Bumpers.UPRIGHT + s, MeshBuilder.Merge(posts, "Bumper Posts"), post);
            uprights.GetComponent<MeshRenderer>()!.enabled = false;
        }
        // The animator sits on the rig because the clips' paths are the bare names of the rig's
        // children.
        var animator = rig.AddComponent<Animator>();
        rig.AddComponent<BumpersAnimationEvents>();
        animator.runtimeAnimatorController = BumpersController();
        return bumpers;
    }

    /// <summary>The bumper colliders, off until the alley switches them on.</summary>
    private static void BuildBumperColliders(SceneObject colliders)
    {
        float length = BumperToZ - BumperFromZ, midZ = (BumperFromZ + BumperToZ) * 0.5f;
        foreach (int side in new[] { -1, 1 })
        {
            var o = new SceneObject(side < 0 ? "bumper_collider_left" : "bumper_collider_right", colliders) { tag = Constants.BUMPER };
            // The box spans y 0 to 0.16, around the raised rail, and does not follow the
            // animation; only its enabled flag decides whether it stops a ball.
            o.transform.position = new Vector3(side * BumperRailX, 0.08f, midZ);
            var box = o.AddComponent<BoxCollider>();
            box.size = new Vector3(2f * BumperRailRadius, 0.16f, length);
            box.enabled = false;
        }
    }

    /// <summary>
    /// The themed alleys' bumpers: the colliders and two rails that are simply shown or hidden, at
    /// "alley_common_bumper_open/bumper_right_GEO" and "bumper_left_GEO" under the root, hidden at first.
    /// </summary>
    public static void BuildOpenBumpers(SceneObject alleyRoot, SceneObject colliders, Material rail)
    {
        BuildBumperColliders(colliders);
        float length = BumperToZ - BumperFromZ, midZ = (BumperFromZ + BumperToZ) * 0.5f;
        var group = new SceneObject("alley_common_bumper_open", alleyRoot);
        var mesh = MeshBuilder.Merge(new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Cylinder(BumperRailRadius, length, 16), Matrix4x4.CreateRotationX(MathF.PI / 2f)),
            (MeshBuilder.Sphere(BumperRailRadius, 16, 8), Matrix4x4.CreateTranslation(0f, 0f, -length * 0.5f)),
            (MeshBuilder.Sphere(BumperRailRadius, 16, 8), Matrix4x4.CreateTranslation(0f, 0f, length * 0.5f)),
        }, "Open Bumper");
        foreach (int side in new[] { -1, 1 })
        {
            var r = Visual(group, side < 0 ? "bumper_left_GEO" : "bumper_right_GEO", mesh, rail);
            // These rails have no animator, so they are placed at the raised height at once and
            // showing them is just a matter of the renderer.
            r.transform.localPosition = new Vector3(side * BumperRailX, BumperUpY, midZ);
            r.GetComponent<MeshRenderer>()!.enabled = false;
        }
    }

    /// <summary>
    /// Makes one clip that moves both rails' local y together from one height to the other within
    /// BumperRaiseTime, then holds to the clip's length. Equal heights give a constant clip, as the
    /// resting states use.
    /// </summary>
    private static AnimationClip RailClip(string name, float length, float from, float to, params (float, string)[] events)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once };
        var keys = new List<(float, float)>();
        const int steps = 12;
        for (int i = 0; i <= steps; i++)
        {
            // Both curves give exactly 0 at u = 0 and 1 at u = 1, so clips join without a step.
            // Rising, u = 0.5 already gives about 0.94 (y 0.092), and past u = 0.71 the cosine
            // turns negative and lifts the rail slightly over its target.
            float u = i / (float)steps;
            // up with a little overshoot, down with a plain ease
            float e = to > from ? 1f - MathF.Pow(1f - u, 3f) * MathF.Cos(u * 2.2f) : u * u * (3f - 2f * u);
            keys.Add((u * BumperRaiseTime, from + (to - from) * e));
        }
        // Holds the end height in clips longer than the move; at equal length the loop's last key
        // already lies at the end, and a second one would duplicate its time.
        if (length > BumperRaiseTime) keys.Add((length, to));
        foreach (var s in new[] { "bumper_left", "bumper_right" })
            clip.SetFloat(s, typeof(Transform), "localPosition.y", TangentMode.Linear, keys.ToArray());
        foreach (var (t, call) in events) clip.AddEvent(t, call);
        clip.length = length;
        return clip;
    }

    /// <summary>The bumpers' machine on the bool "OnOff": down, rising, up, lowering (the uprights go at its end).</summary>
    public static AnimatorController BumpersController()
    {
        // A rise is not cut short: switching off during it takes effect once the up state is
        // reached. Lowering can be interrupted by switching on again, and then its closing event
        // is not reached, so the uprights are not turned off under rising rails.
        var c = new AnimatorController("bumpers");
        c.AddBool("OnOff");
        var down = c.AddState("bumpers_down", RailClip("bumpers_down", 1f, BumperDownY, BumperDownY));
        var raise = c.AddState("bumpers_raise", RailClip("bumpers_raise", BumperRaiseTime, BumperDownY, BumperUpY));
        var up = c.AddState("bumpers_up", RailClip("bumpers_up", 1f, BumperUpY, BumperUpY));
        // The event lies at the clip's very end, so the posts stay visible until the rails are
        // fully down.
        var lower = c.AddState("bumpers_lower", RailClip("bumpers_lower", BumperRaiseTime, BumperUpY, BumperDownY, (BumperRaiseTime, "TurnOffUprights")));
        c.defaultState = down;
        down.AddTransition(raise).WhenBool("OnOff", true).WithDuration(0f);
        raise.AddExitTransition(up).WithDuration(0f);
        up.AddTransition(lower).WhenBool("OnOff", false).WithDuration(0f);
        lower.AddExitTransition(down).WithDuration(0f);
        lower.AddTransition(raise).WhenBool("OnOff", true).WithDuration(0f);
        return c;
    }

    // ---------------------------------------------------------------- lane machine

    /// <summary>A lane-oiling machine: a white body with a teal band, a dark chassis on four wheels, the buffer roller at its front and a handle at its back.</summary>
    public static LaneMachine BuildLaneMachine(SceneObject parent)
    {
        var body = LaneLooks.Plain("Lane Machine Body", new Color(0.92f, 0.93f, 0.94f), 0.65f, new Color(0.8f, 0.8f, 0.8f));
        body.SetColor("_ReflectColor", new Color(0.9f, 0.9f, 0.95f, 0.2f));
        body.SetTexture("_Cube", LaneLooks.HallCube());
        var band = LaneLooks.Plain("Lane Machine Band", new Color(0.05f, 0.55f, 0.6f), 0.5f);
        var dark = LaneLooks.Plain("Lane Machine Chassis", new Color(0.12f, 0.12f, 0.13f), 0.35f);
        var steel = LaneLooks.Plain("Lane Machine Steel", new Color(0.65f, 0.67f, 0.7f), 0.8f, new Color(0.9f, 0.9f, 0.9f));
        var glow = LaneLooks.Glow("Lane Machine Display", new Color(0.3f, 1f, 0.6f));

        var o = new SceneObject("lane_machine", parent);
        var shell = new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Box(new Vector3(0.9f, 0.3f, 0.62f)), Matrix4x4.CreateTranslation(0f, 0.27f, 0f)),
            (MeshBuilder.Box(new Vector3(0.8f, 0.05f, 0.5f)), Matrix4x4.CreateTranslation(0f, 0.44f, -0.02f)),
        };
        Visual(o, "Body", MeshBuilder.Merge(shell, "Lane Machine Body"), body);
        // Slightly larger than the 0.9 by 0.62 body, so the band stands 0.0075 proud on each side
        // and its faces do not coincide with the body's.
        Visual(o, "Band", MeshBuilder.Box(new Vector3(0.915f, 0.05f, 0.635f)), band).transform.localPosition = new Vector3(0f, 0.3f, 0f);
        var chassis = new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Box(new Vector3(0.96f, 0.07f, 0.7f)), Matrix4x4.CreateTranslation(0f, 0.085f, 0f)),
            (MeshBuilder.Box(new Vector3(0.5f, 0.06f, 0.01f)), Matrix4x4.CreateTranslation(0f, 0.42f, 0.3f)),
        };
        // Wheels of radius 0.05 centred at y 0.05 touch the floor at the pivot's height. In the
        // products below the left matrix applies first: each part is turned about its own centre,
        // then moved; swapped, the turn would swing its offset too.
        var wheel = MeshBuilder.Cylinder(0.05f, 0.04f, 16);
        foreach (int sx in new[] { -1, 1 })
            foreach (float z in new[] { -0.26f, 0.26f })
                chassis.Add((wheel, Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(sx * 0.46f, 0.05f, z)));
        // The roller's radius of 0.045 leaves it 0.005 clear of the floor, with its axis just
        // ahead of the chassis front at z 0.35.
        chassis.Add((MeshBuilder.Cylinder(0.045f, 0.9f, 16), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.05f, 0.37f)));
        Visual(o, "Chassis", MeshBuilder.Merge(chassis, "Lane Machine Chassis"), dark);
        var handle = new List<(Mesh, Matrix4x4)>();
        var bar = MeshBuilder.Cylinder(0.014f, 0.55f, 10);
        // Leaning back by 0.5 radians puts the upper ends near y 0.92, z -0.55, which is where the
        // crossbar below is set; change angle, length or position and the crossbar must follow.
        foreach (int sx in new[] { -1, 1 })
            handle.Add((bar, Matrix4x4.CreateRotationX(-0.5f) * Matrix4x4.CreateTranslation(sx * 0.3f, 0.68f, -0.42f)));
        handle.Add((MeshBuilder.Cylinder(0.016f, 0.64f, 10), Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(0f, 0.92f, -0.55f)));
        Visual(o, "Handle", MeshBuilder.Merge(handle, "Lane Machine Handle"), steel);
        Visual(o, "Display", MeshBuilder.Box(new Vector3(0.18f, 0.01f, 0.08f)), glow).transform.localPosition = new Vector3(0.22f, 0.47f, -0.18f);
        var shadow = o.AddComponent<BlobShadow>();
        shadow.radius = 0.6f;
        shadow.opacity = 0.45f;
        return o.AddComponent<LaneMachine>();
    }

    // ---------------------------------------------------------------- ball stop

    /// <summary>A ball-stop board across a lane on two feet, its plate facing the bowler.</summary>
    public static BallStop BuildBallStop(SceneObject parent)
    {
        var frame = LaneLooks.Plain("Ball Stop Frame", new Color(0.16f, 0.16f, 0.18f), 0.4f);
        var trim = LaneLooks.Plain("Ball Stop Trim", new Color(0.75f, 0.76f, 0.8f), 0.8f, new Color(0.9f, 0.9f, 0.9f));
        var plateSize = new Vector2(0.92f, 0.26f);
        var plate = LaneLooks.Plain(BallStop.GRAPHIC_PLATE, Color.white, 0.3f);
        plate.SetColor(Shader.EmissionColorId, new Color(0.15f, 0.15f, 0.15f));
        if (LaneLooks.Draws) plate.mainTexture = MachineLooks.BallStopStrip();
        // Scales by the inverse of the plate's size, for box texture coordinates that grow with
        // size: across, 0.92 / 0.92 shows the full width; up, 0.26 × (1/3) / 0.26 shows exactly
        // one of the three bands.
        plate.mainTextureScale = new Vector2(1f / plateSize.X, (1f / BallStopOffsets.Length) / plateSize.Y);

        var o = new SceneObject("ball_stop", parent);
        var board = new List<(Mesh, Matrix4x4)>
        {
            (MeshBuilder.Box(new Vector3(1.0f, 0.34f, 0.05f)), Matrix4x4.CreateTranslation(0f, 0.3f, 0f)),
        };
        foreach (int sx in new[] { -1, 1 })
        {
            // The legs reach y 0.14 and the board starts at 0.13, so they overlap and leave no
            // seam.
            board.Add((MeshBuilder.Box(new Vector3(0.05f, 0.14f, 0.05f)), Matrix4x4.CreateTranslation(sx * 0.42f, 0.07f, 0f)));
            board.Add((MeshBuilder.Box(new Vector3(0.08f, 0.02f, 0.3f)), Matrix4x4.CreateTranslation(sx * 0.42f, 0.01f, 0f)));
        }
        Visual(o, "Board", MeshBuilder.Merge(board, "Ball Stop"), frame);
        Visual(o, "Trim", MeshBuilder.Box(new Vector3(1.01f, 0.02f, 0.06f)), trim).transform.localPosition = new Vector3(0f, 0.475f, 0f);
        // The plate's back lies flush on the board's face at z -0.025 and its front stands out to
        // -0.031, so the graphic is not buried in the board.
        Visual(o, "Plate", MeshBuilder.Box(new Vector3(plateSize.X, plateSize.Y, 0.006f)), plate).transform.localPosition = new Vector3(0f, 0.3f, -0.028f);
        var stop = o.AddComponent<BallStop>();
        // ToList gives each stop a list of its own, so changing one stop's offsets leaves the
        // shared array and the other stops alone.
        stop.graphicPlateOffset = BallStopOffsets.ToList();
        return stop;
    }
}
