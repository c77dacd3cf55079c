/*
 * Checks the moving and decorated props around the lanes: the lane machine's route, facing and
 * hum, and the graphics on the ball stops. Machine() builds a lane machine with a small known run,
 * and Drive() steps it and records its targets, which are compared with the Patrol table. The
 * sound test uses a SoundRig in place of a plain host, as the hum depends on the alley clips being
 * loaded. The last test loads the standard scene and checks how the hall itself places these
 * props.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The lane machine's patrol and sound, and the ball stops' plates.</summary>
public class LanePropsTests
{
    /// <summary>
    /// Start position and targets are set before StartLaneMachine. The machine begins at z 0, below
    /// its minimum of 1, so its first run is 4 long and the later ones along a lane are 3; the
    /// crossing from x -3 to -1.5 is 1.5.
    /// </summary>
    private static LaneMachine Machine(HeadlessHost host, float speed, float slowdownDistance)
    {
        var m = host.Runtime.Build(() =>
        {
            var machine = LanePropsBuilder.BuildLaneMachine(new SceneObject("Hall"));
            machine.speed = speed;
            machine.slowdownDistance = slowdownDistance;
            machine.slowdownSpeed = 4f;
            machine.minZPosition = 1f;
            machine.maxZPosition = 4f;
            return machine;
        });
        m.SetPosition(-3f, 0f, 0f);
        m.SetTargetPositions(-3f, -1.5f);
        m.StartLaneMachine();
        return m;
    }

    /// <summary>
    /// One full round of targets: up the first lane, back, across, up the second lane, back, and
    /// across again. After the sixth the list starts over, so target number 7 (index 6) is entry 0
    /// again.
    /// </summary>
    private static readonly Vector3[] Patrol =
    {
        new(-3f, 0f, 4f), new(-3f, 0f, 1f), new(-1.5f, 0f, 1f), new(-1.5f, 0f, 4f), new(-1.5f, 0f, 1f), new(-3f, 0f, 1f),
    };

    /// <summary>Runs the machine and notes each waypoint as it is taken, and every place it has been.</summary>
    private static (List<Vector3> taken, List<Vector3> path) Drive(HeadlessHost host, LaneMachine m, double seconds)
    {
        // The target in force at the start counts as the first one taken; later ones are added
        // when the target changes. Neighbouring entries of Patrol differ, the last and first
        // included, so a change shows as a new value. Two waypoints taken within one frame would
        // leave a gap in the list and fail the comparison.
        var taken = new List<Vector3> { m.GetTargetPosition() };
        var path = new List<Vector3>();
        int frames = (int)(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            host.Step();
            path.Add(m.transform.position);
            if (m.GetTargetPosition() != taken[^1]) taken.Add(m.GetTargetPosition());
        }
        return (taken, path);
    }

    [Theory]
    [InlineData(1.0 / 60, 1.0f, 0.3f)]
    // frames far longer than the run to the next waypoint: every step would overshoot it
    [InlineData(2.0, 3.0f, 0.2f)]
    public void TheLaneMachinePatrolsBothLanesInOrderAndNeverOvershootsAWaypoint(double frameTime, float speed, float slowdownDistance)
    {
        using var host = new HeadlessHost(4) { FrameTime = frameTime };
        // The clock's limit on a frame must exceed the 2 s frames of the second case, or they
        // would be cut short. At speed 3 such a frame is worth 6 units, twice the 3-unit run
        // between waypoints.
        host.Runtime.Clock.maximumDeltaTime = 5f;
        var m = Machine(host, speed, slowdownDistance);
        // That is about 3600 short frames, or 200 long ones.
        var (taken, path) = Drive(host, m, frameTime < 0.1 ? 60 : 400);
        // Eight targets are more than one round of six, so the wrap back to the first entry is
        // tested too.
        Assert.True(taken.Count >= 8, $"only {taken.Count} waypoints taken");
        for (int i = 0; i < taken.Count; i++) Assert.Equal(Patrol[i % 6], taken[i]);
        // The lower z limit is 0 and not the patrol's minimum of 1, because the path includes the
        // approach from the starting point.
        foreach (var p in path)
            Assert.True(p.X >= -3.001f && p.X <= -1.499f && p.Z >= 0f - 0.001f && p.Z <= 4.001f && MathF.Abs(p.Y) < 1e-4f, $"the machine left its run at {p}");
    }

    [Fact]
    public void TheLaneMachineReversesAlongItsLaneAndTurnsToCross()
    {
        using var host = new HeadlessHost(4) { FrameTime = 1.0 / 60 };
        var m = Machine(host, 1.5f, 0.2f);
        // down the lane facing forward
        Assert.True(host.RunUntil(() => m.GetTargetPosition() == Patrol[1], 10));
        Assert.True(Vector3.Distance(m.transform.forward, Vector3.UnitZ) < 1e-3f);
        // back up it without turning
        host.Run(1);
        Assert.True(Vector3.Distance(m.transform.forward, Vector3.UnitZ) < 1e-3f, "it turned round to drive back");
        Assert.True(host.RunUntil(() => m.GetTargetPosition() == Patrol[2], 10));
        // The crossing is 1.5 units at speed 1.5, at least a second's drive, so after 0.2 s the
        // machine is still under way and must already have turned.
        host.Run(0.2);
        // across to the other lane: it turned to face it
        Assert.True(MathX.Angle(m.transform.forward, Vector3.UnitX) < 2f, $"facing {m.transform.forward}");
    }

    [Fact]
    public void TheLaneMachineHumsFromTheFirstFrameAfterTheAlleySoundsAreThereAndFollowsTheMasterVolume()
    {
        using var rig = new SoundRig();
        var sfx = rig.Sfx;
        var m = Machine(rig.Host, 1f, 0.3f);
        var source = m.GetAudioSource();
        rig.Step(5);
        Assert.False(source.isPlaying);
        sfx.StartCoroutine(sfx.LoadAlleyClips(Environment.THEME.STANDARD));
        // Silence is checked before each step while the clips are still loading; the single step
        // after the loop is all the machine gets to start its hum.
        for (int i = 0; i < 200 && !sfx.AreAlleyClipsLoaded(); i++)
        {
            Assert.False(source.isPlaying);
            rig.Step(1);
        }
        Assert.True(sfx.AreAlleyClipsLoaded());
        rig.Step(1);
        Assert.True(source.isPlaying);
        Assert.True(source.loop);
        Assert.Equal(1f, source.spatialBlend);
        Assert.NotNull(source.clip);
        Assert.Same(sfx.GetOilMachineClip(), source.clip);
        sfx.SetMasterVolume(0.3f);
        Assert.Equal(0.3f, source.volume, 4);
    }

    [Fact]
    public void ABallStopShowsOneOfItsGraphicsAndKeepsItsOwnWithNone()
    {
        using var host = new HeadlessHost(4);
        int id = Shader.PropertyToID("_MainTex");
        var (a, b, none) = host.Runtime.Build(() =>
        {
            var hall = new SceneObject("Hall");
            var s1 = LanePropsBuilder.BuildBallStop(hall);
            var s2 = LanePropsBuilder.BuildBallStop(hall);
            var s3 = LanePropsBuilder.BuildBallStop(hall);
            // With an empty offset list this stop has nothing to choose from, and
            // ChangeGraphicPlate must leave the plate's offset alone.
            s3.graphicPlateOffset.Clear();
            return (s1, s2, s3);
        });
        var seen = new HashSet<float>();
        // Thirty changes are enough for each offset of the strip to turn up at least once, which
        // the count after the loop requires.
        for (int i = 0; i < 30; i++)
        {
            a.ChangeGraphicPlate();
            var off = a.GetGraphicPlateMaterial()!.GetTextureOffset(id);
            Assert.Equal(0f, off.X);
            Assert.Contains(off.Y, LanePropsBuilder.BallStopOffsets);
            seen.Add(off.Y);
        }
        Assert.Equal(LanePropsBuilder.BallStopOffsets.Length, seen.Count);
        Assert.NotSame(a.GetGraphicPlateMaterial(), b.GetGraphicPlateMaterial());

        var plate = none.GetGraphicPlateMaterial()!;
        plate.SetTextureOffset(id, new Vector2(0f, 0.42f));
        none.ChangeGraphicPlate();
        Assert.Equal(new Vector2(0f, 0.42f), plate.GetTextureOffset(id));

        // The material is fetched while the stop still exists, since its offset is read after the
        // stop has been destroyed. The step in between lets the destruction run, which puts the
        // offset back to zero.
        var aPlate = a.GetGraphicPlateMaterial()!;
        SceneObject.Destroy(a.gameObject);
        host.Step();
        Assert.Equal(Vector2.Zero, aPlate.GetTextureOffset(id));
    }

    [Fact]
    public void TheStandardHallPlacesAMovingLaneMachineOnANeighbouringPairAndBallStopsWithTheirPlates()
    {
        using var host = new HeadlessHost(4);
        Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
        GameScenes.RegisterAll(host.Runtime);
        host.Runtime.Scenes.Load(Constants.STANDARD_SCENE_NAME);
        var hall = (EnvironmentStandard)Environment.instance!;
        var machine = hall.GetLaneMachine()!;
        host.Run(2);
        var xs = EnvironmentStandard._ballStopXPositions;
        // IndexOf compares the floats exactly and gives -1 for a place not in the table, which
        // fails here as well. Indices 2 and 3 are not allowed for the machine.
        Assert.Contains(Array.IndexOf(xs, machine.transform.position.X), new[] { 0, 1, 4, 5 });
        Assert.True(machine.transform.position.Z > 0.5f, "the lane machine is not moving");
        Assert.InRange(hall.GetBallStops().Count, 1, EnvironmentStandard.MAX_BALLSTOPS);
        foreach (var stop in hall.GetBallStops())
        {
            Assert.Contains(stop.transform.position.X, xs);
            Assert.Contains(stop.GetGraphicPlateMaterial()!.GetTextureOffset(Shader.PropertyToID("_MainTex")).Y, LanePropsBuilder.BallStopOffsets);
        }
    }
}
