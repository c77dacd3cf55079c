using Tenpin.Audio;

namespace Tenpin.UI;

/// <summary>The effects' volume as the sliders of the settings and of the pause menu set it.</summary>
public static class EffectsVolume
{
    /// <summary>
    /// Takes the effects from <paramref name="old"/> to <paramref name="value"/> and stores the setting; a blip
    /// at the new volume marks each tenth of the range crossed, lower or higher.
    /// </summary>
    public static void Set(SFXManager? sfx, float old, float value)
    {
        sfx?.SetMasterVolume(value);
        if (!MathX.Approximately(MathF.Floor(old * 10f), MathF.Floor(value * 10f)))
        {
            if (value < old) sfx?.Menu_ReturnSmall();
            else sfx?.Menu_SelectSmall();
        }
        PlayerPrefs.SetFloat(Constants.SFX_VOLUME, value);
    }
}
