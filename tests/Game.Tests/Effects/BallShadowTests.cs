/*
 * Checks how shadows are pooled, handed out and moved under their targets, first in a small rig
 * and then in a loaded lane. ShadowPool loads the two boot scenes with a chosen shadow kind and
 * exposes the manager that comes out of them. A test takes a shadow from the ring, gives it a
 * target and steps the host, since the shadow's position is brought up to date in a step and not
 * by SetTarget. The last test follows the shadow the game itself gave its ball until the lane's
 * scenes are gone.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The pool of ball shadows, the shadow that follows its ball, and the game ball's shadow in a real game.</summary>
public class BallShadowTests
{
    /// <summary>The first scene and the boot assets with the application root set to a shadow kind.</summary>
    private sealed class ShadowPool : IDisposable
    {
        public readonly HeadlessHost Host = new(new RuntimeOptions { Seed = 4 }) { FrameTime = 1.0 / 60 };
        public readonly ShadowsAssetsManager Pool;

        /// <summary>
        /// The order matters: the boot scene supplies GameEngine.instance, the kind is set on it,
        /// and the boot assets scene then creates the manager under that kind. Setting it after the
        /// second load would come too late for the pool.
        /// </summary>
        public ShadowPool(ShadowsAssetsManager.DEBUG_SHADOW_MODE kind)
        {
            Program.AddModules(Host.Runtime, new InputModule(null, Host.Runtime));
            GameScenes.RegisterAll(Host.Runtime);
            Host.Runtime.Scenes.Load(Constants.SCENE_BOOT);
            GameEngine.instance!.ballShadow = kind;
            Host.Runtime.Scenes.Load(Constants.SCENE_BOOT_ASSETS);
            Pool = ShadowsAssetsManager.instance!;
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void WithRealTimeShadowsThePoolHandsOutNoneAndLoadsNothing()
    {
        using var rig = new ShadowPool(ShadowsAssetsManager.DEBUG_SHADOW_MODE.REALTIME);
        // One call more than the 44 slots of the other kinds, so a full turn of the ring is
        // covered.
        for (int i = 0; i < 45; i++) Assert.Null(rig.Pool.GetNextShadow());
        Assert.Empty(rig.Pool.gameObject.Children);
        Assert.Equal("", rig.Pool.shadowPrefab);
        Assert.False(rig.Host.Runtime.Assets.IsResourceLoaded(ShadowsAssetsManager.SHADOWS_PATH + ShadowsAssetsManager.shadowBlobPrefab));
        Assert.False(rig.Host.Runtime.Assets.IsResourceLoaded(ShadowsAssetsManager.SHADOWS_PATH + ShadowsAssetsManager.shadowQuadPrefab));
    }

    [Theory]
    [InlineData(ShadowsAssetsManager.DEBUG_SHADOW_MODE.BLOBSHADOW, ShadowsAssetsManager.shadowBlobPrefab)]
    [InlineData(ShadowsAssetsManager.DEBUG_SHADOW_MODE.QUAD, ShadowsAssetsManager.shadowQuadPrefab)]
    public void FortyFourHiddenShadowsAreHandedOutInARing(ShadowsAssetsManager.DEBUG_SHADOW_MODE kind, string model)
    {
        using var rig = new ShadowPool(kind);
        var slots = rig.Pool.GetShadows();
        Assert.Equal(44, slots.Count);
        Assert.All(slots, s => Assert.NotNull(s));
        // Guards against one shadow sitting in several slots, which the count of 44 would not
        // reveal.
        Assert.Equal(44, slots.Distinct().Count());
        Assert.All(slots, s => Assert.Same(rig.Pool.gameObject, s!.gameObject.parent));
        Assert.All(slots, s => Assert.False(s!.IsShown()));
        Assert.Equal(model, rig.Pool.shadowPrefab);

        // The 45th call wraps: handed[43] is the last slot, handed[44] is slot 0 again, and the
        // next index is then 1.
        var handed = Enumerable.Range(0, 45).Select(_ => rig.Pool.GetNextShadow()).ToList();
        Assert.Same(slots[0], handed[0]);
        Assert.Same(slots[43], handed[43]);
        Assert.Same(slots[0], handed[44]);
        Assert.Equal(1, rig.Pool.GetNextIndex());
    }

    [Theory]
    [InlineData(ShadowsAssetsManager.DEBUG_SHADOW_MODE.BLOBSHADOW)]
    [InlineData(ShadowsAssetsManager.DEBUG_SHADOW_MODE.QUAD)]
    public void AShadowFollowsItsTargetAtItsOffsetsAndFixedHeight(ShadowsAssetsManager.DEBUG_SHADOW_MODE kind)
    {
        using var rig = new ShadowPool(kind);
        var shadow = rig.Pool.GetNextShadow()!;
        var ball = new SceneObject("ball");
        ball.transform.position = new Vector3(0.3f, 0.5f, 6f);
        shadow.SetTarget(ball.transform);
        Assert.True(shadow.IsShown());
        rig.Host.Step();
        // The ball's height of 0.5 is left out on purpose: x and z are the target's plus an
        // offset, while y is the shadow's own offset alone.
        var expected = new Vector3(0.3f + shadow.xOffset, shadow.yOffset, 6f + shadow.zOffset);
        Assert.True(Vector3.Distance(expected, shadow.transform.position) < 1e-5f, $"{shadow.transform.position}");
        Assert.True(shadow.zOffset > 0f, "the shadow falls down the lane, away from the key light");

        // a target whose x is not a number puts the shadow at x 0 and keeps the rest
        ball.transform.position = new Vector3(float.NaN, 2f, 7f);
        rig.Host.Step();
        // The expected x is a plain 0 with no xOffset, while z still follows the target to 7 plus
        // its offset.
        Assert.Equal(new Vector3(0f, shadow.yOffset, 7f + shadow.zOffset), shadow.transform.position);

        // a target that is gone is not followed: the shadow stays, shown as it was
        ball.transform.position = new Vector3(1f, 0.1f, 8f);
        rig.Host.Step();
        // Taken after a step at the new place, so a shadow that jumped to the origin or went on
        // moving after the destroy would show as a difference.
        var left = shadow.transform.position;
        SceneObject.Destroy(ball);
        rig.Host.Step(3);
        Assert.Equal(left, shadow.transform.position);
        Assert.True(shadow.IsShown());
        // Hiding takes an explicit null target; the loss of the target above did not do it.
        shadow.SetTarget(null);
        Assert.False(shadow.IsShown());
    }

    [Fact]
    public void TheGameBallsPoolShadowFollowsItAndGoesWithItWhilePinsKeepTheirOwn()
    {
        using var lane = new LaneFixture(1, 3);
        var ball = lane.Ball;
        // The ball carries no shadow of its own, unlike the pins, so the one found below must come
        // from the pool.
        Assert.Null(ball.GetComponentInChildren<BlobShadow>(true));
        Assert.NotNull(lane.Pins.GetPin(0)!.GetComponentInChildren<BlobShadow>(true));
        var shadow = ball.GetShadow()!;
        Assert.NotNull(shadow);
        Assert.Same(ShadowsAssetsManager.instance!.gameObject, shadow.gameObject.parent);
        Assert.True(shadow.IsShown());
        Assert.Same(ball.GetTransform(), shadow.GetTarget());
        lane.Balls.SetBallPosition(new Vector3(0.2f, LaneGeometry.BallRadius, 3f));
        // Placing the ball does not move the shadow by itself; the steps let it catch up before
        // its position is read.
        lane.Host.Step(2);
        var p = shadow.transform.position;
        Assert.Equal(0.2f + shadow.xOffset, p.X, 4);
        Assert.Equal(3f + shadow.zOffset, p.Z, 4);
        // the ball's own meshes cast no real-time shadow with a pool shadow under them
        Assert.All(ball.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(ShadowCastingMode.Off, r.shadowCastingMode));

        // the game's scenes go: the ball is destroyed and its shadow no longer drawn
        lane.Loader.LoadFE();
        Assert.True(lane.Host.RunUntil(() => lane.State.gameState == GameStateManager.GAME_STATE.FE, 10));
        // A destroyed object converts to false though the reference is still held, so this tests
        // its life and not for null.
        Assert.False(ball);
        // Here the shadow is hidden and its target cleared, unlike a shadow whose target was
        // merely destroyed, which stays shown.
        Assert.False(shadow.IsShown());
        Assert.Null(shadow.GetTarget());
    }
}
