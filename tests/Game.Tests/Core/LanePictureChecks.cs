using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// What a picture of the lane must show where the camera projects the things on it: the ball's blue
/// cover round its centre, white pins at their spots, warm maple on the boards. A frame drawn mirrored,
/// without pins or with a black lane puts the wrong colours there.
/// </summary>
public static class LanePictureChecks
{
    private const float PinBellyRadius = 0.06f;

    /// <summary>The ball's cover over most of the disc of half its radius round its centre (the finger holes and glints are the rest).</summary>
    public static void ExpectBall(this Picture shot, Camera camera, Vector3 centre, float share = 0.5f) =>
        shot.Expect("the ball's blue cover", shot.Project(camera, centre), 0.5f * Picture.ScreenRadius(camera, centre, LaneGeometry.BallRadius), Picture.Blue, share);

    /// <summary>A white pin body half way up a pin standing on <paramref name="spot"/> (the pin's foot on the deck).</summary>
    public static void ExpectPin(this Picture shot, Camera camera, Vector3 spot, string which)
    {
        var belly = spot + Vector3.UnitY * (0.45f * LaneGeometry.PinHeight);
        shot.Expect($"a white pin on the {which} spot", shot.Project(camera, belly), 0.3f * Picture.ScreenRadius(camera, belly, PinBellyRadius), Picture.Light);
    }

    /// <summary>Warm maple round a point on the boards (or where the camera sees the boards through it).</summary>
    public static void ExpectMaple(this Picture shot, Camera camera, Vector3 point, string where) =>
        shot.Expect($"warm maple {where}", shot.Project(camera, point), 3f, Picture.Warm);

    /// <summary>The boards on the ball's own line, a few ball widths nearer the middle of the lane.</summary>
    public static void ExpectMapleBeside(this Picture shot, Camera camera, Vector3 ball)
    {
        float toMiddle = ball.X > 0f ? -1f : 1f;
        shot.ExpectMaple(camera, new Vector3(ball.X + toMiddle * 2.5f * LaneGeometry.BallRadius, 0f, ball.Z), "beside the ball");
    }
}
