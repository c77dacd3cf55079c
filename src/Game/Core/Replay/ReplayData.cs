using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>One pooled snapshot of a physics body for the shot replay.</summary>
public sealed class ReplayData
{
    /// <summary>Capture step at which the snapshot was taken (0 = the first step after the launch).</summary>
    public int index;
    public Vector3 position;
    public Quaternion rotation = Quaternion.Identity;
    public bool show;
    public bool enableColliders;
    public bool rigidbodyKinematic;
}
