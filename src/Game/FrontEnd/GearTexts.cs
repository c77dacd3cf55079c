using System.Globalization;
using System.Text;

namespace Tenpin.FrontEnd;

/// <summary>
/// The gear screens' texts: counters, the hook read-out and the titles, whose first letters are drawn
/// large. Numbers are written the same way in every language.
/// </summary>
public static class GearTexts
{
    public const string BIG = "<size=75>";
    public const string END_SIZE = "</size>";
    public const string NAME_COLOUR = "<color=#0090ffff>";
    public const string END_COLOUR = "</color>";
    public const string VIP = "V.I.P.";

    // A ring turned by a finger writes the faced item's texts many times a second: each text is made
    // once and kept, so turning makes no garbage. The catalogues are small, so these stay small.
    private static readonly Dictionary<(int, int), string> counters = new();
    private static readonly Dictionary<float, string> hooks = new();
    private static readonly Dictionary<(string, string, bool), string> titles = new();
    private static readonly Dictionary<float, string> numbers = new();
    private static readonly Dictionary<int, string> prices = new();
    private static readonly Dictionary<string, string> pounds = new(StringComparer.Ordinal);

    private static string Kept<TKey>(Dictionary<TKey, string> kept, TKey key, Func<TKey, string> make) where TKey : notnull
    {
        lock (kept)
        {
            if (!kept.TryGetValue(key, out var text)) kept[key] = text = make(key);
            return text;
        }
    }

    public static string Counter(int number, int total) => Kept(counters, (number, total), static k =>
        k.Item1.ToString(CultureInfo.InvariantCulture) + "/" + k.Item2.ToString(CultureInfo.InvariantCulture));

    /// <summary>A hook scaled to 0..1 as a mark out of 10 with one decimal (halves of the hundredths go to the even one).</summary>
    public static string Hook(float scaled) => Kept(hooks, scaled, static s =>
        (MathF.Round(s * 100f, MidpointRounding.ToEven) * 0.1f).ToString("N1", CultureInfo.InvariantCulture));

    /// <summary>A number as the gear screens write it (a weight): the same in every language.</summary>
    public static string Number(float value) => Kept(numbers, value, static v => v.ToString(CultureInfo.InvariantCulture));

    /// <summary>A ball's weight with the small "LBS" after it.</summary>
    public static string Pounds(string weight) => Kept(pounds, weight ?? "", static w => w + GearBallsViewPresenter.LBS);

    /// <summary>A price as the buy buttons write it.</summary>
    public static string Price(int price) => Kept(prices, price, static p => p.ToString(CultureInfo.InvariantCulture));

    /// <summary>The ball screen's title: "COLLECTION | NAME" with the first letters large and the name in blue.</summary>
    public static string BallTitle(string collection, string name) =>
        Kept(titles, (collection ?? "", name ?? "", false), static k => Title(k.Item1, k.Item2, hyphens: false));

    /// <summary>The pin screen's title: as the ball's, and every piece after a hyphen starts large too.</summary>
    public static string PinTitle(string collection, string name) =>
        Kept(titles, (collection ?? "", name ?? "", true), static k => Title(k.Item1, k.Item2, hyphens: true));

    /// <summary>The alley screen's title: every word of the name starts large and is followed by a space.</summary>
    public static string AlleyTitle(string collection, string name)
    {
        var sb = new StringBuilder();
        Capital(sb, (collection ?? "").ToUpperInvariant());
        sb.Append(" | ").Append(NAME_COLOUR);
        foreach (var word in (name ?? "").ToUpperInvariant().Split(' '))
        {
            Capital(sb, word);
            sb.Append(' ');
        }
        return sb.Append(END_COLOUR).ToString();
    }

    private static string Title(string collection, string name, bool hyphens)
    {
        var c = (collection ?? "").ToUpperInvariant();
        var sb = new StringBuilder();
        if (c == VIP) sb.Append(BIG).Append(c).Append(END_SIZE);
        else Capital(sb, c);
        sb.Append(" | ");
        var words = (name ?? "").ToUpperInvariant().Split(' ');
        for (int i = 0; i < words.Length; i++)
        {
            sb.Append(i == 0 ? NAME_COLOUR : " ");
            var word = words[i];
            if (!hyphens || word.Length < 2) Capital(sb, word);
            else
            {
                var pieces = word.Substring(1).Split('-');
                sb.Append(BIG).Append(word[0]).Append(END_SIZE).Append(pieces[0]);
                for (int p = 1; p < pieces.Length; p++)
                {
                    sb.Append('-');
                    Capital(sb, pieces[p]);
                }
            }
        }
        return sb.Append(END_COLOUR).ToString();
    }

    /// <summary>The first letter large, the rest as it is; an empty piece is written as it is (nothing).</summary>
    private static void Capital(StringBuilder sb, string piece)
    {
        if (piece.Length == 0) return;
        sb.Append(BIG).Append(piece[0]).Append(END_SIZE).Append(piece, 1, piece.Length - 1);
    }
}
