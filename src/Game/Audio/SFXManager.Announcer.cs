using System.Collections;
using Tenpin.Flow;

namespace Tenpin.Audio;

/// <summary>
/// The voice of a shot result and the alleys' ambience: the announcer says the line half a second after
/// the callout asks; in the pirate cave the parrot says it between squawks and never talks over itself.
/// Waves, the cave's ambience and torches in the pirate cave, the chocolate fountain in the candy
/// garden, the lane divider, shimmers and laser strips in the cosmic alley.
/// </summary>
public partial class SFXManager
{
    // waves
    // the waves are a bed under the lane: the ball's roll and its crash stand over them
    public float waterVolume = 0.15f;
    public float minWaveDelay = 1f;
    public float maxWaveDelay = 2f;
    private float _nextWaveTime;
    private int _previousWaveIndex = -1;

    // the cave's ambience
    private const float _caveAmbienceLevel = 0.4f;
    private const float _caveAmbienceFadeSpeed = 0.25f;
    private Routine? _fadeInRoutine, _fadeOutRoutine;

    // candy garden and cosmic alley
    private const float _chocolateFountainVolume = 1f;
    private const float _volumeFactor_cosmicLaneDividerLoop = 0.25f;
    private const float _volumeFactor_cosmicShimmers = 0.3f;
    private const float _minCosmicShimmerDelay = 0.6f;
    private const float _volumeFactor_cosmicLaserStrip = 0.6f;
    private float _nextPossibleCosmicShimmerTime;
    private Routine? _cosmicRoutine;

    private Environment.THEME CurrentTheme => _loader ? _loader!.currentTheme : Environment.THEME.STANDARD;

    private bool InTutorial => _loader && _loader!.currentGameMode == Game.GAME_MODE.TUTORIAL;

    // ---------------------------------------------------------------- the announcer

    public void AnnounceGutter() => Announce(_announceGutter, 1);
    public void AnnounceMiss() => Announce(_announceMiss, 1);
    public void AnnounceSplit() => Announce(_announceSplit, 1);
    public void AnnounceSpare() => Announce(_announceSpare, 1);
    public void AnnounceStrike() => Announce(_announceStrike, 2);
    public void AnnounceDouble() => Announce(_announceDouble, 2);
    public void AnnounceTurkey() => Announce(_announceTurkey, 2);
    public void AnnounceClover() => Announce(_announceClover, 2);
    public void AnnounceHighFive() => Announce(_announceHighFive, 2);
    public void AnnounceSixPack() => Announce(_announceSixPack, 2);
    public void AnnounceLuckySeven() => Announce(_announceLuckySeven, 3);
    public void AnnounceOctopus() => Announce(_announceOctopus, 3);
    public void AnnounceGoldenTurkey() => Announce(_announceGoldenTurkey, 3);
    public void AnnounceDimeBag() => Announce(_announceDimeBag, 3);
    public void AnnounceAcesHigh() => Announce(_announceAcesHigh, 3);
    public void AnnounceDirtyDozen() => Announce(_announceDirtyDozen, 1);

    /// <summary>The perfect game: in the pirate cave one squawk for certain before the line.</summary>
    public void AnnouncePerfectGame()
    {
        if (CurrentTheme != Environment.THEME.PIRATE)
        {
            DelaySfx(0.5f, _announcePerfectGame);
            return;
        }
        ParrotSquawk();
        StartCoroutine(ParrotAudio(_announcePerfectGame));
        ParrotMaybeSquawk(4);
    }

    /// <summary>Half a second later on a voice of its own, or the parrot's line between up to one squawk and up to <paramref name="squawksAfter"/>.</summary>
    private void Announce(AudioClip? line, int squawksAfter)
    {
        if (CurrentTheme != Environment.THEME.PIRATE)
        {
            DelaySfx(0.5f, line);
            return;
        }
        ParrotMaybeSquawk(1);
        StartCoroutine(ParrotAudio(line));
        ParrotMaybeSquawk(squawksAfter);
    }

    // ---------------------------------------------------------------- the parrot

    public void ParrotMaybeSquawk(int maxSquawks)
    {
        for (int i = 0; i < maxSquawks; i++)
            if (_random.Value >= 0.5f) ParrotSquawk();
    }

    public void ParrotSquawk() => StartCoroutine(ParrotAudio(RandomClip(_parrotSquawk)));

    /// <summary>One parrot sound that waits until the parrot is free, then a short pause of its own, then says it.</summary>
    public IEnumerator ParrotAudio(AudioClip? clip)
    {
        float pause = 0.25f * _random.Value;
        while (_sourceIndex_PirateParrotVoice != -1)
        {
            while (_sourceIndex_PirateParrotVoice != -1 && IsChannelPlaying(_sourceIndex_PirateParrotVoice)) yield return null;
            if (pause > 0f) yield return new WaitForSeconds(pause);
            else yield return null;
            // the per-frame update frees the channel once the voice has ended
            if (_sourceIndex_PirateParrotVoice != -1 && !IsChannelPlaying(_sourceIndex_PirateParrotVoice)) _sourceIndex_PirateParrotVoice = -1;
        }
        _sourceIndex_PirateParrotVoice = PlaySfx(clip, 1f, 1.1f, bypassEffects: false, loop: false, randomTimeSample: false);
    }

    // ---------------------------------------------------------------- pirate cave

    /// <summary>Each frame (outside a replay): waves at random intervals in the pirate cave, and the parrot freed once it is silent.</summary>
    private void UpdatePirateAlleySFX()
    {
        if (!AreAlleyClipsLoaded() || InTutorial || CurrentTheme != Environment.THEME.PIRATE) return;
        float now = Time.time;
        if (now >= _nextWaveTime)
        {
            _nextWaveTime = now + _random.Range(minWaveDelay, maxWaveDelay);
            WaterAmbient();
        }
        if (_sourceIndex_PirateParrotVoice != -1 && !IsChannelPlaying(_sourceIndex_PirateParrotVoice)) _sourceIndex_PirateParrotVoice = -1;
    }

    /// <summary>One wave, never the same one twice in a row when there are several.</summary>
    public void WaterAmbient()
    {
        if (_waterAmbient is not { Length: > 0 } waves) return;
        int index = 0;
        if (waves.Length >= 2)
            do index = _random.Range(0, waves.Length); while (index == _previousWaveIndex);
        _previousWaveIndex = index;
        PlaySfx(waves[index], waterVolume, 1f, bypassEffects: false, loop: false, randomTimeSample: false);
    }

    /// <summary>The cave's ambience fades in (the pirate cave calls this once the sound manager is there).</summary>
    public void PirateCaveAmbience()
    {
        StopCoroutine(_fadeInRoutine);
        _fadeInRoutine = StartCoroutine(FadeInPirateCaveAmbience());
    }

    /// <summary>The cave's ambience fades out.</summary>
    public void PirateCaveAmbience_Stop() => _fadeOutRoutine = StartCoroutine(FadeOutPirateCaveAmbience());

    public IEnumerator FadeInPirateCaveAmbience()
    {
        StopCoroutine(_fadeOutRoutine);
        _fadeOutRoutine = null;
        float t0 = Time.time;
        int index = _sourceIndex_EnvironmentNoise = PlaySfx(_pirateCaveAmbience, 0f, 1f, bypassEffects: false, loop: true, randomTimeSample: false);
        // no clip or no free voice: nothing to fade
        if (index == -1) yield break;
        while (_sourceIndex_EnvironmentNoise == index && IsChannelPlaying(index))
        {
            float level = GetVoiceLevel(index);
            if (MathX.Approximately(level, _caveAmbienceLevel)) yield break;
            SetVoiceLevel(index, MathS.Lerp(level, _caveAmbienceLevel, (Time.time - t0) * _caveAmbienceFadeSpeed));
            yield return null;
        }
    }

    /// <summary>The cave's ambience falls to silence and stops; the scene loader waits for this before the pirate clips go.</summary>
    public IEnumerator FadeOutPirateCaveAmbience()
    {
        StopCoroutine(_fadeInRoutine);
        _fadeInRoutine = null;
        int index = _sourceIndex_EnvironmentNoise;
        if (index == -1) yield break;
        if (!IsChannelPlaying(index) || !ReferenceEquals(_audioSources[index].clip, _pirateCaveAmbience))
        {
            _sourceIndex_EnvironmentNoise = -1;
            yield break;
        }
        float t0 = Time.time;
        while (true)
        {
            float level = GetVoiceLevel(index);
            if (level <= 1e-4f)
            {
                StopChannel(ref _sourceIndex_EnvironmentNoise, _pirateCaveAmbience, reset: false);
                yield break;
            }
            SetVoiceLevel(index, MathS.Lerp(level, 0f, (Time.time - t0) * _caveAmbienceFadeSpeed));
            yield return null;
        }
    }

    /// <summary>A turn light of the pirate cave: lit, a torch ignites and one burning loop plays; out, the loop stops.</summary>
    public void TurnLight(bool enabled)
    {
        if (CurrentTheme != Environment.THEME.PIRATE) return;
        if (!enabled)
        {
            Stop_TorchBurningLoop();
            return;
        }
        PlaySfx(_torchIgnition, 1f, 1f, bypassEffects: false, loop: false, randomTimeSample: false);
        if (_sourceIndex_PirateTorchBurning != -1) StopChannel(ref _sourceIndex_PirateTorchBurning, _torchBurningLoop, reset: false);
        _sourceIndex_PirateTorchBurning = PlaySfx(_torchBurningLoop, 1f, 1f, bypassEffects: false, loop: true, randomTimeSample: true);
    }

    public void TorchIgnition() => PlaySfx(_torchIgnition, 1f, 1f, bypassEffects: false, loop: false, randomTimeSample: false);

    public void TorchBurningLoop() =>
        _sourceIndex_PirateTorchBurning = PlaySfx(_torchBurningLoop, 1f, 1f, bypassEffects: false, loop: true, randomTimeSample: true);

    public void Stop_TorchBurningLoop() => StopChannel(ref _sourceIndex_PirateTorchBurning, _torchBurningLoop, reset: false);

    // ---------------------------------------------------------------- candy garden and cosmic alley

    protected override void OnAlleyClipsLoaded()
    {
        switch (CurrentTheme)
        {
            case Environment.THEME.CANDY: StartCoroutine(YieldCandyAlleyClips()); break;
            case Environment.THEME.STANDARD_COSMIC: _cosmicRoutine = StartCoroutine(YieldCosmicAlleyClips()); break;
        }
    }

    /// <summary>Once the alley is there, its fountain starts.</summary>
    public IEnumerator YieldCandyAlleyClips()
    {
        while (!Environment.instance) yield return null;
        ChocolateFountainLoop();
    }

    public void ChocolateFountainLoop() =>
        _sourceIndex_ChocolateFountainLoop = PlaySfx(_chocolateFountainLoop, _chocolateFountainVolume, 1f, bypassEffects: false, loop: true, randomTimeSample: true);

    public void Stop_ChocolateFountain() => StopChannel(ref _sourceIndex_ChocolateFountainLoop, _chocolateFountainLoop);

    protected override void PreUnloadCandyGardenClips() => Stop_ChocolateFountain();

    /// <summary>Once the alley is there: its lane divider hums, and shimmers come at random, never closer than 0.6 s.</summary>
    public IEnumerator YieldCosmicAlleyClips()
    {
        while (!Environment.instance) yield return null;
        CosmicLaneDividerLoop();
        while (AreAlleyClipsLoaded())
        {
            float now = Time.time;
            if (now > _nextPossibleCosmicShimmerTime && _random.Value <= 0.05f)
            {
                _nextPossibleCosmicShimmerTime = now + _minCosmicShimmerDelay;
                CosmicShimmerPoint();
            }
            yield return null;
        }
    }

    public void CosmicLaneDividerLoop() =>
        _sourceIndex_CosmicLaneDividerLoop = PlaySfx(_cosmicLaneDividerLoop, _volumeFactor_cosmicLaneDividerLoop, 1f, bypassEffects: false, loop: true, randomTimeSample: true);

    public void CosmicShimmerPoint()
    {
        var clip = RandomClip(_cosmicShimmer);
        if (clip is null) return;
        float r = _random.Value;
        float volume = _volumeFactor_cosmicShimmers * 0.25f + _volumeFactor_cosmicShimmers * 0.75f * r;
        PlaySfx(clip, volume, 0.5f, bypassEffects: false, loop: false, randomTimeSample: false);
    }

    public void CosmicLaserStrip(float volumeFactor)
    {
        var clip = RandomClip(_cosmicLaserStrip);
        if (clip is not null) PlaySfx(clip, _volumeFactor_cosmicLaserStrip * volumeFactor, 1f, bypassEffects: false, loop: false, randomTimeSample: false);
    }

    public void Stop_CosmicLaneDividerLoop() => StopChannel(ref _sourceIndex_CosmicLaneDividerLoop, _cosmicLaneDividerLoop);

    protected override void PreUnloadCosmicClips()
    {
        Stop_CosmicLaneDividerLoop();
        StopCoroutine(_cosmicRoutine);
        _cosmicRoutine = null;
    }
}
