using System.Numerics;

namespace Tenpin.UI;

/// <summary>
/// The look of the game's UI: rounded navy panels with soft gradients, light type, and colour coding
/// (gold for currency, green for go, red for back or danger, blue for the rest). <see cref="Skin"/> makes
/// it what the UI factory builds by default in a running game.
/// </summary>
public static class UiTheme
{
    public static readonly Color TextLight = Color.FromBytes(246, 248, 255);
    public static readonly Color TextMuted = Color.FromBytes(170, 182, 214);
    public static readonly Color TextDark = Color.FromBytes(40, 28, 6);
    public static readonly Color GoldText = Color.FromBytes(255, 214, 84);
    public static readonly Color TextShadow = new(0, 0, 0, 0.45f);
    public static readonly Color CheckGreen = Color.FromBytes(120, 232, 118);

    public static PanelStyle Window => new()
    {
        cornerRadius = 22,
        top = Color.FromBytes(46, 58, 98),
        bottom = Color.FromBytes(22, 28, 54),
        outline = Color.FromBytes(98, 122, 190, 230),
        outlineWidth = 2.5f,
        shadow = new Color(0, 0, 0, 0.45f),
        shadowOffset = new Vector2(0, -6),
        shadowSoftness = 16,
        gloss = new Color(1, 1, 1, 0.07f),
    };

    public static PanelStyle Inset => new()
    {
        cornerRadius = 12,
        top = Color.FromBytes(14, 18, 36),
        bottom = Color.FromBytes(28, 35, 66),
        outline = Color.FromBytes(70, 86, 140, 200),
        outlineWidth = 1.5f,
    };

    /// <summary>Go, confirm, play.</summary>
    public static PanelStyle Go => UiSkin.ButtonStyle(Color.FromBytes(112, 222, 110), Color.FromBytes(30, 150, 64), Color.FromBytes(12, 84, 34));
    /// <summary>Back, cancel, danger.</summary>
    public static PanelStyle Danger => UiSkin.ButtonStyle(Color.FromBytes(255, 118, 104), Color.FromBytes(200, 40, 44), Color.FromBytes(110, 14, 20));
    /// <summary>Currency and rewards.</summary>
    public static PanelStyle Gold => UiSkin.ButtonStyle(Color.FromBytes(255, 222, 102), Color.FromBytes(232, 150, 24), Color.FromBytes(130, 74, 6));
    /// <summary>Neutral actions.</summary>
    public static PanelStyle Neutral => UiSkin.ButtonStyle(Color.FromBytes(104, 160, 250), Color.FromBytes(44, 92, 206), Color.FromBytes(20, 44, 116));

    /// <summary>Tints of a control on a coloured panel: darker while pressed, dimmed and see-through when disabled.</summary>
    public static ColorBlock ButtonColors => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.95f, 0.95f, 0.95f, 1f),
        pressedColor = new Color(0.7f, 0.7f, 0.7f, 1f),
        selectedColor = Color.white,
        disabledColor = new Color(0.55f, 0.55f, 0.6f, 0.6f),
        colorMultiplier = 1f,
        fadeDuration = 0.08f,
    };

    /// <summary>The game's look as the UI factory's defaults: navy panels and insets, blue buttons, gold slider fills, green ticks.</summary>
    public static UiSkin Skin() => new()
    {
        text = TextLight,
        mutedText = TextMuted,
        textShadow = TextShadow,
        panel = Window,
        inset = Inset,
        button = Neutral,
        sliderFill = Gold,
        sliderHandle = UiSkin.ButtonStyle(Color.FromBytes(255, 255, 255), Color.FromBytes(196, 204, 226), Color.FromBytes(60, 70, 110)),
        check = CheckGreen,
        tints = ButtonColors,
    };
}
