/*
 * Checks how the catalogue reader turns tab-separated text into ball and pin rows, a default index
 * and log lines. Small builders make one row or a whole text, and a shared reading helper gives
 * each reading its own file name, listens to the log while the reader runs, and hands back rows,
 * index and the messages about that reading. The cell parsers and the weight conversions are also
 * called directly with single values. Tests that change the current culture put it back in a
 * finally block, since later code on the same thread would otherwise parse and format under it.
 */
using System.Globalization;

namespace Tenpin.Tests;

/// <summary>
/// The catalogue reader on small texts: line ends, header names, the cell notations, the weights in
/// pounds and ounces, the hook scale, and the rows it must skip or survive, each with what it logs.
/// </summary>
public class GearCatalogueTests
{
    /// <summary>
    /// Built from the reader's own column list, so the header matches by construction. The cells in
    /// the row builders are written by hand in the same order, and a column added or moved in the
    /// list must be added or moved there too.
    /// </summary>
    private static readonly string BallHeader = string.Join("\t", GearCatalogue.BallColumns);
    private static readonly string PinHeader = string.Join("\t", GearCatalogue.PinColumns);

    /// <summary>A ball row: 15 cells, with the given id, weight, price, default and approval cells.</summary>
    private static string Ball(string id, string weight = "6.8", string price = "100", string isDefault = "false", string approved = "false", string hook = "1.5", string name = "Ball") =>
        string.Join("\t", id, "Classic", name, "Beginner", weight, hook, "Polyester", "ball_" + id + "_PM",
            "Balls/Game/ball_" + id, "Balls/FE/ball_" + id + "_FE", "ball_" + id, "ball_" + id + "_FE", price, isDefault, approved);

    /// <summary>
    /// A pin row has 14 cells. Unlike the ball builder, its price is fixed at 100 and its approval
    /// cell at true.
    /// </summary>
    private static string Pin(string id, string weight = "1.55", string material = "Maple", string name = "Pin", string isDefault = "false") =>
        string.Join("\t", id, "Classic", name, "15 in", weight, material, "Surlyn", "Pins/Game/bowling_pin_body",
            "Pins/FE/pin_" + id, "pin_" + id, "bowling_pin_body", "100", isDefault, "true");

    /// <summary>
    /// Rows are joined by a bare carriage return with none after the last row, so a test that wants
    /// a trailing break must append it.
    /// </summary>
    private static string Text(string header, params string[] rows) => string.Join("\r", new[] { header }.Concat(rows));

    /// <summary>Every field of a record, so two readings can be compared whole.</summary>
    private static string Fields(object record) =>
        string.Join("|", record.GetType().GetFields().Select(f => f.Name + "=" + Convert.ToString(f.GetValue(record), CultureInfo.InvariantCulture)));

    /// <summary>Reads with a file name of its own and gives the log lines that name it.</summary>
    private static (List<T> rows, int defaultIndex, List<string> log) Read<T>(Func<string, (List<T>, int)> read)
    {
        // The log event is static, so messages from other readings can arrive while this one runs.
        // The random part of the name lets the listener keep only the messages that contain it; a
        // message that left the file name out would not be counted.
        var file = "Fixture-" + Guid.NewGuid().ToString("N")[..8];
        var log = new List<string>();
        void Hear(string level, string message) { if (message.Contains(file)) lock (log) log.Add(message); }
        // Subscribed just before the read and removed in the finally block, so a reader that
        // throws does not leave the handler attached to the static event.
        Log.Written += Hear;
        try
        {
            var (rows, def) = read(file);
            return (rows, def, log);
        }
        finally { Log.Written -= Hear; }
    }

    /// <summary>
    /// Tuple elements are evaluated left to right, so the call has filled d before the second
    /// element reads it.
    /// </summary>
    private static (List<BallXMLData> rows, int defaultIndex, List<string> log) ReadBalls(string? text) =>
        Read(file => (GearCatalogue.ReadBalls(text, file, out var d), d));

    private static (List<PinXMLData> rows, int defaultIndex, List<string> log) ReadPins(string? text) =>
        Read(file => (GearCatalogue.ReadPins(text, file, out var d), d));

    [Fact]
    public void CarriageReturnsEndRowsAndLineFeedsAreDroppedWherever()
    {
        // The rows differ in default flag, price and name, so comparing whole records would show a
        // cell lost or shifted under either line ending, not just a wrong row count.
        var rows = new[] { Ball("1", isDefault: "true"), Ball("2", price: "250"), Ball("3", name: "Last") };
        var cr = ReadBalls(Text(BallHeader, rows));
        var crlf = ReadBalls(string.Join("\r\n", new[] { BallHeader }.Concat(rows)));
        Assert.Equal(cr.rows.Select(Fields), crlf.rows.Select(Fields));
        Assert.Equal(new[] { "1", "2", "3" }, cr.rows.Select(r => r.id));

        // a lone line feed ends nothing: the two lines are one row, the feed gone from the cell
        var lone = ReadBalls(Text(BallHeader, Ball("1", name: "Blue\nMarble")));
        Assert.Single(lone.rows);
        Assert.Equal("BlueMarble", lone.rows[0].name);
        Assert.Empty(cr.log.Concat(crlf.log).Concat(lone.log));
    }

    [Fact]
    public void AColumnCountsOnlyWhenItsHeaderCellIsExactlyItsNameAtItsPosition()
    {
        // The tabs in the search text make the replacement hit one complete cell. Afterwards
        // "level" stands twice in the header: first where "name" belongs, then at its own
        // position, and only the second is accepted.
        var header = BallHeader.Replace("\tprice\t", "\tPrice\t").Replace("\tname\t", "\tlevel\t");
        var (rows, _, log) = ReadBalls(Text(header, Ball("1", price: "500"), Ball("2", price: "900")));
        Assert.All(rows, r => Assert.Equal(0, r.price));          // "Price": every item free
        Assert.All(rows, r => Assert.Equal("", r.name));          // "level" where "name" stands: not seen
        Assert.All(rows, r => Assert.Equal("Beginner", r.level)); // the real level column still is
        Assert.Empty(log);

        // a header shorter than the columns leaves the missing ones at their defaults
        var shortHeader = string.Join("\t", GearCatalogue.BallColumns.Take(5));
        // The row still has all its cells, but the header ends at the weight. The true cells for
        // default and approval are therefore ignored, while 15 pounds still appears because it is
        // derived from the 6.8 kg that was read.
        var (few, _, fewLog) = ReadBalls(Text(shortHeader, Ball("7", isDefault: "true", approved: "true")));
        Assert.Equal(("7", 6.8f, 15, 0, false, false), (few[0].id, few[0].weight, few[0].lbs, few[0].price, few[0].isDefault, few[0].approvedTKQA));
        Assert.Empty(fewLog);
    }

    [Theory]
    [InlineData(new[] { "false", "false", "false" }, 0)]
    [InlineData(new[] { "false", "true", "false" }, 1)]
    [InlineData(new[] { "true", "false", "true" }, 2)]
    [InlineData(new[] { "false", "TRUE", "false" }, 1)]
    [InlineData(new[] { "false", " True ", "false" }, 1)]
    [InlineData(new[] { "false", "yes", "1" }, 0)]
    public void TheLastRowMarkedDefaultIsTheDefaultElseRowZero(string[] defaults, int expected)
    {
        // Ids start at 1 but the index at 0. With true, false, true the index is 2, and row 0
        // still keeps its own flag: a later default moves the index without clearing earlier
        // marks.
        var (rows, index, _) = ReadBalls(Text(BallHeader, defaults.Select((d, i) => Ball((i + 1).ToString(), isDefault: d)).ToArray()));
        Assert.Equal(expected, index);
        Assert.Equal(defaults.Select(d => d.Trim().Equals("true", StringComparison.OrdinalIgnoreCase)), rows.Select(r => r.isDefault));
    }

    /// <summary>
    /// Only the word true counts, whatever its case and with spaces around it ignored; other text,
    /// including 1 and the empty cell, reads as false without throwing.
    /// </summary>
    [Theory]
    [InlineData("true", true)]
    [InlineData("False", false)]
    [InlineData("  tRuE  ", true)]
    [InlineData("yes", false)]
    [InlineData("1", false)]
    [InlineData("truer", false)]
    [InlineData("", false)]
    public void BooleanCells(string cell, bool expected) => Assert.Equal(expected, GearCatalogue.ReadBool(cell));

    /// <summary>The number format of a German player's machine (the game itself runs without culture data).</summary>
    private static CultureInfo GermanNumbers()
    {
        // The invariant culture is read-only, so a clone is changed. With the two separators
        // swapped, a parser that followed the current culture would take the point in 6.8 for a
        // group separator, and would accept 6,8 as a decimal.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        return c;
    }

    /// <summary>
    /// A cell that is not a finite number in range becomes 0. 1e50 is well formed but too large for
    /// a float, and 6,8 must not turn into 68 by having its comma taken as a group separator.
    /// </summary>
    [Theory]
    [InlineData("6.8", 6.8f)]
    [InlineData(" 6.8 ", 6.8f)]
    [InlineData("+6.8e0", 6.8f)]
    [InlineData("-2.5", -2.5f)]
    [InlineData("6,8", 0f)]
    [InlineData("six", 0f)]
    [InlineData("NaN", 0f)]
    [InlineData("Infinity", 0f)]
    [InlineData("-Infinity", 0f)]
    [InlineData("1e50", 0f)]
    [InlineData("", 0f)]
    public void DecimalCellsAreReadTheSameInEveryLanguage(string cell, float expected)
    {
        var was = CultureInfo.CurrentCulture;
        try
        {
            foreach (var culture in new[] { CultureInfo.InvariantCulture, GermanNumbers() })
            {
                CultureInfo.CurrentCulture = culture;
                Assert.Equal(expected, GearCatalogue.ReadFloat(cell));
            }
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    /// <summary>
    /// Fractions and group separators are refused, not rounded or stripped, and 99999999999 is
    /// beyond the int maximum of 2147483647, so each gives 0. Negative numbers pass here; refusing
    /// a negative price is left to the row reading.
    /// </summary>
    [Theory]
    [InlineData("250", 250)]
    [InlineData(" -3 ", -3)]
    [InlineData("2.5", 0)]
    [InlineData("1,000", 0)]
    [InlineData("99999999999", 0)]
    [InlineData("free", 0)]
    public void IntegerCells(string cell, int expected) => Assert.Equal(expected, GearCatalogue.ReadInt(cell));

    /// <summary>
    /// 6.35 kg is about 13.999 lb and 2.72 kg about 5.997 lb, so cutting off the fraction would
    /// show 13 and 5 where 14 and 6 are expected.
    /// </summary>
    [Theory]
    [InlineData(7.26f, 16)]
    [InlineData(6.35f, 14)]
    [InlineData(6.8f, 15)]
    [InlineData(2.72f, 6)]
    [InlineData(0f, 0)]
    public void BallPoundsAreTheNearestWholePound(float kg, int lbs) => Assert.Equal(lbs, GearCatalogue.BallPounds(kg));

    /// <summary>
    /// 1.53 kg is about 3.373 lb: 3 whole pounds, and 0.373 times 16 is 5.97, so 6 ounces. 1.355 kg
    /// is about 2.987 lb, whose remainder of 15.8 ounces rounds to 16 while the pounds stay at 2.
    /// </summary>
    [Theory]
    [InlineData(1.53f, 3, 6)]
    [InlineData(1.58f, 3, 8)]
    [InlineData(2.0f, 4, 7)]
    [InlineData(1.355f, 2, 16)] // ounces are not carried into the pounds
    [InlineData(0f, 0, 0)]
    public void PinPoundsRoundDownAndOuncesToTheNearest(float kg, int lbs, int oz) =>
        Assert.Equal((lbs, oz), GearCatalogue.PinPoundsOunces(kg));

    [Fact]
    public void AnUnreadableWeightIsNoWeightAtAll()
    {
        // The row itself survives. Its weight becomes 0, and the pounds and ounces derived from it
        // follow; 3lb is not read as 3 despite its leading digit.
        var ball = ReadBalls(Text(BallHeader, Ball("1", weight: "heavy"))).rows[0];
        var pin = ReadPins(Text(PinHeader, Pin("1", weight: "3lb"))).rows[0];
        Assert.Equal((0f, 0), (ball.weight, ball.lbs));
        Assert.Equal((0f, 0, 0), (pin.weight, pin.lbs, pin.oz));
    }

    [Fact]
    public void OnlyThePinMaterialLosesItsQuotes()
    {
        var pin = ReadPins(Text(PinHeader, Pin("1", material: "\"Hard\" \"Rock\" Maple", name: "\"Big\" Pin"))).rows[0];
        Assert.Equal("Hard Rock Maple", pin.material);
        Assert.Equal("\"Big\" Pin", pin.name);
    }

    [Theory]
    [InlineData(new[] { "1.5", "4.8", "2" }, 4.8f)]
    [InlineData(new[] { "0", "-1", "0" }, 0f)]
    [InlineData(new[] { "x", "0" }, 0f)]
    public void TheHookScaleIsOneOverTheGreatestHook(string[] hooks, float greatest)
    {
        using var host = new HeadlessHost(1);
        var manager = host.Runtime.Build(() => new SceneObject("Balls").AddComponent<BallsAssetsManager>());
        // The greatest hook is kept on the manager, so this goes through its own list reading and
        // not the static reader. With hooks 1.5, 4.8 and 2 the scale is 1 / 4.8, about 0.208; when
        // no hook is above 0 the scale is 0, which avoids a division by zero.
        manager.ReadBallList(Text(BallHeader, hooks.Select((h, i) => Ball((i + 1).ToString(), hook: h)).ToArray()), "hooks");
        Assert.Equal(greatest, manager.greatestHookValue);
        Assert.Equal(greatest > 0f ? 1f / greatest : 0f, manager.GetOneOverGreatestHookValue());
    }

    public static IEnumerable<object?[]> BadCatalogues()
    {
        // text, the ids read, the log lines about it
        yield return new object?[] { "trailing break", Text(BallHeader, Ball("1"), Ball("2")) + "\r", new[] { "1", "2" }, 1 };
        // Line feeds are dropped, so this ending leaves the same empty last row as a lone carriage
        // return, and costs the same single log line.
        yield return new object?[] { "trailing CR LF", Text(BallHeader, Ball("1"), Ball("2")) + "\r\n", new[] { "1", "2" }, 1 };
        yield return new object?[] { "empty row between", Text(BallHeader, Ball("1"), "", Ball("2")), new[] { "1", "2" }, 1 };
        yield return new object?[] { "short row", Text(BallHeader, Ball("1"), "9\tClassic\tStub", Ball("2")), new[] { "1", "2" }, 1 };
        // Header cells must match exactly, so a mark left in front of the first one would hide the
        // id column. It is removed without a log line.
        yield return new object?[] { "byte-order mark", "\uFEFF" + Text(BallHeader, Ball("1"), Ball("2")), new[] { "1", "2" }, 0 };
        yield return new object?[] { "header only", BallHeader, new[] { "1" }, 1 };
        // With no item rows the reader falls back to one standard ball, whose id is 1, and logs
        // once. The list is thus never empty in these cases, and the default index has a row to
        // point at.
        yield return new object?[] { "empty file", "", new[] { "1" }, 1 };
        yield return new object?[] { "missing file", null, new[] { "1" }, 1 };
        // An unreadable weight does not make a bad row: the item is kept with weight 0 and nothing
        // is logged.
        yield return new object?[] { "NaN weight", Text(BallHeader, Ball("1", weight: "NaN")), new[] { "1" }, 0 };
        // buying an item with a price below nothing would pay the player: such a row is no item
        yield return new object?[] { "negative price", Text(BallHeader, Ball("1"), Ball("2", price: "-500"), Ball("3", price: "0")), new[] { "1", "3" }, 1 };
    }

    [Theory]
    [MemberData(nameof(BadCatalogues))]
    public void BadRowsAreSkippedWithOneLineAndNothingThrows(string what, string? text, string[] ids, int logLines)
    {
        var (rows, index, log) = ReadBalls(text);
        Assert.True(ids.SequenceEqual(rows.Select(r => r.id)), $"{what}: read {string.Join(",", rows.Select(r => r.id))}");
        Assert.True(logLines == log.Count, $"{what}: {log.Count} log lines: {string.Join(" / ", log)}");
        // The default index must point into the rows that were kept, even after others were
        // skipped, because callers use it to pick an item.
        Assert.InRange(index, 0, rows.Count - 1);
        Assert.All(rows, r => Assert.True(float.IsFinite(r.weight)));
    }

    [Fact]
    public void ACatalogueWithoutItemsKeepsTheStandardBallAndPin()
    {
        // The ball comes from a text holding only a header and the pin from a null text, so both
        // ways of having no items must end in the same kind of fallback row.
        var ball = ReadBalls(BallHeader).rows.Single();
        var pin = ReadPins(null).rows.Single();
        Assert.Equal(Fields(GearModels.StandardBallRow()), Fields(ball));
        Assert.Equal(Fields(GearModels.StandardPinRow()), Fields(pin));
        Assert.True(ball.isDefault && ball.approvedTKQA && pin.isDefault && pin.approvedTKQA);
        Assert.Equal((6.8f, 15), (ball.weight, ball.lbs));
        Assert.Equal((1.55f, 3, 7), (pin.weight, pin.lbs, pin.oz));
    }

    [Fact]
    public void ADecimalCommaUnderAGermanCultureIsNoNumber()
    {
        var was = CultureInfo.CurrentCulture;
        try
        {
            // Under this culture 1,55 would be a valid decimal and 1.55 would lose its point, so
            // the expected results hold only if the reader ignores the current culture. The
            // unreadable row stays in place, so the second pin is still at index 1.
            CultureInfo.CurrentCulture = GermanNumbers();
            var (rows, _, log) = ReadPins(Text(PinHeader, Pin("1", weight: "1,55"), Pin("2", weight: "1.55")));
            Assert.Equal((0f, 0, 0), (rows[0].weight, rows[0].lbs, rows[0].oz));
            Assert.Equal((1.55f, 3, 7), (rows[1].weight, rows[1].lbs, rows[1].oz));
            Assert.Empty(log);
        }
        finally { CultureInfo.CurrentCulture = was; }
    }

    [Fact]
    public void RecordsShowTheirIdAndPriceInTheLog()
    {
        // The price differs from the builder's default of 100, so the text and GetPrice must both
        // take it from the cell that was read.
        var (balls, _, _) = ReadBalls(Text(BallHeader, Ball("17", price: "2200")));
        var (pins, _, _) = ReadPins(Text(PinHeader, Pin("40")));
        Assert.Equal("Ball -> id: 17 price: 2200", balls[0].ToString());
        Assert.Equal("Pin -> id: 40 price: 100", pins[0].ToString());
        Assert.Equal(2200, balls[0].GetPrice());
    }
}
