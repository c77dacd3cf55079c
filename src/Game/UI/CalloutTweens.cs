/*
 * Holds what the shot callouts share: tunable durations, the pictures found under this object,
 * easing curves, sound and particle services, and the factories that hand out the routines. Awake
 * has to run first, since it finds the services and parts and works out the reciprocals that the
 * routines multiply by. A caller takes an enumerator from a factory and runs it as a coroutine;
 * the routine keeps _isCalloutPlaying true while it plays, and IsCalloutPlaying() reports that.
 * End() is the way back to the HUD, which then hides the callouts.
 */
using System.Collections;
using System.Numerics;
using PT = Tenpin.Effects.ParticleEffectsManager.PARTICLE_TYPE;
using Tenpin.Audio;
using Tenpin.Effects;
using Tenpin.InGame;

namespace Tenpin.UI;

/// <summary>
/// The shot callouts of the HUD, on its child "Callouts": seventeen hand-written routines (a run of 1 to
/// 12 strikes, spare, split, miss, gutter and the perfect game) that move their pictures once a frame from
/// their own clock, with the stingers, the announcer and the particle burst of each. The HUD panel shows
/// a callout's pictures and starts the routine a factory here returns; the game waits while one plays.
/// </summary>
public partial class CalloutTweens : Component
{
    /// <summary>
    /// Optional: PlaceStrikeBurst and StrikeRoutine both test for null, and a strike plays without
    /// the burst.
    /// </summary>
    public SceneObject? strikeBurst;
    /// <summary>
    /// Multiplies D, so 0.5 with a callout of 1.5 s gives a burst of 0.75 s.
    /// </summary>
    public float strikeBurstDurationFactor = 1f;
    public float strikeBurstScaleFactor = 1f;
    /// <summary>
    /// How far the burst flies along its own forward direction, eased by S2.
    /// </summary>
    public float strikeBurstTranslateDistance = 100f;
    /// <summary>
    /// Added to the camera's position along the world axes; the camera's rotation does not turn it.
    /// </summary>
    public Vector3 strikeBurstCameraRelativeStartPosition = new(0f, 10f, 100f);
    public Vector3 strikeBurstForwardOffset = Vector3.Zero;
    /// <summary>
    /// Set both durations before Awake. The reciprocals are worked out there once, while D and T
    /// read these fields live, so a later change would put the two out of step.
    /// </summary>
    public float _calloutDuration = 1.5f;
    /// <summary>
    /// Exits are counted back from the end, the longest by 2T, so T should stay below half the
    /// callout: 1.5 - 2 * 0.2 starts the exit at 1.1 s.
    /// </summary>
    public float _transitionDuration = 0.2f;

    private float _oneOverCalloutDuration, _oneOverTransitionDuration, _oneOverCalloutMinusTransition;
    /// <summary>
    /// Shared by the routines, which set it on their first step and clear it on their last.
    /// </summary>
    private bool _isCalloutPlaying;
    private Transform? _particlesCameraTransform;

    private CalloutPart _gutterIcon = None, _gutterText = None;
    private CalloutPart _missTopLine = None, _missBottomLine = None, _missIcon = None, _missText = None;
    /// <summary>
    /// Resting places: the miss routine derives both off-screen ends from them by adding or
    /// subtracting the screen width.
    /// </summary>
    private Vector3 _missTopLinePosition, _missBottomLinePosition, _missIconPosition;
    private CalloutPart _splitIcon = None, _splitArrowLeft = None, _splitArrowRight = None, _splitTextImage = None;
    private Vector3 _splitArrowLeftPosition, _splitArrowRightPosition;
    private CalloutPart _spareIcon = None, _spareSlash = None, _spareText = None;
    private CalloutPart _strikeIcon = None, _strikeLightning = None, _strikeText = None;
    private CalloutPart _doubleIcon = None, _doubleLightning0 = None, _doubleLightning1 = None, _doubleText = None;
    private Ghost _turkey = Ghost.Empty, _clover = Ghost.Empty, _acesHigh = Ghost.Empty, _dirtyDozen = Ghost.Empty, _perfectGame = Ghost.Empty, _goldenTurkey = Ghost.Empty;
    private CalloutPart _highFiveHand0 = None, _highFiveHand1 = None, _highFiveText = None, _highFiveTextClone = None;
    /// <summary>
    /// Filled by AllUnder, so element 0 is the container and the stars start at index 1.
    /// </summary>
    private CalloutPart[] _highFiveStars = Array.Empty<CalloutPart>(), _goldenTurkeyStars = Array.Empty<CalloutPart>(), _perfectGameStars = Array.Empty<CalloutPart>();
    private CalloutPart[] _sixPackCans = Array.Empty<CalloutPart>();
    private CalloutPart _sixPackText = None, _sixPackTextClone = None;
    private CalloutPart _luckySevenFrame = None, _luckySevenFrameClone = None, _luckySevenText = None, _luckySevenTextClone = None;
    private CalloutPart[] _luckySevens = Array.Empty<CalloutPart>();
    /// <summary>
    /// Runs parallel to _luckySevens, container included: the same index means the same rectangle
    /// in both.
    /// </summary>
    private Vector3[] _luckySevenPositions = Array.Empty<Vector3>();
    private CalloutPart _octopusIconLeft = None, _octopusIconRight = None, _octopusText = None, _octopusTextClone = None;
    private CalloutPart[] _dimeBag = Array.Empty<CalloutPart>();
    private CalloutPart[] _dimeBagCoins = Array.Empty<CalloutPart>();
    private Vector3[] _dimeBagOriginalScales = Array.Empty<Vector3>();
    private Vector3[] _dimeBagCoinPositions = Array.Empty<Vector3>();
    private float _oneOverDimeCoinLength = 1f;
    private CalloutPart _dimeBagText = None, _dimeBagTextClone = None;

    /// <summary>
    /// One shared part around no rectangle. Fields start with it so that they hold an object, not
    /// null, before FindParts runs.
    /// </summary>
    private static readonly CalloutPart None = new(null);

    /// <summary>The four parts of a pop-and-ghost callout: the picture and its clone, the word and its clone.</summary>
    private sealed record Ghost(CalloutPart Image, CalloutPart ImageClone, CalloutPart Text, CalloutPart TextClone)
    {
        public static readonly Ghost Empty = new(None, None, None, None);
    }

    private float D => _calloutDuration;
    private float T => _transitionDuration;

    protected override void Awake()
    {
        _sfx = Instances<SFXManager>.Require(this);
        _particles = Instances<ParticleEffectsManager>.Require(this);
        _particlesCameraTransform = SceneObject.Find("GameAssets/ParticlesCamera")?.transform;
        // Needs the camera found just above. The returned start is not used here; the call is made
        // to bring the burst to scale 0 before the first strike.
        PlaceStrikeBurst();
        FindParts();
        // a duration of zero or less would divide by zero: the smallest positive one takes its place
        if (!(_calloutDuration > 0f)) _calloutDuration = float.Epsilon;
        // Written as "not greater than zero" so that NaN is replaced too, which a test for <= 0
        // would let through. Both checks must come before the reciprocals.
        if (!(_transitionDuration > 0f)) _transitionDuration = float.Epsilon;
        _oneOverCalloutDuration = 1f / _calloutDuration;
        _oneOverTransitionDuration = 1f / _transitionDuration;
        // Used by H, whose progress runs from T to D: with 1.5 and 0.2 this is 1 / 1.3, so t =
        // 0.85 gives 0.5. It needs the two durations to differ.
        _oneOverCalloutMinusTransition = 1f / (_calloutDuration - _transitionDuration);
    }

    /// <summary>
    /// The path is relative to this object. If it is not found, the whole chain yields null and the
    /// caller still gets a CalloutPart, built around null.
    /// </summary>
    private CalloutPart Part(string path, bool groupBelow = false) =>
        new(transform.Find(path)?.gameObject.GetComponent<RectTransform>(), groupBelow);

    /// <summary>The container and every rectangle under it, the container first.</summary>
    private CalloutPart[] AllUnder(string path)
    {
        var container = transform.Find(path)?.gameObject;
        if (container is null) return Array.Empty<CalloutPart>();
        // The argument true includes inactive children, so pictures that are hidden when Awake
        // runs are found as well.
        return container.GetComponentsInChildren<RectTransform>(true).Select(r => new CalloutPart(r)).ToArray();
    }

    /// <summary>
    /// GhostParts("Turkey") looks up Turkey/Image, Turkey/ImageClone, Turkey/Text and
    /// Turkey/TextClone; the names have to match the scene's children exactly.
    /// </summary>
    private Ghost GhostParts(string name, string image = "Image", string clone = "ImageClone") =>
        new(Part(name + "/" + image), Part(name + "/" + clone), Part(name + "/Text"), Part(name + "/TextClone"));

    /// <summary>
    /// Each list of positions or scales is read from parts assigned just before it, so a part has
    /// to be looked up ahead of the values taken from it.
    /// </summary>
    private void FindParts()
    {
        (_gutterIcon, _gutterText) = (Part("Gutter/Icon"), Part("Gutter/Text"));
        (_missTopLine, _missBottomLine, _missIcon, _missText) = (Part("Miss/TopLine"), Part("Miss/BottomLine"), Part("Miss/Icon"), Part("Miss/Text"));
        (_missTopLinePosition, _missBottomLinePosition, _missIconPosition) = (_missTopLine.home, _missBottomLine.home, _missIcon.home);
        (_splitIcon, _splitArrowLeft, _splitArrowRight, _splitTextImage) = (Part("Split/Icon"), Part("Split/ArrowLeft"), Part("Split/ArrowRight"), Part("Split/Text"));
        (_splitArrowLeftPosition, _splitArrowRightPosition) = (_splitArrowLeft.localHome, _splitArrowRight.localHome);
        (_spareIcon, _spareSlash, _spareText) = (Part("Spare/Icon", groupBelow: true), Part("Spare/Slash"), Part("Spare/Text"));
        (_strikeIcon, _strikeLightning, _strikeText) = (Part("Strike/Icon"), Part("Strike/Lightning"), Part("Strike/Text"));
        (_doubleIcon, _doubleLightning0, _doubleLightning1, _doubleText) =
            (Part("Double/Icon"), Part("Double/Lightning"), Part("Double/LightningDouble"), Part("Double/Text"));
        _turkey = GhostParts("Turkey");
        _clover = GhostParts("Clover");
        _highFiveHand0 = Part("HighFive/Hand_White");
        _highFiveHand1 = Part("HighFive/Hand_Blue");
        _highFiveStars = AllUnder("HighFive/Stars");
        (_highFiveText, _highFiveTextClone) = (Part("HighFive/Text"), Part("HighFive/TextClone"));
        _sixPackCans = AllUnder("SixPack/Cans");
        (_sixPackText, _sixPackTextClone) = (Part("SixPack/Text"), Part("SixPack/TextClone"));
        (_luckySevenFrame, _luckySevenFrameClone) = (Part("LuckySeven/Frame"), Part("LuckySeven/FrameClone"));
        (_luckySevenText, _luckySevenTextClone) = (Part("LuckySeven/Text"), Part("LuckySeven/TextClone"));
        _luckySevens = AllUnder("LuckySeven/Sevens");
        _luckySevenPositions = _luckySevens.Select(p => p.localHome).ToArray();
        (_octopusIconLeft, _octopusIconRight) = (Part("Octopus/Image/TentaclesLeft"), Part("Octopus/Image/TentaclesRight"));
        (_octopusText, _octopusTextClone) = (Part("Octopus/Text"), Part("Octopus/TextClone"));
        _goldenTurkey = GhostParts("GoldenTurkey");
        _goldenTurkeyStars = AllUnder("GoldenTurkey/Stars");
        _dimeBag = new[] { Part("DimeBag/BagBack"), Part("DimeBag/BagFront") };
        // Same order as _dimeBag: index 0 is the back of the bag and 1 the front.
        _dimeBagOriginalScales = _dimeBag.Select(p => p.originalScale).ToArray();
        _dimeBagCoins = AllUnder("DimeBag/Coins");
        _dimeBagCoinPositions = _dimeBagCoins.Select(p => p.home).ToArray();
        // The count includes the container, so a container with ten rectangles under it gives 1 /
        // 11. An empty list gives 1 and avoids dividing by zero.
        _oneOverDimeCoinLength = _dimeBagCoins.Length > 0 ? 1f / _dimeBagCoins.Length : 1f;
        (_dimeBagText, _dimeBagTextClone) = (Part("DimeBag/Text"), Part("DimeBag/TextClone"));
        _acesHigh = GhostParts("AcesHigh");
        _dirtyDozen = GhostParts("DirtyDozen");
        _perfectGame = GhostParts("PerfectGame");
        _perfectGameStars = AllUnder("PerfectGame/Stars");
    }

    /// <summary>
    /// Turns true when a routine takes its first step, not when a factory is called, and a routine
    /// has to run to its end to turn it false again.
    /// </summary>
    public bool IsCalloutPlaying() => _isCalloutPlaying;

    // ---- easing ----

    public static float S2(float x) => MathS.Sinerp(0f, 1f, MathS.Sinerp(0f, 1f, x));
    /// <summary>
    /// The first eased value is fed back in as progress, which strengthens the curve. The split
    /// arrows and the miss pictures slide in on S2 and out on this one.
    /// </summary>
    public static float C2(float x) => MathS.Coserp(0f, 1f, MathS.Coserp(0f, 1f, x));
    /// <summary>
    /// Drives the pops. Nested as B(B(x)) it exaggerates them for the lightnings, and with x
    /// falling from 1 to 0 it undoes a pop.
    /// </summary>
    public static float B(float x) => MathS.Berp(0f, 1f, x);

    /// <summary>The hold of a popped picture: 1 after the entry, a dip and a swell, then down to 0 at the end.</summary>
    private float H(float t) => B(MathS.Coserp(1f, 0f, MathS.Coserp(0f, 1f, (t - T) * _oneOverCalloutMinusTransition)));

    // ---- services ----

    // the first scene's sounds and the boot assets' particles, which outlive the HUD
    private SFXManager _sfx = null!;
    private ParticleEffectsManager _particles = null!;

    /// <summary>
    /// Without the particles camera no burst is played, and the callout carries on.
    /// </summary>
    private void Burst(PT type)
    {
        if (_particlesCameraTransform is { } camera) _particles.PlayParticleType(type, 1f, camera, true);
    }

    /// <summary>
    /// Called after the flag is cleared, so IsCalloutPlaying() is already false when the HUD hides
    /// the callouts. Without a HUD controller it does nothing.
    /// </summary>
    private static void End()
    {
        GameHudController.instance?.HideShotCallouts();
    }

    /// <summary>The strike burst back at its start, far in front of the particles camera and facing it, at scale 0.</summary>
    private Vector3 PlaceStrikeBurst()
    {
        // With either one missing nothing is moved, and the caller gets Zero in place of a start.
        if (strikeBurst is null || _particlesCameraTransform is null) return Vector3.Zero;
        var origin = _particlesCameraTransform.position;
        var start = origin + strikeBurstCameraRelativeStartPosition;
        strikeBurst.transform.localScale = Vector3.Zero;
        strikeBurst.transform.position = start;
        // Has to follow the move, because the direction is worked out from the current position.
        // StrikeRoutine flies the burst along this direction: by default the start is about 100.5
        // units from the camera and the flight is 100, so it stops just short.
        strikeBurst.transform.LookAt(origin + strikeBurstForwardOffset);
        return start;
    }

    // ---- the star twinkle ----

    public IEnumerator TweenStars(CalloutPart[] stars)
    {
        // Element 0 is the container and is left alone, so n counts the stars alone; Max keeps n
        // at 0 for an empty array.
        int n = Math.Max(0, stars.Length - 1);
        var delays = new float[n];
        var durations = new float[n];
        for (int i = 0; i < n; i++)
        {
            delays[i] = 0.25f * D * Rand.value;
            // With Rand.value from 0 to 1, a star waits at most 0.25D and twinkles for 0.25D to
            // 0.75D. The longest case adds up to D, so every twinkle fits in the callout.
            durations[i] = 0.25f * D + 0.5f * D * Rand.value;
        }
        float t = 0f;
        yield return null;
        while (true)
        {
            float t0 = t;
            t += Time.deltaTime;
            for (int i = 0; i < n; i++)
            {
                // The end is tested on t0, so a star gets one draw at or past the end of its
                // twinkle and is not left part-way down.
                if (!(t > delays[i] && t0 < delays[i] + durations[i])) continue;
                float u = (t - delays[i]) / durations[i];
                // Up in the first half and down in the second: u = 0.25 gives S2(0.5), u = 0.75
                // gives C2(0.5), and u = 1 gives C2(0).
                stars[i + 1].Scale(u < 0.5f ? S2(2f * u) : C2(1f - 2f * (u - 0.5f)));
            }
            if (t > D) break;
            yield return null;
        }
        yield return null;
    }

    // ---- factories ----

    public IEnumerator Strike() => StrikeRoutine();
    public IEnumerator Double() => DoubleRoutine();
    /// <summary>
    /// From here to PerfectGame one shared routine serves every callout, and the GhostKind tells it
    /// which to play.
    /// </summary>
    public IEnumerator Turkey() => GhostRoutine(GhostKind.Turkey);
    public IEnumerator Clover() => GhostRoutine(GhostKind.Clover);
    public IEnumerator HighFive() => GhostRoutine(GhostKind.HighFive);
    public IEnumerator SixPack() => GhostRoutine(GhostKind.SixPack);
    public IEnumerator LuckySeven() => GhostRoutine(GhostKind.LuckySeven);
    public IEnumerator Octopus() => GhostRoutine(GhostKind.Octopus);
    public IEnumerator GoldenTurkey() => GhostRoutine(GhostKind.GoldenTurkey);
    public IEnumerator DimeBag() => GhostRoutine(GhostKind.DimeBag);
    public IEnumerator AcesHigh() => GhostRoutine(GhostKind.AcesHigh);
    public IEnumerator DirtyDozen() => GhostRoutine(GhostKind.DirtyDozen);
    public IEnumerator PerfectGame() => GhostRoutine(GhostKind.PerfectGame);
    public IEnumerator Spare() => SpareRoutine();
    public IEnumerator Split() => SplitRoutine();
    public IEnumerator Miss() => MissRoutine();
    public IEnumerator Gutter() => GutterRoutine();
}
