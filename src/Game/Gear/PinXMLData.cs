namespace Tenpin.Gear;

/// <summary>One row of the pin catalogue, as the catalogue reader fills it.</summary>
public sealed class PinXMLData
{
    /// <summary>Gold; 0 is free.</summary>
    public int price;
    public string id = "";
    /// <summary>Resource path of the pin body (the physics object with the pin behaviour).</summary>
    public string gamePrefabPath = "";
    /// <summary>Resource path of the visible pin model.</summary>
    public string assetPath = "";
    /// <summary>Name of the visible pin model in the pins bundle, and of the pin objects built from the row.</summary>
    public string asset = "";
    /// <summary>Name of the pin body in the shared balls-and-pins bundle.</summary>
    public string gameAsset = "";
    public string collection = "";
    public string name = "";
    /// <summary>Kilograms: the mass of the game pins built from this row.</summary>
    public float weight;
    /// <summary>Whole pounds, from the weight.</summary>
    public int lbs;
    /// <summary>Ounces beyond the whole pounds, from the weight (not carried into the pounds).</summary>
    public int oz;
    public string size = "";
    public string material = "";
    public string coating = "";
    public bool isDefault;
    /// <summary>Approved for the leaderboards.</summary>
    public bool approvedTKQA;

    public int GetPrice() => price;

    public override string ToString() => "Pin -> id: " + id + " price: " + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
