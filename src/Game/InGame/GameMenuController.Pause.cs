using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>The pause menu's part of the in-game menu: its sliders, toggles and buttons.</summary>
public partial class GameMenuController
{
    // whether the toggles' handlers are attached now
    private bool _togglesAttached;

    /// <summary>Pushes the pause view and shows the currency bar; a gesture on the lane ends without a throw.</summary>
    public void ShowPauseMenu()
    {
        if (_gamePausedViewPresenter is not { } pause || GetCurrentView() is not null) return;
        InputControl.instance?.AbortGesture();
        NextView(pause);
        _currencyBar.ShowCurrencyBar(true);
    }

    // ---- sliders ----

    private void SetUpSliders()
    {
        if (_gamePausedViewPresenter is not { } pause) return;
        pause.SetMusicValue(_music.GetMusicVolume());
        pause.SetSFXValue(_sfx.GetMasterVolume());
        pause.SetShotSensitivity(PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0f, 0f, 1f));
        pause.MusicVolume?.AddOnValueChangedListener(AdjustMusicVolume);
        pause.SFXVolume?.AddOnValueChangedListener(AdjustSFXVolume);
        pause.ShotSensitivity?.AddOnValueChangedListener(AdjustSensitivity);
    }

    public void AdjustMusicVolume(float value)
    {
        if (_gamePausedViewPresenter is not { } pause || !float.IsFinite(value)) return;
        pause.SetMusicValue(value);
        _music.SetMusicVolume(value);
        PlayerPrefs.SetFloat(Constants.MUSIC_VOLUME, value);
    }

    public void AdjustSFXVolume(float value)
    {
        if (_gamePausedViewPresenter is not { } pause || !float.IsFinite(value)) return;
        pause.SetSFXValue(value);
        EffectsVolume.Set(_sfx, _sfx.GetMasterVolume(), value);
    }

    public void AdjustSensitivity(float value)
    {
        if (_gamePausedViewPresenter is not { } pause || !float.IsFinite(value)) return;
        float max = pause.ShotSensitivity?.GetMaxValue() ?? 1f;
        float level = max > 0f ? value / max : 0f;
        InputControl.instance?.SetShotSensitivity(level);
        if (level < PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0f)) _sfx.Menu_ReturnSmall();
        else _sfx.Menu_SelectSmall();
        PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, level);
    }

    // ---- toggles ----

    /// <summary>Sets the toggle to the opposite and then to the state, so the state is written even when unchanged.</summary>
    public void SetToggle(ToggleViewPresenter? toggle, int isOn)
    {
        if (toggle is null) return;
        toggle.SetIsOn(isOn != 1);
        toggle.SetIsOn(isOn == 1);
    }

    /// <summary>The bumpers and particle toggles from the preferences.</summary>
    public void SetToggles()
    {
        if (_gamePausedViewPresenter is not { } pause) return;
        SetToggle(pause.Bumpers, PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0));
        SetToggle(pause.ToggleParticleFX, PlayerPrefs.GetInt(Constants.PARTICLE_FX_ON, 1));
    }

    /// <summary>Fires the toggle's "On" or "Off" trigger after its state.</summary>
    public void SetToggleTrigger(ToggleViewPresenter? toggle)
    {
        if (toggle?.GetComponent<Animator>() is not { } animator) return;
        animator.SetTrigger(toggle.IsOn() ? ON_ID : OFF_ID);
    }

    /// <summary>Attaches the toggles' handlers (only while the pause menu is the view in use).</summary>
    public void AddToggles()
    {
        if (_gamePausedViewPresenter is not { } pause || _togglesAttached) return;
        _togglesAttached = true;
        if (pause.Bumpers is { } bumpers) bumpers.ValueChanged += Bumpers;
        if (pause.ToggleParticleFX is { } fx)
        {
            fx.ValueChanged += Toggled;
            fx.ValueChanged += ParticleFX;
        }
    }

    public void RemoveToggles()
    {
        _togglesAttached = false;
        if (_gamePausedViewPresenter is not { } pause) return;
        if (pause.Bumpers is { } bumpers) bumpers.ValueChanged -= Bumpers;
        if (pause.ToggleParticleFX is { } fx)
        {
            fx.ValueChanged -= Toggled;
            fx.ValueChanged -= ParticleFX;
        }
    }

    public void Toggled(object? sender, EventArgs e) => SetToggleTrigger(sender as ToggleViewPresenter);

    /// <summary>
    /// The bumpers toggle changed. In an eligible single-player game with bumpers off, switching them on
    /// first asks through the leaderboard warning; otherwise the change is taken and stored. The alley's
    /// bumpers move only when the game resumes.
    /// </summary>
    public void Bumpers(object? sender, EventArgs e)
    {
        var toggle = sender as ToggleViewPresenter ?? _gamePausedViewPresenter?.Bumpers;
        if (toggle is null) return;
        if (_eligibleForLeaderboards && PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 0 && numPlayers == 1)
        {
            if (toggle.IsOn() && _leaderboardController.GetLeaderboardView() is { } warning && !IsCurrent(warning))
                NextView(warning);
            return;
        }
        Toggled(toggle, e);
        string change;
        if (PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 1)
        {
            _sfx.Toggle0();
            PlayerPrefs.SetInt(Constants.BUMPERS_ON, 0);
            change = "disable";
        }
        else
        {
            _sfx.Toggle1();
            PlayerPrefs.SetInt(Constants.BUMPERS_ON, 1);
            // bumpers on cost the leaderboards in a game of any size
            _eligibleForLeaderboards = false;
            change = "enable";
        }
        Analytics.LogEventCustom("pause_bumpers_" + change);
        if (pauseFromProTip) Analytics.LogEventCustom("protip_pause_bumpers_" + change);
    }

    /// <summary>The leaderboard warning's answer: give up the leaderboards (bumpers on) or keep them (bumpers off).</summary>
    public void DisqualifyLeaderboards(bool disqualify)
    {
        // an accepted bumpers-on switch costs the eligibility in a game of any size
        _eligibleForLeaderboards = !disqualify && _eligibleForLeaderboards;
        var toggle = _gamePausedViewPresenter?.Bumpers;
        if (disqualify)
        {
            if (toggle is not null && PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 0) Bumpers(toggle, EventArgs.Empty);
            return;
        }
        if (toggle is not null && toggle.IsOn())
        {
            toggle.SetIsOn(false);
            SetToggleTrigger(toggle);
        }
    }

    public void ParticleFX(object? sender, EventArgs e)
    {
        bool on = PlayerPrefs.GetInt(Constants.PARTICLE_FX_ON, 1) != 1;
        if (on) _sfx.Toggle1();
        else _sfx.Toggle0();
        PlayerPrefs.SetInt(Constants.PARTICLE_FX_ON, on ? 1 : 0);
        _particles.enableParticleFX = on;
    }

    // ---- the pause menu's buttons ----

    public void Resume(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender)) return;
        pauseFromProTip = false;
        _sfx.Menu_Pause();
        PreviousView();
        RemoveToggles();
        _currencyBar.ShowCurrencyBar(false);
        // the tutorial keeps its bumpers up whatever the setting
        if (Environment.instance is { } alley && !PlayState.IsTutorial)
        {
            bool wanted = PlayerPrefs.GetInt(Constants.BUMPERS_ON, 0) == 1;
            if (wanted && !alley.AreBumpersEnabled())
            {
                alley.BumpersAnimateUp();
                alley.EnableBumpers(true);
            }
            else if (!wanted && alley.AreBumpersEnabled())
            {
                alley.BumpersAnimateDown();
                alley.EnableBumpers(false);
            }
        }
        Analytics.TrackScreen(Constants.GAME);
    }

    public void ConfirmRestart(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender) || _confirmRestartViewPresenter is not { } dialog) return;
        pauseFromProTip = false;
        _sfx.Menu_SelectStandard();
        RemoveToggles();
        NextView(dialog);
    }

    public void ConfirmMainMenu(object? sender, EventArgs e)
    {
        if (!FromCurrentView(sender) || _confirmMainMenuViewPresenter is not { } dialog) return;
        _sfx.Menu_SelectStandard();
        RemoveToggles();
        NextView(dialog);
    }
}
