namespace Tenpin;

/// <summary>The stored volume settings, read so that a bad value never reaches a voice.</summary>
internal static class AudioPrefs
{
    /// <summary>
    /// The stored volume of <paramref name="key"/>, limited to 0..1; none when the key is missing or does
    /// not hold a number (a text, not-a-number, an infinity), so the caller keeps its default.
    /// </summary>
    public static float? ReadVolume(string key)
    {
        if (!PlayerPrefs.HasKey(key)) return null;
        float v = PlayerPrefs.GetFloat(key, float.NaN);
        if (float.IsNaN(v))
        {
            // a whole number stored as one is a number too
            const int None = int.MinValue;
            int i = PlayerPrefs.GetInt(key, None);
            if (i == None) return null;
            v = i;
        }
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : null;
    }
}
