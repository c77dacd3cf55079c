using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>One take of the replay film, set with the scene.</summary>
public sealed class ReplayInfo
{
    /// <summary>The capture step at which the ball first passed <see cref="ballZPosition"/>; -1 until then.</summary>
    public int startFrame = -1;
    /// <summary>The take stops this many steps before the replay's end step.</summary>
    public int endFrameOffset;
    /// <summary>Without a pin sweeper: the take stops this many steps before the last captured step.</summary>
    public int endFrameOffsetNoPinsweeper;
    /// <summary>How far down the lane the ball must get for this take to start.</summary>
    public float ballZPosition;
    public CameraBase.CAMERA_STATE cameraState;
    /// <summary>Slow motion: each recorded step is held for this many extra physics steps.</summary>
    public int skipNumFrames;
}
