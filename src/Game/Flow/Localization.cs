namespace Tenpin.Flow;

/// <summary>
/// Turns the keys that screens show into texts of the current language, from the tab-separated table
/// "GameData/Localization/Localization" (rows end with CR, a header row, then key, English, French).
/// A key the table lacks is shown as it is.
/// </summary>
public sealed class Localization : Component
{
    public enum Languages
    {
        Tags = 0,
        English = 1,
        French = 2,
    }

    public const string TABLE = "Localization/Localization";

    public static Localization? instance => Instances<Localization>.Get();

    public Languages currentLanguage;
    public Dictionary<string, string> languageDict = new(StringComparer.Ordinal);
    /// <summary>Raised after the texts were reloaded for another language.</summary>
    public event EventHandler? LanguageUpdate;

    /// <summary>The table's text; read from the data folder when first needed.</summary>
    internal string? tableText;

    protected override void Awake()
    {
        Instances<Localization>.Set(this);
        currentLanguage = Languages.English;
        LoadLanguage((int)Languages.English);
    }

    protected override void OnDestroy()
    {
        Instances<Localization>.Clear(this);
    }

    public string GetText(string key)
    {
        if (key is null) return "";
        return languageDict.TryGetValue(key, out var text) ? text : key;
    }

    public void LoadLanguage(int lang)
    {
        languageDict.Clear();
        currentLanguage = (Languages)lang;
        tableText ??= GameDataFolder.ReadText(TABLE);
        if (tableText is null)
        {
            Log.Warn("The localization table is missing; keys are shown as they are.");
            return;
        }
        if (lang < 0) return;
        var text = tableText.Replace("\"", "").Replace("\n", "");
        var rows = text.Split('\r');
        for (int r = 1; r < rows.Length; r++)
        {
            var fields = rows[r].Split('\t');
            // the first short row or repeated key ends the table
            if (fields.Length <= lang || languageDict.ContainsKey(fields[0])) break;
            languageDict.Add(fields[0], fields[lang]);
        }
    }

    /// <summary>Reloads the texts for another language and tells the widgets, when any are listening.</summary>
    public void UpdateLanguage(int lang)
    {
        if (LanguageUpdate is null) return;
        LoadLanguage(lang);
        LanguageUpdate?.Invoke(this, EventArgs.Empty);
    }
}
