using System.Globalization;
using System.Text;

namespace Tenpin;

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

    public static string Counter(int number, int total) =>
        number.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture);

    /// <summary>A hook scaled to 0..1 as a mark out of 10 with one decimal (halves of the hundredths go to the even one).</summary>
    public static string Hook(float scaled) =>
        (MathF.Round(scaled * 100f, MidpointRounding.ToEven) * 0.1f).ToString("N1", CultureInfo.InvariantCulture);

    /// <summary>The ball screen's title: "COLLECTION | NAME" with the first letters large and the name in blue.</summary>
    public static string BallTitle(string collection, string name) => Title(collection, name, hyphens: false);

    /// <summary>The pin screen's title: as the ball's, and every piece after a hyphen starts large too.</summary>
    public static string PinTitle(string collection, string name) => Title(collection, name, hyphens: true);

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
