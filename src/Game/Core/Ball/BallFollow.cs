using System.Collections;
using System.Numerics;

namespace Tenpin.Core;

/// <summary>A node that travels with the ball, without its rotation, for objects that follow the ball.</summary>
public class BallFollow : Component
{
    private Transform? _target;
    // the balls manager the node hangs under
    private BallsManager _balls = null!;

    protected override void Awake() => _balls = Instances<BallsManager>.Require(this);

    protected override void Start() => FindTarget();

    private void FindTarget() => _target = _balls.GetBallTransform();

    protected override void Update()
    {
        if (_target is null || !_target.gameObject) FindTarget();
        if (_target is not null && _target.gameObject) transform.position = _target.position;
    }
}
