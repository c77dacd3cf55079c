using System.Numerics;

namespace Tenpin.Core;

/// <summary>One view of a camera rig: where it stands, where it looks, its field of view and easing.</summary>
public sealed class CameraStateInfo
{
    public string name = "";
    public CameraBase.CAMERA_STATE state;
    /// <summary>Second easing rate, per second.</summary>
    public float speed = 4f;
    /// <summary>First easing rate, per second.</summary>
    public float acceleration = 4f;
    /// <summary>Seconds between an eased request and the switch.</summary>
    public float delay;
    /// <summary>Chase views: offset from the target to the chase point.</summary>
    public Vector3 targetOffsetPosition;
    /// <summary>Fixed views: the camera position; lateral-follow views: its height and depth.</summary>
    public Vector3 worldPosition;
    /// <summary>Camera rotation as Euler angles in degrees.</summary>
    public Vector3 worldRotation;
    public bool immediateFOV;
    public float fieldOfView = 38f;
}
