using System.Collections;
using System.Numerics;

namespace Tenpin;

/// <summary>One row of the pin catalogue.</summary>
public sealed class PinXMLData
{
    public string id = "";
    public string name = "";
    /// <summary>Kilograms: the mass of every game pin built from this row.</summary>
    public float weight;
    public bool isDefault;
}
