using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// The look <see cref="UiFactory"/> gives what it builds where the caller names no style: plain greys
/// unless a game sets a skin of its own for its runtime with <see cref="Use"/>, so all of its screens
/// share one palette. The factory hands out copies of the styles, so nothing it builds changes the skin.
/// </summary>
public sealed class UiSkin
{
    public Color text = new(0.95f, 0.95f, 0.96f);
    /// <summary>Secondary text: hints, placeholders.</summary>
    public Color mutedText = new(0.66f, 0.67f, 0.7f);
    public Color textShadow = new(0, 0, 0, 0.45f);
    /// <summary>A window or dialog.</summary>
    public PanelStyle panel = new()
    {
        cornerRadius = 18,
        top = new Color(0.31f, 0.32f, 0.35f),
        bottom = new Color(0.19f, 0.2f, 0.22f),
        outline = new Color(0.5f, 0.51f, 0.55f, 0.9f),
        outlineWidth = 2f,
        shadow = new Color(0, 0, 0, 0.4f),
        shadowOffset = new Vector2(0, -6),
        shadowSoftness = 14,
    };
    /// <summary>Sunken backgrounds: a check box, a slider's track, a text field, a scroll area.</summary>
    public PanelStyle inset = new()
    {
        cornerRadius = 10,
        top = new Color(0.11f, 0.11f, 0.13f),
        bottom = new Color(0.19f, 0.19f, 0.21f),
        outline = new Color(0.38f, 0.38f, 0.42f, 0.8f),
        outlineWidth = 1.5f,
    };
    public PanelStyle button = ButtonStyle(new Color(0.62f, 0.63f, 0.66f), new Color(0.42f, 0.43f, 0.46f), new Color(0.22f, 0.23f, 0.25f));
    /// <summary>The filled part of a slider's track.</summary>
    public PanelStyle sliderFill = ButtonStyle(new Color(0.86f, 0.86f, 0.88f), new Color(0.62f, 0.62f, 0.66f), Color.clear);
    public PanelStyle sliderHandle = ButtonStyle(Color.white, new Color(0.76f, 0.77f, 0.8f), new Color(0.3f, 0.3f, 0.34f));
    /// <summary>The tick of a check box.</summary>
    public Color check = new(0.92f, 0.92f, 0.95f);
    /// <summary>Tints of a control in each state.</summary>
    public ColorBlock tints = ColorBlock.defaultColorBlock;

    /// <summary>A rounded button face: a vertical gradient, an outline, a soft drop shadow and a gloss.</summary>
    public static PanelStyle ButtonStyle(Color top, Color bottom, Color outline) => new()
    {
        cornerRadius = 16,
        top = top,
        bottom = bottom,
        outline = outline,
        outlineWidth = 2.5f,
        shadow = new Color(0, 0, 0, 0.38f),
        shadowOffset = new Vector2(0, -4),
        shadowSoftness = 8,
        gloss = new Color(1, 1, 1, 0.22f),
    };

    /// <summary>The skin of the current runtime.</summary>
    public static UiSkin Current => UiRegistry.For(Runtime.Current).skin;

    /// <summary>Makes <paramref name="skin"/> the look of what the factory builds in <paramref name="runtime"/> from now on.</summary>
    public static void Use(Runtime runtime, UiSkin skin)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        UiRegistry.For(runtime).skin = skin ?? throw new ArgumentNullException(nameof(skin));
    }
}
