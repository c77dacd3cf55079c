using System.Collections;
using System.Numerics;

namespace Tenpin;

/// <summary>One row of the ball catalogue.</summary>
public sealed class BallXMLData
{
    public string id = "";
    public string name = "";
    /// <summary>Kilograms: the mass of the game ball built from this row.</summary>
    public float weight;
    /// <summary>Whole pounds, from the weight.</summary>
    public int lbs;
    /// <summary>Name of the ball's physics material.</summary>
    public string physicMaterial = "";
    public bool isDefault;
}
