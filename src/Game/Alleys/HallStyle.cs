namespace Tenpin.Alleys;

/// <summary>
/// The colours and lights of a hall built on the standard hall's plan: the standard hall itself, the
/// cosmic hall under blacklight and the champions' arena. The themed halls add their own dressing on
/// top (<see cref="CosmicAlleyBuilder"/>, <see cref="ChampionsAlleyBuilder"/>).
/// </summary>
public sealed class HallStyle
{
    public string name = "Standard";
    public Color fogColor = new(0.05f, 0.045f, 0.05f);
    public Color ambientLight = new(0.30f, 0.27f, 0.25f);
    public Color skyTop = new(0.03f, 0.03f, 0.045f), skyHorizon = new(0.07f, 0.06f, 0.07f), skyBottom = new(0.04f, 0.035f, 0.035f);
    public Color hudUIColor = new(1f, 0.86f, 0.55f);
    public Color wall = new(0.33f, 0.25f, 0.22f);
    public Color ceiling = new(0.12f, 0.1f, 0.1f);
    public Color carpet = new(0.28f, 0.12f, 0.14f);
    public Color laneBase = new(0.08f, 0.07f, 0.07f);
    public Color divider = new(0.24f, 0.16f, 0.11f);
    public Color curtain = new(0.2f, 0.2f, 0.24f);
    public Color fittings = new(1f, 0.94f, 0.82f);
    public Color seats = new(0.55f, 0.12f, 0.1f);
    public Color ballReturn = new(0.2f, 0.22f, 0.26f);
    /// <summary>The pins of the other lanes; the game's own pins come from the pin gear.</summary>
    public Material? rackPins;
    /// <summary>The neighbouring lanes' maple and gutters; the game lane's come with <see cref="look"/>.</summary>
    public Material? laneFloor, laneGutter;
    /// <summary>How far the hall's light falls off toward its far end (1: none).</summary>
    public float farEndShade = StandardAlleyBuilder.FarEndShade;
    public AlleyLook look = AlleyLook.Standard();
    public PinSetterMachineBuilder.Materials machine = new();
}
