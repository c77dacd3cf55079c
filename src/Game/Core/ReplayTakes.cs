namespace Tenpin;

/// <summary>
/// The standard replay film: the ball into the pins from low at the side at half speed, then the deck from
/// above at a third. A shot's capture runs on to its end some ten seconds after the hit, so the takes end
/// that far before it: about two and a half and two seconds after the ball reaches the pins.
/// </summary>
public static class ReplayTakes
{
    public static IEnumerable<ReplayInfo> Standard() => new[]
    {
        new ReplayInfo
        {
            ballZPosition = LaneLooks.HeadPinZ - 4f, cameraState = CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_1,
            skipNumFrames = 1, endFrameOffset = 420, endFrameOffsetNoPinsweeper = 430,
        },
        new ReplayInfo
        {
            ballZPosition = LaneLooks.HeadPinZ - 0.6f, cameraState = CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_3,
            skipNumFrames = 2, endFrameOffset = 470, endFrameOffsetNoPinsweeper = 480,
        },
    };
}
