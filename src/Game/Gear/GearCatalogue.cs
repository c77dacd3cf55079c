using System.Globalization;

namespace Tenpin.Gear;

/// <summary>
/// Reads the ball and pin catalogues: tab-separated text, rows ended by carriage returns (line feeds are
/// dropped wherever they stand), a header row naming the columns at fixed positions, then one item a row
/// in carousel order. A column counts only when the header cell at its position is exactly its name.
/// Numbers are read the same whatever the player's language. A row that cannot be an item (empty, or
/// without a cell for every named column) is skipped with a line in the log; a catalogue that is missing
/// or has no item keeps the standard ball or pin, so a game can always be played.
/// </summary>
public static class GearCatalogue
{
    public const string BALL_LIST = "Lists/BallList";
    public const string PIN_LIST = "Lists/PinList";

    /// <summary>The ball catalogue's columns by position.</summary>
    public static readonly string[] BallColumns =
    {
        "id", "collection", "name", "level", "weight", "hookValue", "coverstock", "physicMaterial",
        "gamePrefabPath", "fePrefabPath", "asset", "assetFE", "price", "default", "approvedTKQA",
    };

    /// <summary>The pin catalogue's columns by position.</summary>
    public static readonly string[] PinColumns =
    {
        "id", "collection", "name", "size", "weight", "material", "coating", "gamePrefabPath",
        "assetPath", "asset", "gameAsset", "price", "default", "approvedTKQA",
    };

    /// <summary>Reads the ball catalogue's text (null: the file is missing); <paramref name="defaultIndex"/> is the last row marked default, else 0.</summary>
    public static List<BallXMLData> ReadBalls(string? text, string file, out int defaultIndex) =>
        Read(text, file, BallColumns, BallRow, b => b.isDefault, b => b.price, GearModels.StandardBallRow, "ball", out defaultIndex);

    /// <summary>Reads the pin catalogue's text (null: the file is missing); <paramref name="defaultIndex"/> is the last row marked default, else 0.</summary>
    public static List<PinXMLData> ReadPins(string? text, string file, out int defaultIndex) =>
        Read(text, file, PinColumns, PinRow, p => p.isDefault, p => p.price, GearModels.StandardPinRow, "pin", out defaultIndex);

    private static List<T> Read<T>(string? text, string file, string[] columns, Func<string[], bool[], T> record,
                                   Func<T, bool> isDefault, Func<T, int> price, Func<T> standard, string kind, out int defaultIndex)
    {
        defaultIndex = 0;
        var list = new List<T>();
        if (text is null)
        {
            Log.Warn($"{file} is missing or cannot be used: the standard {kind} is the only one.");
            list.Add(standard());
            return list;
        }
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        var rows = text.Replace("\n", "").Split('\r');
        var header = rows[0].Split('\t');
        var named = new bool[columns.Length];
        int lastNamed = -1;
        for (int c = 0; c < columns.Length; c++)
        {
            named[c] = c < header.Length && string.Equals(header[c], columns[c], StringComparison.Ordinal);
            if (named[c]) lastNamed = c;
        }
        for (int r = 1; r < rows.Length; r++)
        {
            if (rows[r].Length == 0)
            {
                Log.Warn($"{file}, line {r + 1}: an empty row, skipped.");
                continue;
            }
            var cells = rows[r].Split('\t');
            if (cells.Length <= lastNamed)
            {
                Log.Warn($"{file}, line {r + 1}: {cells.Length} cells where the header names {lastNamed + 1} columns, skipped.");
                continue;
            }
            var item = record(cells, named);
            // a price below nothing would pay the player for buying the item
            if (price(item) < 0)
            {
                Log.Warn($"{file}, line {r + 1}: a price below 0, skipped.");
                continue;
            }
            if (isDefault(item)) defaultIndex = list.Count;
            list.Add(item);
        }
        if (list.Count == 0)
        {
            Log.Warn($"{file} has no item rows: the standard {kind} is the only one.");
            list.Add(standard());
            defaultIndex = 0;
        }
        return list;
    }

    private static BallXMLData BallRow(string[] c, bool[] named)
    {
        var b = new BallXMLData();
        if (named[0]) b.id = c[0];
        if (named[1]) b.collection = c[1];
        if (named[2]) b.name = c[2];
        if (named[3]) b.level = c[3];
        if (named[4])
        {
            b.weight = ReadFloat(c[4]);
            b.lbs = BallPounds(b.weight);
        }
        if (named[5]) b.hookValue = ReadFloat(c[5]);
        if (named[6]) b.coverstock = c[6];
        if (named[7]) b.physicMaterial = c[7];
        if (named[8]) b.gamePrefabPath = c[8];
        if (named[9]) b.fePrefabPath = c[9];
        if (named[10]) b.asset = c[10];
        if (named[11]) b.assetFE = c[11];
        if (named[12]) b.price = ReadInt(c[12]);
        if (named[13]) b.isDefault = ReadBool(c[13]);
        if (named[14]) b.approvedTKQA = ReadBool(c[14]);
        return b;
    }

    private static PinXMLData PinRow(string[] c, bool[] named)
    {
        var p = new PinXMLData();
        if (named[0]) p.id = c[0];
        if (named[1]) p.collection = c[1];
        if (named[2]) p.name = c[2];
        if (named[3]) p.size = c[3];
        if (named[4])
        {
            p.weight = ReadFloat(c[4]);
            (p.lbs, p.oz) = PinPoundsOunces(p.weight);
        }
        if (named[5]) p.material = c[5].Replace("\"", "");
        if (named[6]) p.coating = c[6];
        if (named[7]) p.gamePrefabPath = c[7];
        if (named[8]) p.assetPath = c[8];
        if (named[9]) p.asset = c[9];
        if (named[10]) p.gameAsset = c[10];
        if (named[11]) p.price = ReadInt(c[11]);
        if (named[12]) p.isDefault = ReadBool(c[12]);
        if (named[13]) p.approvedTKQA = ReadBool(c[13]);
        return p;
    }

    // ---- cells ----

    /// <summary>A decimal number (sign, digits, point, exponent, white space round it); anything else, or a value that is not finite, is 0.</summary>
    public static float ReadFloat(string cell) =>
        float.TryParse(cell, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) ? v : 0f;

    /// <summary>A whole number (sign, digits, white space round it); anything else is 0.</summary>
    public static int ReadInt(string cell) =>
        int.TryParse(cell, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    /// <summary>"true" in any letter case, white space round it allowed; anything else is false.</summary>
    public static bool ReadBool(string cell) => string.Equals(cell.Trim(), "true", StringComparison.OrdinalIgnoreCase);

    // ---- weights ----

    /// <summary>A ball's whole pounds: the nearest, ties to even.</summary>
    public static int BallPounds(float kg)
    {
        float lbs = kg * Constants.LBS_IN_KG;
        return (int)MathF.Round(lbs, MidpointRounding.ToEven);
    }

    /// <summary>A pin's pounds (rounded down) and the ounces beyond them (nearest, ties to even; 15.5 and over shows as 16).</summary>
    public static (int lbs, int oz) PinPoundsOunces(float kg)
    {
        float lbs = kg * Constants.LBS_IN_KG;
        float oz = kg * Constants.OZ_IN_KG;
        return ((int)MathF.Floor(lbs), (int)MathF.Round(oz % 16f, MidpointRounding.ToEven));
    }
}
