using System.Text;
using Tenpin.Flow;

namespace Tenpin.UI;

/// <summary>
/// The translation hook of the widgets that show texts laid out as localization keys: they translate
/// at their first active frame and again at every language change, while the service exists.
/// </summary>
internal static class WidgetText
{
    /// <summary>Runs <paramref name="localize"/> now and at every language change; returns the hook to take off at destruction.</summary>
    public static EventHandler Hook(Action localize)
    {
        EventHandler handler = (_, _) => localize();
        if (Service is { } loc) loc.LanguageUpdate += handler;
        localize();
        return handler;
    }

    public static void Unhook(EventHandler? handler)
    {
        if (handler is not null && Service is { } loc) loc.LanguageUpdate -= handler;
    }

    /// <summary>The localization service, or null while there is none.</summary>
    public static Localization? Service => Localization.instance is { } loc && loc ? loc : null;

    /// <summary>
    /// Resolves the backslash sequences a table entry may hold (\n, \t, \r, \\, \", \' and \u with four hex
    /// digits); any other backslash stays as it is.
    /// </summary>
    public static string Unescape(string text)
    {
        int slash = text.IndexOf('\\');
        if (slash < 0) return text;
        var sb = new StringBuilder(text.Length);
        sb.Append(text, 0, slash);
        for (int i = slash; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\\' || i + 1 >= text.Length)
            {
                sb.Append(c);
                continue;
            }
            char n = text[i + 1];
            switch (n)
            {
                case 'n': sb.Append('\n'); i++; break;
                case 't': sb.Append('\t'); i++; break;
                case 'r': sb.Append('\r'); i++; break;
                case '\\': sb.Append('\\'); i++; break;
                case '"': sb.Append('"'); i++; break;
                case '\'': sb.Append('\''); i++; break;
                case 'u' when IsHex(text, i + 2, 4):
                    sb.Append((char)Convert.ToInt32(text.Substring(i + 2, 4), 16));
                    i += 5;
                    break;
                default: sb.Append(c); break;
            }
        }
        return sb.ToString();
    }

    private static bool IsHex(string s, int start, int count)
    {
        if (start + count > s.Length) return false;
        for (int i = start; i < start + count; i++)
            if (!Uri.IsHexDigit(s[i])) return false;
        return true;
    }
}
