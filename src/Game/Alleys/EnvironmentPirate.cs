using System.Collections;
using Tenpin.Audio;
using Tenpin.Props;

namespace Tenpin.Alleys;

/// <summary>
/// The pirate cave's root: a parrot and two skeletons that cheer a strike and sulk at a miss or a
/// gutter ball, a torch over the lane as its turn light, the cave's ambience, and cheaper water and no
/// skeletons on machines with little graphics memory.
/// </summary>
public class EnvironmentPirate : Environment
{
    public const string CAVE = "Environment/Alley_Theme_Pirate_Cave";
    public const string TORCH = CAVE + "/theme_pirate_turn_02_light";
    public const string TORCH_GLOW = TORCH + "/torch_ON_glow_GEO";
    public const string PARROT = CAVE + "/theme_pirate_parrot";
    public const string SKELETON_CAPTAIN = CAVE + "/theme_pirate_skeleton_captain";
    public const string SKELETON_PIRATE = CAVE + "/theme_pirate_skeleton_pirate";
    public const string WATER = CAVE + "/theme_pirate_cave_water";

    public static readonly int DISAPPOINTED_ID = Animator.StringToHash(Constants.DISAPPOINTED);
    public static readonly int EXCITED_ID = Animator.StringToHash(Constants.EXCITED);

    /// <summary>The cheap cave water (design time).</summary>
    public Material? waterLowEnd;
    private Animator? _parrotAnimController, _skeletonCaptainAnimController, _skeletonPirateAnimController;
    private ParticleSystem? _torch1Particles;

    protected override void Awake()
    {
        base.Awake();
        if (FindObject(TORCH) is { } torch) _torch1Particles = torch.GetComponentInChildren<ParticleSystem>(true);
        if (FindObject(TORCH_GLOW) is { } glow) _turnLight1 = glow.GetComponentsInChildren<MeshRenderer>(true);
        _parrotAnimController = FindObject(PARROT)?.GetComponent<Animator>();
        _skeletonCaptainAnimController = FindObject(SKELETON_CAPTAIN)?.GetComponent<Animator>();
        _skeletonPirateAnimController = FindObject(SKELETON_PIRATE)?.GetComponent<Animator>();
        FindBumperMeshes();
        if (SystemInfo.graphicsMemorySize <= EnvironmentStandard.LOW_END_GRAPHICS_MEMORY)
        {
            DisableSkeletonObjects();
            if (FindObject(WATER) is { } water)
            {
                if (waterLowEnd is not null && water.GetComponent<MeshRenderer>() is { } r) r.sharedMaterial = waterLowEnd;
                foreach (var scroll in water.GetComponentsInChildren<TextureScroll>(true)) scroll.Reset();
            }
        }
        StartCoroutine(StartAmbience());
        ReactToShots(TriggerExcitedAnimations, TriggerDisappointedAnimations);
    }

    /// <summary>The cave's ambience starts as soon as the sounds are there (a cave built on its own waits for them).</summary>
    private IEnumerator StartAmbience()
    {
        while (_sfx is null)
        {
            yield return null;
            _sfx = SFXManager.instance; // optional
        }
        _sfx.PirateCaveAmbience();
    }

    public void TriggerExcitedAnimations() => Trigger(EXCITED_ID);
    public void TriggerDisappointedAnimations() => Trigger(DISAPPOINTED_ID);

    private void Trigger(int id)
    {
        if (_parrotAnimController) _parrotAnimController!.SetTrigger(id);
        if (_skeletonCaptainAnimController) _skeletonCaptainAnimController!.SetTrigger(id);
        if (_skeletonPirateAnimController) _skeletonPirateAnimController!.SetTrigger(id);
    }

    public void DisableSkeletonObjects()
    {
        FindObject(SKELETON_PIRATE)?.SetActive(false);
        FindObject(SKELETON_CAPTAIN)?.SetActive(false);
    }

    public override void BumpersAnimateUp() => ShowBumperMeshes(true);
    public override void BumpersAnimateDown() => ShowBumperMeshes(false);

    /// <summary>The torch over the lane burns for the second and third ball of a frame.</summary>
    public override void UpdateTurnLights(int turn)
    {
        base.UpdateTurnLights(turn);
        if (!_torch1Particles) return;
        if (turn > 1) _torch1Particles!.Play();
        else _torch1Particles!.Stop();
    }

    public Animator? GetParrotAnimator() => _parrotAnimController;
    public Animator? GetSkeletonCaptainAnimator() => _skeletonCaptainAnimController;
    public Animator? GetSkeletonPirateAnimator() => _skeletonPirateAnimController;
}
