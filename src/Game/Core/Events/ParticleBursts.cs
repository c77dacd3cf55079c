using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The particle effects as the lane's objects ask for them: the kinds of burst there are, and
/// <see cref="Play"/>, which tells the effects pool (the one object deriving from this) that a burst is
/// wanted at a point. With no pool loaded nothing plays.
/// </summary>
public abstract class ParticleBursts : Component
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

    /// <summary>Asks for a burst of <paramref name="type"/> at <paramref name="position"/>, played at <paramref name="speed"/>.</summary>
    public static void Play(PARTICLE_TYPE type, Vector3 position, float speed = 1f) =>
        Messages.Send(new ParticlesWanted(type, position, speed));
}

/// <summary>A burst of particles is wanted at a point, played at a speed (a slowed replay plays it slower).</summary>
public readonly record struct ParticlesWanted(ParticleBursts.PARTICLE_TYPE Type, Vector3 Position, float Speed);
