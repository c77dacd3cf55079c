namespace Tenpin.Engine.Tests;

/// <summary>
/// The colours the showcases code their controls with, as a game would: green to go on, red to go back,
/// gold for coins and fills; the rest is the toolkit's own plain skin.
/// </summary>
internal static class ShowcaseStyles
{
    public static readonly Color GoldText = Color.FromBytes(255, 210, 80);

    public static PanelStyle Go => UiSkin.ButtonStyle(Color.FromBytes(110, 220, 112), Color.FromBytes(28, 148, 66), Color.FromBytes(10, 82, 36));
    public static PanelStyle Back => UiSkin.ButtonStyle(Color.FromBytes(252, 116, 104), Color.FromBytes(198, 40, 46), Color.FromBytes(108, 14, 22));
    public static PanelStyle Gold => UiSkin.ButtonStyle(Color.FromBytes(255, 220, 100), Color.FromBytes(230, 148, 26), Color.FromBytes(128, 72, 8));
    public static PanelStyle Blue => UiSkin.ButtonStyle(Color.FromBytes(102, 158, 248), Color.FromBytes(42, 90, 204), Color.FromBytes(20, 44, 114));

    /// <summary>The plain skin with gold slider fills and green ticks.</summary>
    public static UiSkin Skin() => new() { sliderFill = Gold, check = Color.FromBytes(118, 230, 120) };
}
