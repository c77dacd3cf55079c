namespace Tenpin.Audio;

/// <summary>
/// The spoken lines, rendered once by a speech synthesizer into the game data folder
/// (Audio/Voice/&lt;key&gt;.wav): each is read, trimmed of the silence around it and brought to one level.
/// </summary>
internal static class VoiceLines
{
    public const string Folder = "Audio/Voice";
    /// <summary>The level every line is brought to: under the crash of a strike, the loudest sound of a shot.</summary>
    public const float Peak = 0.35f;

    /// <summary>The line of <paramref name="key"/>, or none (with one line in the log naming the file and why).</summary>
    public static AudioClip? Load(AssetRegistry assets, string key)
    {
        string relative = $"{Folder}/{key}.wav";
        var path = assets.ResolveDataPath(relative);
        if (!path.Ok)
        {
            Log.Warn($"The spoken line '{relative}' cannot be read: {path.Error}");
            return null;
        }
        var read = WavFile.Read(path.FullPath, key);
        if (!read.Ok)
        {
            Log.Warn($"The spoken line '{relative}' cannot be read: {read.Error}");
            return null;
        }
        return TrimAndLevel(read.Clip!, key);
    }

    /// <summary>
    /// Takes the offset out, cuts the near-silence before and after the words (keeping a breath of it) and scales
    /// the line to <see cref="Peak"/>.
    /// </summary>
    public static AudioClip? TrimAndLevel(AudioClip clip, string key)
    {
        int ch = clip.channels, frames = clip.samples;
        var data = new float[frames * ch];
        clip.GetData(data, 0);
        // the speech synthesizer's lines sit a little off centre
        SoundKit.RemoveOffset(data, clip.frequency, ch, loop: false);
        float peak = 0f;
        foreach (var v in data) peak = Math.Max(peak, Math.Abs(v));
        if (peak < 1e-4f)
        {
            Log.Warn($"The spoken line '{Folder}/{key}.wav' is silent.");
            return null;
        }
        float threshold = peak * 0.02f;
        int first = 0, last = frames - 1;
        while (first < last && MaxAt(data, first, ch) < threshold) first++;
        while (last > first && MaxAt(data, last, ch) < threshold) last--;
        int margin = clip.frequency / 50;
        first = Math.Max(0, first - margin);
        last = Math.Min(frames - 1, last + margin);
        int n = last - first + 1;
        var cut = new float[n * ch];
        float gain = Peak / peak;
        int fade = Math.Min(n / 4, clip.frequency / 200);
        for (int i = 0; i < n; i++)
        {
            float edge = i < fade ? (float)i / fade : i >= n - fade ? (float)(n - 1 - i) / fade : 1f;
            for (int c = 0; c < ch; c++) cut[i * ch + c] = data[(first + i) * ch + c] * gain * edge;
        }
        return AudioClip.FromSamples(key, cut, ch, clip.frequency);
    }

    private static float MaxAt(float[] data, int frame, int ch)
    {
        float m = 0f;
        for (int c = 0; c < ch; c++) m = Math.Max(m, Math.Abs(data[frame * ch + c]));
        return m;
    }
}
