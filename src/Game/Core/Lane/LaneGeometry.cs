using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The measures of the lane, in metres in the lane frame (x to the bowler's right, y up, z down the
/// lane from the foul line): the spots of the rack, the widths of the lane and its gutters, where the
/// approach starts, the deck ends and the pit's back stands, and the sizes of the ball and the pins.
/// The scene builders, the looks and the pins manager all take them from here.
/// </summary>
public static class LaneGeometry
{
    public const float Inch = 0.0254f;

    /// <summary>The head pin's spot, 60 ft beyond the foul line.</summary>
    public const float HeadPinZ = 18.288f;
    /// <summary>Centre-to-centre distance of two spots across a row (12 in).</summary>
    public const float PinSpacing = 0.3048f;
    /// <summary>Distance from one row of spots to the next, down the lane.</summary>
    public const float RowSpacing = 0.263525f;

    public const float LaneWidth = 1.0541f;
    public const float GutterWidth = 9.25f * Inch;
    public const float GutterDepth = 0.06f;
    public const float CappingWidth = 0.11f;
    /// <summary>Centre-to-centre distance of two lanes of the hall.</summary>
    public const float LanePitch = LaneWidth + 2f * GutterWidth + 2f * CappingWidth + 0.02f;

    /// <summary>How far the approach reaches back from the foul line.</summary>
    public const float ApproachLength = 4.6f;
    /// <summary>Where the pin deck ends and the pit begins.</summary>
    public const float DeckEnd = 19.2f;
    /// <summary>Where the pit's back (the cushion) stands.</summary>
    public const float PitBackZ = DeckEnd + 1.25f;

    /// <summary>Radius of a ball: 8.5 in across.</summary>
    public const float BallRadius = 0.108f;
    public const float PinHeight = 15f * Inch;

    /// <summary>The spot of rack index <paramref name="index"/> (rows of 1, 2, 3 and 4, the head pin first), on the lane.</summary>
    public static Vector3 Spot(int index)
    {
        int i = Math.Clamp(index, 0, 9);
        int row = i < 1 ? 0 : i < 3 ? 1 : i < 6 ? 2 : 3;
        return SpotOffset(row, i - row * (row + 1) / 2) + new Vector3(0f, 0f, HeadPinZ);
    }

    /// <summary>Spot <paramref name="place"/> (from the left) of row <paramref name="row"/> (from the head pin's), from the head pin's spot.</summary>
    public static Vector3 SpotOffset(int row, int place) => new(PinSpacing * (place - row / 2f), 0f, RowSpacing * row);
}
