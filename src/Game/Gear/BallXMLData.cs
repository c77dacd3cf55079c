namespace Tenpin.Gear;

/// <summary>One row of the ball catalogue, as the catalogue reader fills it.</summary>
public sealed class BallXMLData
{
    /// <summary>Gold; 0 is free.</summary>
    public int price;
    public string id = "";
    public string collection = "";
    public string name = "";
    public string level = "";
    /// <summary>Kilograms: the mass of the balls built from this row.</summary>
    public float weight;
    /// <summary>Whole pounds, from the weight.</summary>
    public int lbs;
    /// <summary>Name of the game ball's physics material.</summary>
    public string physicMaterial = "";
    public float hookValue;
    public string coverstock = "";
    /// <summary>Resource path of the game model.</summary>
    public string gamePrefabPath = "";
    /// <summary>Resource path of the carousel's full model.</summary>
    public string fePrefabPath = "";
    /// <summary>Name of the game model in the balls bundle.</summary>
    public string asset = "";
    /// <summary>Name of the carousel's full model in the balls bundle.</summary>
    public string assetFE = "";
    public bool isDefault;
    /// <summary>Approved for the leaderboards.</summary>
    public bool approvedTKQA;

    public int GetPrice() => price;

    public override string ToString() => "Ball -> id: " + id + " price: " + price.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
