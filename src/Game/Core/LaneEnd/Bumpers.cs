namespace Tenpin.Core;

/// <summary>
/// The gutter bumpers of the standard hall: animates their rails up and down (the animator's bool
/// "OnOff"), plays their sound and shows or hides the upright posts. The bumpers' colliders are the
/// alley's; this is only the look and the sound.
/// </summary>
public class Bumpers : Component
{
    public const string UPRIGHT = "_upright_";
    public static readonly int ON_OFF_ID = Animator.StringToHash("OnOff");

    private Animator? _animator;
    private MeshRenderer[] _renderers = Array.Empty<MeshRenderer>();

    protected override void Awake()
    {
        _animator = GetComponentInChildren<Animator>(true);
        _renderers = GetComponentsInChildren<MeshRenderer>(true).ToArray();
    }

    public bool IsUp() => _animator is not null && _animator.GetBool(ON_OFF_ID);

    /// <summary>Raises the bumpers (with their sound, but not in the tutorial) and shows the uprights, also when they are already up.</summary>
    public void AnimateUp()
    {
        if (_animator is not null && !_animator.GetBool(ON_OFF_ID))
        {
            bool tutorial = PlayState.IsTutorial;
            if (!tutorial) Sounds.Play(SoundCue.BUMPERS_RAISE);
            _animator.SetBool(ON_OFF_ID, true);
        }
        ShowUprights(true);
    }

    /// <summary>Lowers the bumpers with their sound; the uprights stay until the animation turns them off.</summary>
    public void AnimateDown()
    {
        if (_animator is null || !_animator.GetBool(ON_OFF_ID)) return;
        Sounds.Play(SoundCue.BUMPERS_LOWER);
        _animator.SetBool(ON_OFF_ID, false);
    }

    public void TurnOffUprights() => ShowUprights(false);

    private void ShowUprights(bool show)
    {
        foreach (var r in _renderers)
            if (r && r.gameObject.name.Contains(UPRIGHT, StringComparison.Ordinal)) r.enabled = show;
    }
}
