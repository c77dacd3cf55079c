using System.Numerics;

namespace Tenpin;

/// <summary>
/// The pool of particle effects. This holds the effect kinds and the play call the ball and the pins
/// make; the pooled effect copies and their looks join it with the effects themselves.
/// </summary>
public class ParticleEffectsManager : Component
{
    public enum PARTICLE_TYPE
    {
        Particles_Ball_Pin = 0,
        Particles_Strike_Callout_Burst = 1,
        Particles_Sand_Splash = 2,
        Particles_Water_Splash = 3,
        Particles_Chocolate_Pool_Splash = 4,
        Particles_Chocolate_Fountain_Splash = 5,
        Particles_Spare_Callout_Burst = 6,
        Particles_Strike_AcesHigh_Callout_Burst = 7,
        Particles_Strike_Clover_Callout_Burst = 8,
        Particles_Strike_DimeBag_Callout_Burst = 9,
        Particles_Strike_DirtyDozen_Callout_Burst = 10,
        Particles_Strike_Double_Callout_Burst = 11,
        Particles_Strike_GoldenTurkey_Callout_Burst = 12,
        Particles_Strike_HighFive_Callout_Burst = 13,
        Particles_Strike_LuckySeven_Callout_Burst = 14,
        Particles_Strike_Octopus_Callout_Burst = 15,
        Particles_Strike_PerfectGame_Callout_Burst = 16,
        Particles_Strike_SixPack_Callout_Burst = 17,
        Particles_Strike_Turkey_Callout_Burst = 18,
        MAX = 19,
    }

    public static ParticleEffectsManager? instance => Instances<ParticleEffectsManager>.Get();

    /// <summary>The manager's own node: the parent the game's bursts are played under.</summary>
    public Transform myTransform => transform;

    protected override void Awake() => Instances<ParticleEffectsManager>.Set(this);

    protected override void OnDestroy()
    {
        Instances<ParticleEffectsManager>.Clear(this);
    }

    /// <summary>Plays one burst of <paramref name="type"/> at <paramref name="pos"/>.</summary>
    public void PlayParticleType(Vector3 pos, PARTICLE_TYPE type, float speed = 1f, Transform? parent = null, bool orientToParent = false) { }

    public void StopParticleType(PARTICLE_TYPE type) { }
}
