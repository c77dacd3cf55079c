using System.Numerics;
using Tenpin.Props;

namespace Tenpin.Alleys;

/// <summary>
/// The candy garden's root. Its sun, light rays, gummy bears and swirl lollipops queue a cheerful
/// reaction at a strike and a sad one at a miss or a gutter ball, and play it when the next shot
/// begins; while the player holds the ball the bears watch it.
/// </summary>
public class EnvironmentCandy : Environment
{
    public enum WAITING_ANIM_TYPE
    {
        NONE = 0,
        NEGATIVE = 1,
        POSITIVE = 2,
    }

    public const string GARDEN = "Environment/Candy_Garden_GROUP";
    public const string TURN_LIGHT = GARDEN + "/alley_candy_turn_02_light/light_pop_ON_glow_GEO";
    public const string SUN = GARDEN + "/alley_candy_sun";
    public const string LIGHT_RAYS = GARDEN + "/VFX_light_ray";

    /// <summary>The candy garden's own registration, beside the alley root's.</summary>
    public new static EnvironmentCandy? instance => Instances<EnvironmentCandy>.Get();

    private WAITING_ANIM_TYPE _waitingAnimType = WAITING_ANIM_TYPE.NONE;
    /// <summary>Where the chocolate fountain sounds from (design time).</summary>
    public Transform? chocolateFountainSFXPosition;
    private CandySun? _candySun, _candySunLightRays;
    private List<GummyBear> _gummyBears = new();
    private List<SwirlLollipop> _swirlLollipops = new();

    protected override void Awake()
    {
        base.Awake();
        Instances<EnvironmentCandy>.Set(this);
        Messages.Listen<BallPickedUp>(OnBallPickedUp);
        Messages.Listen<GestureEnded>(OnGestureEnded);
        Messages.Listen<BallReleased>(OnBallReleased);
        if (FindObject(TURN_LIGHT) is { } light) _turnLight1 = light.GetComponentsInChildren<MeshRenderer>(true);
        _candySun = FindObject(SUN)?.GetComponent<CandySun>();
        _candySunLightRays = FindObject(LIGHT_RAYS)?.GetComponent<CandySun>();
        _gummyBears = Tagged<GummyBear>(Constants.GUMMY_BEAR);
        _swirlLollipops = Tagged<SwirlLollipop>(Constants.SWIRL_LOLLIPOP);
        FindBumperMeshes();
        ReactToShots(TriggerPositiveAnimations, TriggerNegativeAnimations, PlayWaitingAnimations);
    }

    // the gummy bears watch the player's ball in a candy game (never in the tutorial, played in the standard hall)
    private static bool InCandyGame => !PlayState.IsTutorial && PlayState.Theme == THEME.CANDY;
    private void OnBallPickedUp(BallPickedUp _)
    {
        if (InCandyGame) GummyBears_FollowBall();
    }
    private void OnGestureEnded(GestureEnded _)
    {
        if (InCandyGame) GummyBears_Idle(false);
    }
    private void OnBallReleased(BallReleased _)
    {
        if (InCandyGame) TriggerIdleAnimations(false);
    }

    /// <summary>Every decoration of a kind on the objects of a tag, the garden's own among them while it is still being built.</summary>
    private List<T> Tagged<T>(string tag) where T : class
    {
        var found = new List<T>();
        foreach (var o in SceneObject.FindGameObjectsWithTag(tag))
            if (o.GetComponent<T>() is { } c && !found.Contains(c)) found.Add(c);
        foreach (var c in GetComponentsInChildren<T>(true))
            if (c is Component k && k.CompareTag(tag) && !found.Contains(c)) found.Add(c);
        return found;
    }

    protected override void OnDestroy()
    {
        Messages.Unlisten<BallPickedUp>(OnBallPickedUp);
        Messages.Unlisten<GestureEnded>(OnGestureEnded);
        Messages.Unlisten<BallReleased>(OnBallReleased);
        Instances<EnvironmentCandy>.Clear(this);
        base.OnDestroy();
    }

    public WAITING_ANIM_TYPE GetWaitingAnimType() => _waitingAnimType;

    public Vector3 GetChocolateFountainSFXPosition() => chocolateFountainSFXPosition?.position ?? transform.position;

    public void TriggerPositiveAnimations() => Queue(WAITING_ANIM_TYPE.POSITIVE);
    public void TriggerNegativeAnimations() => Queue(WAITING_ANIM_TYPE.NEGATIVE);

    private void Queue(WAITING_ANIM_TYPE type)
    {
        GummyBears_Idle(false);
        CandySun_Idle();
        _waitingAnimType = type;
    }

    /// <summary>At the next shot: the queued reaction plays, or everything idles; the queue empties.</summary>
    public void PlayWaitingAnimations()
    {
        switch (_waitingAnimType)
        {
            case WAITING_ANIM_TYPE.POSITIVE:
                CandySun_Positive();
                GummyBears_Excited();
                SwirlLollipops_Celebration();
                break;
            case WAITING_ANIM_TYPE.NEGATIVE:
                CandySun_Negative();
                GummyBears_Disappointed();
                break;
            default:
                CandySun_Idle();
                GummyBears_Idle(true);
                SwirlLollipops_Idle();
                break;
        }
        _waitingAnimType = WAITING_ANIM_TYPE.NONE;
    }

    public void TriggerIdleAnimations(bool forceIdle)
    {
        GummyBears_Idle(forceIdle);
        CandySun_Idle();
    }

    public void GummyBears_FollowBall()
    {
        foreach (var bear in _gummyBears) if (bear) bear.FollowBall();
    }

    public void GummyBears_Idle(bool forceIdle)
    {
        foreach (var bear in _gummyBears)
        {
            if (!bear) continue;
            if (bear.IsNegativeReaction()) bear.PlayIdle();
            var state = bear.GetState();
            if (forceIdle || (state != EnvironmentAnimator.STATE.IDLE && state != EnvironmentAnimator.STATE.FOLLOW_BALL)) bear.PlayIdle();
        }
    }

    public void GummyBears_Excited()
    {
        foreach (var bear in _gummyBears) if (bear) bear.PlayPositive();
    }

    public void GummyBears_Disappointed()
    {
        foreach (var bear in _gummyBears) if (bear) bear.PlayNegative();
    }

    public void CandySun_Idle() => Suns(s => s.PlayIdle());
    public void CandySun_Positive() => Suns(s => s.PlayPositive());
    public void CandySun_Negative() => Suns(s => s.PlayNegative());

    private void Suns(Action<CandySun> reaction)
    {
        if (_candySun) reaction(_candySun!);
        if (_candySunLightRays) reaction(_candySunLightRays!);
    }

    public void SwirlLollipops_Celebration()
    {
        foreach (var pop in _swirlLollipops) if (pop) pop.PlayPositive();
    }

    public void SwirlLollipops_Idle()
    {
        foreach (var pop in _swirlLollipops) if (pop) pop.PlayIdle();
    }

    public override void BumpersAnimateUp() => ShowBumperMeshes(true);
    public override void BumpersAnimateDown() => ShowBumperMeshes(false);

    public CandySun? GetSun() => _candySun;
    public CandySun? GetLightRays() => _candySunLightRays;
    public IReadOnlyList<GummyBear> GetGummyBears() => _gummyBears;
    public IReadOnlyList<SwirlLollipop> GetSwirlLollipops() => _swirlLollipops;
}
