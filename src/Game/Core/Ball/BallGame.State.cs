namespace Tenpin.Core;

/// <summary>The ball in play.</summary>
public partial class BallGame : Ball
{
    public enum BALL_STATE
    {
        /// <summary>At rest, or just released.</summary>
        DEFAULT = 0,
        /// <summary>Held on the lane.</summary>
        PICKUP = 1,
        /// <summary>Pulled back.</summary>
        PULLBACK = 2,
        /// <summary>Launched.</summary>
        THROWN = 3,
    }
}
