namespace Tenpin;

/// <summary>
/// The standard replay film, from low at the side of the deck: the ball into the pins at half speed, then
/// the hit once more at a third. A shot's capture runs on to its end some four seconds after the hit when
/// the pins settle soon, so the takes end about two and a half and three seconds before it.
/// </summary>
public static class ReplayTakes
{
    public static IEnumerable<ReplayInfo> Standard() => new[]
    {
        new ReplayInfo
        {
            ballZPosition = LaneLooks.HeadPinZ - 4f, cameraState = CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_1,
            skipNumFrames = 1, endFrameOffset = 130, endFrameOffsetNoPinsweeper = 140,
        },
        new ReplayInfo
        {
            ballZPosition = LaneLooks.HeadPinZ - 0.6f, cameraState = CameraBase.CAMERA_STATE.BALL_THROWN_REPLAY_1,
            skipNumFrames = 2, endFrameOffset = 150, endFrameOffsetNoPinsweeper = 160,
        },
    };
}
