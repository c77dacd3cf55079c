using Tenpin.Audio;
using Tenpin.Effects;
using Tenpin.Flow;
using Tenpin.Services;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The settings screen's controller and the home of the settings preferences: it writes their
/// first-run defaults, sets the screen from them and writes every change at once, applying it to the
/// music, the sound effects, the particle effects and (on Back) the alley's bumpers. The toggles'
/// listeners are attached only while the screen is in use, after the toggles were set.
/// </summary>
public sealed class SettingsController
{
    public static SettingsController? instance => Instances<SettingsController>.Get();

    public const string PANEL = "FE/UI/Canvas/Panel_Settings";

    public readonly int ON_ID;
    public readonly int OFF_ID;
    public SettingsViewPresenter? _settingsViewPresenter;
    private bool _togglesAttached;

    private readonly SFXManager _sfx;
    private readonly MusicManager _music;
    private readonly LoadManager _loader;
    private readonly FEController _fe;
    private readonly CurrencyBarController _currencyBar;
    // a settings screen made on its own, before the front end's menu or the boot assets, works without them
    private readonly MainMenuController? _mainMenu;
    private readonly ParticleEffectsManager? _particles;

    public SettingsController()
    {
        ON_ID = Animator.StringToHash(Constants.ON);
        OFF_ID = Animator.StringToHash(Constants.OFF);
        _sfx = Instances<SFXManager>.Require(this);
        _music = Instances<MusicManager>.Require(this);
        _loader = Instances<LoadManager>.Require(this);
        _fe = Instances<FEController>.Require(this);
        _currencyBar = Instances<CurrencyBarController>.Require(this);
        _mainMenu = MainMenuController.instance; // optional
        _particles = ParticleEffectsManager.instance; // optional
        Instances<SettingsController>.Set(this);
        _settingsViewPresenter = UIController.FindPanel<SettingsViewPresenter>(PANEL);
        var v = _settingsViewPresenter;

        if (v is not null)
        {
            v.SetMusicValue(_music.GetMusicVolume());
            v.SetSFXValue(_sfx.GetMasterVolume());
            v.SetShotSensitivity(_mainMenu?._shotSensitivity ?? 0.5f);
            v.MusicVolume?.AddOnValueChangedListener(AdjustMusicVolume);
            v.SFXVolume?.AddOnValueChangedListener(AdjustSFXVolume);
            v.ShotSensitivity?.AddOnValueChangedListener(AdjustSensitivity);
        }
        MainMenuController.Wire(true, v?.TutorialButton, Tutorial);
        MainMenuController.Wire(true, v?.BackButton, Back);

        if (!PlayerPrefs.HasKey(Constants.FIRST_BOOT)) WriteFirstBootDefaults();

        SetToggles();
        if (v is not null)
        {
            SetToggleTrigger(v.x2GoldMultiplier);
            SetToggleTrigger(v.x4GoldMultiplier);
            SetToggleTrigger(v.Bumpers);
            SetToggleTrigger(v.ToggleParticleFX);
        }
    }

    /// <summary>The first-run values of the toggles' preferences, each only where nothing is stored.</summary>
    public static readonly (string key, int value)[] FirstBootDefaults =
    {
        (Constants.BUMPERS_ON, 1), (Constants.PARTICLE_FX_ON, 1), (Constants.GOLDMULTIPLIER_TWO, 0), (Constants.GOLDMULTIPLIER_FOUR, 0),
    };

    private static void WriteFirstBootDefaults()
    {
        foreach (var (key, value) in FirstBootDefaults)
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, value);
    }

    public void Teardown()
    {
        var v = _settingsViewPresenter;
        if (v is not null)
        {
            v.MusicVolume?.RemoveOnValueChangedListeners();
            v.SFXVolume?.RemoveOnValueChangedListeners();
            v.ShotSensitivity?.RemoveOnValueChangedListeners();
        }
        RemoveToggles();
        MainMenuController.Wire(false, v?.TutorialButton, Tutorial);
        MainMenuController.Wire(false, v?.BackButton, Back);
        Instances<SettingsController>.Clear(this);
    }

    public SettingsViewPresenter? GetSettingsView() => _settingsViewPresenter;

    public bool IsOn_CoinMultiplier2x() => _settingsViewPresenter?.x2GoldMultiplier?.IsOn() ?? false;
    public bool IsOn_CoinMultiplier4x() => _settingsViewPresenter?.x4GoldMultiplier?.IsOn() ?? false;

    /// <summary>The screen as it opens: toggles from the preferences, then their listeners.</summary>
    public void SetUp()
    {
        SetToggles();
        AddToggles();
    }

    /// <summary>Sets <paramref name="toggle"/> to the opposite of <paramref name="isOn"/> and then to it, so its look follows.</summary>
    public void SetToggle(ToggleViewPresenter? toggle, int isOn)
    {
        if (toggle is null) return;
        toggle.SetIsOn(isOn != 1);
        toggle.SetIsOn(isOn == 1);
    }

    public void SetToggles()
    {
        var v = _settingsViewPresenter;
        if (v is null) return;
        SetToggle(v.x2GoldMultiplier, StoredFlag(Constants.GOLDMULTIPLIER_TWO, 0));
        SetToggle(v.x4GoldMultiplier, StoredFlag(Constants.GOLDMULTIPLIER_FOUR, 0));
        SetToggle(v.Bumpers, StoredFlag(Constants.BUMPERS_ON, 1));
        SetToggle(v.ToggleParticleFX, StoredFlag(Constants.PARTICLE_FX_ON, 1));
    }

    /// <summary>A stored on/off flag, read as 0 or 1 (anything else as the nearer of the two).</summary>
    private static int StoredFlag(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue, 0, 1);

    /// <summary>Plays the toggle's "On" or "Off" animation for its state.</summary>
    public void SetToggleTrigger(ToggleViewPresenter? toggle)
    {
        if (toggle?.GetComponent<Animator>() is not { } animator) return;
        bool on = toggle.IsOn();
        // a trigger for the state the switch is already in would wait there and undo the next change
        animator.ResetTrigger(on ? OFF_ID : ON_ID);
        animator.SetTrigger(on ? ON_ID : OFF_ID);
    }

    public void AddToggles()
    {
        var v = _settingsViewPresenter;
        if (v is null || _togglesAttached) return;
        _togglesAttached = true;
        Attach(v.x2GoldMultiplier, GoldMultiplierTwo);
        Attach(v.x4GoldMultiplier, GoldMultiplierFour);
        Attach(v.Bumpers, Bumpers);
        Attach(v.ToggleParticleFX, ParticleFX);
    }

    private void Attach(ToggleViewPresenter? toggle, EventHandler handler)
    {
        if (toggle is null) return;
        toggle.ValueChanged += Toggled;
        toggle.ValueChanged += handler;
    }

    public void RemoveToggles()
    {
        var v = _settingsViewPresenter;
        if (v is null) return;
        _togglesAttached = false;
        Detach(v.x2GoldMultiplier, GoldMultiplierTwo);
        Detach(v.x4GoldMultiplier, GoldMultiplierFour);
        Detach(v.Bumpers, Bumpers);
        Detach(v.ToggleParticleFX, ParticleFX);
    }

    private void Detach(ToggleViewPresenter? toggle, EventHandler handler)
    {
        if (toggle is null) return;
        toggle.ValueChanged -= Toggled;
        toggle.ValueChanged -= handler;
    }

    // ---- toggles ----

    public void Toggled(object? sender, EventArgs e) => SetToggleTrigger(sender as ToggleViewPresenter);

    public void GoldMultiplierTwo(object? sender, EventArgs e)
    {
        var v = _settingsViewPresenter;
        if (v?.x2GoldMultiplier is not { } x2) return;
        if (x2.IsOn())
        {
            _sfx.Toggle1();
            PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_TWO, 1);
            return;
        }
        _sfx.Toggle0();
        PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_TWO, 0);
        // x4 counts only with x2
        if (v.x4GoldMultiplier is { } x4 && x4.IsOn()) x4.SetIsOn(false);
    }

    public void GoldMultiplierFour(object? sender, EventArgs e)
    {
        var v = _settingsViewPresenter;
        if (v?.x4GoldMultiplier is not { } x4) return;
        if (!x4.IsOn())
        {
            _sfx.Toggle0();
            PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_FOUR, 0);
            return;
        }
        _sfx.Toggle1();
        PlayerPrefs.SetInt(Constants.GOLDMULTIPLIER_FOUR, 1);
        if (v.x2GoldMultiplier is { } x2 && !x2.IsOn()) x2.SetIsOn(true);
    }

    public void Bumpers(object? sender, EventArgs e)
    {
        if (_settingsViewPresenter?.Bumpers is not { } toggle) return;
        bool on = toggle.IsOn();
        if (on) _sfx.Toggle1();
        else _sfx.Toggle0();
        PlayerPrefs.SetInt(Constants.BUMPERS_ON, on ? 1 : 0);
        Analytics.LogEventCustom(on ? "settings_bumpers_enable" : "settings_bumpers_disable");
    }

    public void ParticleFX(object? sender, EventArgs e)
    {
        if (_settingsViewPresenter?.ToggleParticleFX is not { } toggle) return;
        bool on = toggle.IsOn();
        if (on) _sfx.Toggle1();
        else _sfx.Toggle0();
        PlayerPrefs.SetInt(Constants.PARTICLE_FX_ON, on ? 1 : 0);
        if (_particles is { } particles) particles.enableParticleFX = on;
    }

    // ---- sliders ----

    public void AdjustMusicVolume(float value)
    {
        var v = _settingsViewPresenter;
        if (v is null) return;
        v.SetMusicValue(value);
        _music.SetMusicVolume(value);
        PlayerPrefs.SetFloat(Constants.MUSIC_VOLUME, value);
    }

    /// <summary>Sets the effects' volume; a blip at the new volume marks each tenth crossed, lower or higher.</summary>
    public void AdjustSFXVolume(float value)
    {
        var v = _settingsViewPresenter;
        if (v is null) return;
        v.SetSFXValue(value);
        EffectsVolume.Set(_sfx, _sfx.GetMasterVolume(), value);
    }

    public void AdjustSensitivity(float value)
    {
        var v = _settingsViewPresenter;
        if (v is null) return;
        float max = v.ShotSensitivity?.GetMaxValue() ?? 1f;
        float level = max > 0f ? value / max : 0f;
        float stored = PlayerPrefs.GetFloat(Constants.SHOTSENSITIVITY_LEVEL, 0.5f, 0f, 1f);
        if (stored > level) _sfx.Menu_ReturnSmall();
        else _sfx.Menu_SelectSmall();
        PlayerPrefs.SetFloat(Constants.SHOTSENSITIVITY_LEVEL, level);
        _mainMenu?.SetShotSensitivity(level);
    }

    // ---- buttons ----

    public void Tutorial(object? sender, EventArgs e)
    {
        if (_fe.CurrentView() != _settingsViewPresenter) return;
        _sfx.Menu_SelectStandard();
        _currencyBar.ShowCurrencyBar(false);
        _loader.LoadTutorial();
    }

    /// <summary>Back to the menu; the alley's bumpers rise or sink to the stored setting (with no alley, nothing moves).</summary>
    public void Back(object? sender, EventArgs e)
    {
        if (_fe.CurrentView() != _settingsViewPresenter) return;
        _sfx.Menu_ReturnStandard();
        _fe.GetPreviousView();
        RemoveToggles();
        if (Environment.instance is not { } alley) return; // optional
        bool on = PlayerPrefs.GetInt(Constants.BUMPERS_ON, 1) == 1;
        if (on && !alley.AreBumpersEnabled())
        {
            alley.EnableBumpers(true);
            alley.BumpersAnimateUp();
        }
        else if (!on && alley.AreBumpersEnabled())
        {
            alley.BumpersAnimateDown();
            alley.EnableBumpers(false);
        }
    }
}
