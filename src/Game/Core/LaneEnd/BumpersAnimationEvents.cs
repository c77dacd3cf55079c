namespace Tenpin.Core;

/// <summary>On the bumpers' animator: the lowering clip's "TurnOffUprights" event reaches the bumpers.</summary>
public class BumpersAnimationEvents : Component
{
    private Bumpers? _bumpers;

    protected override void Awake() => _bumpers = GetComponentInParent<Bumpers>();

    [Message]
    public void TurnOffUprights() => _bumpers?.TurnOffUprights();
}
