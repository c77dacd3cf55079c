namespace Tenpin.Core;

/// <summary>
/// The standard replay film in three takes, each from its own fixed view: the ball's run into the pins
/// at full speed from low behind it, the hit from the side of the deck at half speed, then the hit once
/// more from low on the left at a third, the pins flying into the curtain. A shot's capture runs on to
/// its end some four seconds after the hit when the pins settle soon, so the takes end about three
/// seconds before it.
/// </summary>
public static class ReplayTakes
{
    public static IEnumerable<ReplayInfo> Standard() => new[]
    {
        new ReplayInfo
        {
            ballZPosition = LaneGeometry.HeadPinZ - 4f, cameraState = CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_3,
            skipNumFrames = 0, endFrameOffset = 150, endFrameOffsetNoPinsweeper = 160,
        },
        new ReplayInfo
        {
            ballZPosition = LaneGeometry.HeadPinZ - 1.2f, cameraState = CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_1,
            skipNumFrames = 1, endFrameOffset = 150, endFrameOffsetNoPinsweeper = 160,
        },
        new ReplayInfo
        {
            ballZPosition = LaneGeometry.HeadPinZ - 0.5f, cameraState = CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_2,
            skipNumFrames = 2, endFrameOffset = 160, endFrameOffsetNoPinsweeper = 170,
        },
    };
}
