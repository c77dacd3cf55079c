namespace Tenpin.Core;

/// <summary>Base of the game's cameras.</summary>
public partial class CameraBase : Component
{
    /// <summary>The views a camera can be in.</summary>
    public enum CAMERA_STATE
    {
        BALL_PICKUP_1 = 0,
        BALL_PICKUP_2 = 1,
        BALL_PICKUP_3 = 2,
        BALL_THROWN = 3,
        BALL_ENTER_PIT = 4,
        BALL_EXIT_PIT = 5,
        BALL_THROWN_REPLAY_1 = 6,
        BALL_THROWN_REPLAY_2 = 7,
        BALL_THROWN_REPLAY_3 = 8,
        DEFAULT_FE = 9,
        GEAR = 10,
        BALL_SELECT = 11,
        PIN_SELECT = 12,
        COMMERCIAL_BREAK = 13,
        BALL_PULLBACK = 14,
        TOTAL = 15,
    }
}
