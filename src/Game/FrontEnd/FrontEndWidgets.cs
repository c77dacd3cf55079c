using System.Numerics;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// The pieces the front-end screens are laid out with, in the game's look: a panel's window and title,
/// buttons with an icon and a label, switches with their "On"/"Off" animations, sliders and name fields,
/// each with the canvas groups and the presenter its screen shows and hides it through. Positions are
/// canvas units from the panel's centre (the canvas is 1080 high and at least 1440 wide).
/// </summary>
public static class FrontEndWidgets
{
    public static readonly Vector2 Middle = new(0.5f, 0.5f);

    /// <summary>The screen's panel "Panel_<paramref name="name"/>" stretched over the canvas.</summary>
    public static SceneObject Panel(SceneObject canvas, string name) => ScreenCanvas.Panel(canvas, "Panel_" + name).gameObject;

    /// <summary>A rounded window under its own group: the panel's backing.</summary>
    public static ImagesViewPresenter Window(SceneObject panel, Vector2 size, Vector2 position, PanelStyle? style = null)
    {
        var backing = UiFactory.CreateRect(panel, "Backing");
        backing.SetAnchored(Middle, size, position);
        backing.gameObject.AddComponent<CanvasGroup>();
        UiFactory.CreatePanel(backing.gameObject, "Window", style ?? UiTheme.Window);
        return backing.gameObject.AddComponent<ImagesViewPresenter>();
    }

    /// <summary>
    /// A screen's window of <paramref name="size"/> a little below the middle, with its icon and title along
    /// the top edge. On the screens the gold bar shows over (<paramref name="underBar"/>) the whole screen is
    /// lowered as far as its window's top needs to clear the bar: the bar stands in the top right corner,
    /// over the window's top corner on a narrow screen.
    /// </summary>
    public static (ImagesViewPresenter backing, ImagesViewPresenter icon, LabelViewPresenter name) Header(
        SceneObject panel, Vector2 size, IconKind icon, string titleKey, float centreY = WindowY, bool underBar = true)
    {
        if (underBar && centreY + size.Y * 0.5f > TopBelowBar)
        {
            var rect = panel.GetComponent<RectTransform>()!;
            rect.anchoredPosition -= new Vector2(0f, centreY + size.Y * 0.5f - TopBelowBar);
        }
        var backing = Window(panel, size, new Vector2(0f, centreY));
        float top = centreY + size.Y * 0.5f;
        var iconView = Icon(panel, "Icon", icon, 120f, new Vector2(-size.X * 0.5f + 110f, top - 90f), icon == IconKind.Coin ? null : UiTheme.GoldText);
        var name = Label(panel, "Name", titleKey, 76, new Vector2(size.X - 440f, 110f), new Vector2(0f, top - 90f));
        return (backing, iconView, name);
    }

    /// <summary>Where the windows' middles sit: a little low, under the gold bar.</summary>
    public const float WindowY = -50f;

    /// <summary>The highest a window's top may reach on a screen under the gold bar, canvas units up from the middle.</summary>
    public static float TopBelowBar => ScreenCanvas.ReferenceResolution.Y * 0.5f - CurrencyBarViewPresenter.ClearBelow;

    /// <summary>A text of its own (with its group) at <paramref name="position"/>.</summary>
    public static LabelViewPresenter Label(SceneObject parent, string name, string key, int fontSize, Vector2 size, Vector2 position,
                                           Color? color = null, bool bold = true, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var label = ScreenCanvas.GroupedLabel(parent, name, key, fontSize, color ?? UiTheme.TextLight, bold, alignment);
        label.GetComponent<RectTransform>()!.SetAnchored(Middle, size, position);
        if (label.GetComponent<Text>() is { } text)
        {
            text.resizeTextForBestFit = true;
            text.resizeTextMinSize = Math.Max(10, fontSize / 2);
            text.resizeTextMaxSize = fontSize;
        }
        return label;
    }

    /// <summary>An icon in a group of its own, with its presenter.</summary>
    public static ImagesViewPresenter Icon(SceneObject parent, string name, IconKind kind, float size, Vector2 position, Color? color = null)
    {
        var holder = UiFactory.CreateRect(parent, name);
        holder.SetAnchored(Middle, new Vector2(size, size), position);
        holder.gameObject.AddComponent<CanvasGroup>();
        var icon = UiFactory.CreateIcon(holder.gameObject, "Image", kind, size, color);
        icon.rectTransform.SetStretch();
        return holder.gameObject.AddComponent<ImagesViewPresenter>();
    }

    /// <summary>
    /// <paramref name="count"/> icons side by side, centred on <paramref name="position"/>, in one group
    /// with one presenter: they show and hide together.
    /// </summary>
    public static ImagesViewPresenter IconRow(SceneObject parent, string name, IconKind kind, int count, float size, float gap, Vector2 position, Color? color = null)
    {
        float width = count * size + (count - 1) * gap;
        var holder = UiFactory.CreateRect(parent, name);
        holder.SetAnchored(Middle, new Vector2(width, size), position);
        holder.gameObject.AddComponent<CanvasGroup>();
        for (int i = 0; i < count; i++)
        {
            var icon = UiFactory.CreateIcon(holder.gameObject, "Image" + (i + 1), kind, size, color);
            icon.rectTransform.SetAnchored(new Vector2(0f, 0.5f), new Vector2(size, size), new Vector2(i * (size + gap) + size * 0.5f, 0f), Middle);
        }
        return holder.gameObject.AddComponent<ImagesViewPresenter>();
    }

    /// <summary>Puts a picture of its own (in its own colours) in place of an icon made by <see cref="Icon"/>.</summary>
    public static void SetIconPicture(ImagesViewPresenter icon, Sprite picture)
    {
        if (icon.gameObject.FindChild("Image")?.GetComponent<Image>() is not { } image) return;
        image.sprite = picture;
        image.color = Color.white;
    }

    /// <summary>
    /// A button in <paramref name="style"/>: its panel (image 0), an optional icon on the left (image 1)
    /// and its label (text 0), shown and hidden through its own group.
    /// </summary>
    public static ButtonViewPresenter Button(SceneObject parent, string name, string key, PanelStyle style, Vector2 size, Vector2 position,
                                             int fontSize = 54, IconKind? icon = null, float iconSize = 0f, bool iconAbove = false)
    {
        var button = UiFactory.CreateButton(parent, name, key, style, fontSize);
        var rect = button.GetComponent<RectTransform>()!;
        rect.SetAnchored(Middle, size, position);
        button.gameObject.AddComponent<CanvasGroup>();
        var text = button.GetComponentInChildren<Text>()!;
        if (icon is { } kind)
        {
            float s = iconSize > 0f ? iconSize : Math.Min(size.Y * 0.6f, size.X * 0.3f);
            bool iconOnly = key.Length == 0;
            var image = UiFactory.CreateIcon(button.gameObject, "Icon", kind, s, kind == IconKind.Coin ? null : Color.white);
            if (iconOnly) image.rectTransform.SetAnchored(Middle, new Vector2(s, s), Vector2.Zero);
            else if (iconAbove)
            {
                image.rectTransform.SetAnchored(new Vector2(0.5f, 1f), new Vector2(s, s), new Vector2(0f, -size.Y * 0.1f - s * 0.5f), Middle);
                text.rectTransform.SetStretch(18, 10, 18, size.Y * 0.1f + s);
            }
            else
            {
                image.rectTransform.SetAnchored(new Vector2(0f, 0.5f), new Vector2(s, s), new Vector2(size.Y * 0.22f + s * 0.5f, 0f), Middle);
                text.rectTransform.SetStretch(size.Y * 0.3f + s, 6, 18, 6);
            }
        }
        if (key.Length == 0) text.gameObject.SetActive(false);
        return button.gameObject.AddComponent<ButtonViewPresenter>();
    }

    /// <summary>
    /// A button of a choice (a game's length): a dark frame, the fill its screen lights or dims (image 1)
    /// and its label over the fill (text 0).
    /// </summary>
    public static ButtonViewPresenter ChoiceButton(SceneObject parent, string name, string key, Vector2 size, Vector2 position, int fontSize,
                                                   out ImageViewPresenter fill, out LabelViewPresenter text, PanelStyle? fillStyle = null)
    {
        var frame = UiTheme.Inset;
        frame.cornerRadius = 26f;
        var button = Button(parent, name, key, frame, size, position, fontSize);
        var style = fillStyle ?? UiSkin.ButtonStyle(Color.FromBytes(255, 255, 255), Color.FromBytes(214, 220, 236), Color.FromBytes(120, 130, 160));
        style.cornerRadius = 20f;
        var image = UiFactory.CreatePanel(button.gameObject, "Fill", style);
        image.rectTransform.SetStretch(8, 8, 8, 8);
        image.raycastTarget = false;
        fill = image.gameObject.AddComponent<ImageViewPresenter>();
        // the label goes back on top of the fill
        var label = button.GetComponentInChildren<Text>()!.gameObject;
        label.SetParent(null, false);
        label.SetParent(button.gameObject, false);
        text = label.AddComponent<LabelViewPresenter>();
        return button;
    }

    /// <summary>A round button with an icon only.</summary>
    public static ButtonViewPresenter RoundButton(SceneObject parent, string name, PanelStyle style, float diameter, Vector2 position, IconKind icon)
    {
        var round = style.Clone();
        round.cornerRadius = diameter * 0.5f;
        return Button(parent, name, "", round, new Vector2(diameter, diameter), position, icon: icon, iconSize: diameter * 0.56f);
    }

    /// <summary>
    /// A switch: a track that turns green when on, a knob that slides across in the "On" and "Off"
    /// animations, and its caption on the left; the toggle, its animator and its group on one object.
    /// </summary>
    public static ToggleViewPresenter Switch(SceneObject parent, string name, string key, Vector2 size, Vector2 position)
    {
        var root = UiFactory.CreateRect(parent, name);
        root.SetAnchored(Middle, size, position);
        root.gameObject.AddComponent<CanvasGroup>();
        var caption = UiFactory.CreateText(root.gameObject, "Label", key, 40, TextAnchor.MiddleLeft, UiTheme.TextLight, bold: true);
        caption.rectTransform.SetStretch(0, 0, SwitchWidth + 24, 0);
        caption.shadowColor = UiTheme.TextShadow;
        caption.shadowOffset = new Vector2(0f, -2f);
        caption.resizeTextForBestFit = true;
        caption.resizeTextMinSize = 20;
        caption.resizeTextMaxSize = 40;
        // the caption switches too
        caption.raycastTarget = true;
        caption.gameObject.AddComponent<LabelViewPresenter>();

        var trackStyle = UiTheme.Inset;
        trackStyle.cornerRadius = SwitchHeight * 0.5f;
        var track = UiFactory.CreatePanel(root.gameObject, "Track", trackStyle);
        // pivoted on its middle, so the knob's local x is its offset from the track's middle
        track.rectTransform.SetAnchored(new Vector2(1f, 0.5f), new Vector2(SwitchWidth, SwitchHeight), new Vector2(-SwitchWidth * 0.5f, 0f), Middle);
        var onStyle = UiSkin.ButtonStyle(Color.FromBytes(112, 222, 110), Color.FromBytes(30, 150, 64), Color.FromBytes(12, 84, 34));
        onStyle.cornerRadius = SwitchHeight * 0.5f;
        var lit = UiFactory.CreatePanel(track.gameObject, "On", onStyle);
        lit.raycastTarget = false;
        var knobStyle = UiSkin.ButtonStyle(Color.FromBytes(255, 255, 255), Color.FromBytes(210, 216, 234), Color.FromBytes(60, 70, 110));
        knobStyle.cornerRadius = (SwitchHeight - 12f) * 0.5f;
        var knob = UiFactory.CreatePanel(track.gameObject, "Knob", knobStyle);
        knob.rectTransform.SetAnchored(Middle, new Vector2(SwitchHeight - 12f, SwitchHeight - 12f), new Vector2(-KnobTravel, 0f));
        knob.raycastTarget = false;

        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = track;
        toggle.graphic = lit;
        toggle.colors = UiTheme.ButtonColors;
        toggle.SetIsOnWithoutNotify(false);
        var animator = root.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = SwitchController();
        return root.gameObject.AddComponent<ToggleViewPresenter>();
    }

    public const float SwitchWidth = 150f, SwitchHeight = 72f;
    /// <summary>How far the knob sits from the track's middle at either end.</summary>
    public const float KnobTravel = (SwitchWidth - SwitchHeight) * 0.5f;
    public const float SwitchSeconds = 0.18f;

    /// <summary>The switches' machine: "Off" and "On" states, entered by the triggers of the same names.</summary>
    public static AnimatorController SwitchController()
    {
        var c = new AnimatorController("switch");
        c.AddTrigger(Constants.ON);
        c.AddTrigger(Constants.OFF);
        var off = c.AddState(Constants.OFF, KnobClip("switch_off", KnobTravel, -KnobTravel));
        var on = c.AddState(Constants.ON, KnobClip("switch_on", -KnobTravel, KnobTravel));
        c.defaultState = off;
        c.AddAnyStateTransition(on).WhenTrigger(Constants.ON).WithDuration(0f);
        c.AddAnyStateTransition(off).WhenTrigger(Constants.OFF).WithDuration(0f);
        return c;
    }

    private static AnimationClip KnobClip(string name, float from, float to)
    {
        var clip = new AnimationClip(name) { wrapMode = WrapMode.Once };
        var keys = new (float, float)[9];
        for (int i = 0; i < keys.Length; i++)
        {
            float u = i / (float)(keys.Length - 1);
            float e = 1f - (1f - u) * (1f - u) * (1f - u);
            keys[i] = (u * SwitchSeconds, from + (to - from) * e);
        }
        clip.SetFloat("Track/Knob", typeof(Transform), "localPosition.x", TangentMode.Linear, keys);
        return clip;
    }

    /// <summary>A slider with its caption above it and an icon on its left, under its own group.</summary>
    public static SliderViewPresenter Slider(SceneObject parent, string name, string key, IconKind icon, float max, Vector2 size, Vector2 position)
    {
        var slider = UiFactory.CreateSlider(parent, name, 0f, max, 0f, UiTheme.Gold);
        var rect = slider.GetComponent<RectTransform>()!;
        rect.SetAnchored(Middle, size, position);
        slider.gameObject.AddComponent<CanvasGroup>();
        var caption = UiFactory.CreateText(slider.gameObject, "Label", key, 34, TextAnchor.LowerLeft, UiTheme.TextMuted, bold: true);
        caption.rectTransform.SetAnchored(new Vector2(0f, 1f), new Vector2(size.X, 44f), new Vector2(0f, 4f), new Vector2(0f, 0f));
        caption.gameObject.AddComponent<LabelViewPresenter>();
        var image = UiFactory.CreateIcon(slider.gameObject, "Icon", icon, size.Y, UiTheme.TextLight);
        image.rectTransform.SetAnchored(new Vector2(0f, 0.5f), new Vector2(size.Y, size.Y), new Vector2(-size.Y * 0.8f, 0f), Middle);
        return slider.gameObject.AddComponent<SliderViewPresenter>();
    }

    /// <summary>
    /// A name field whose placeholder is <paramref name="placeholder"/>, taking at most <paramref name="characterLimit"/>
    /// characters; at its right end, clear of the longest name, a gold "12/12" says when a name has reached that length.
    /// </summary>
    public static InputFieldViewPresenter NameField(SceneObject parent, string name, string placeholder, int characterLimit, Vector2 size, Vector2 position)
    {
        var field = UiFactory.CreateInputField(parent, name, placeholder, 42);
        field.GetComponent<RectTransform>()!.SetAnchored(Middle, size, position);
        field.characterLimit = characterLimit;
        const float noteWidth = 100f;
        field.placeholder!.rectTransform.SetStretch(16f, 4f, noteWidth + 12f, 4f);
        field.textComponent!.rectTransform.SetStretch(16f, 4f, noteWidth + 12f, 4f);
        field.placeholder!.gameObject.AddComponent<CanvasGroup>();
        field.textComponent!.gameObject.AddComponent<CanvasGroup>();
        var note = ScreenCanvas.GroupedLabel(field.gameObject, "LimitNote", "", 30, UiTheme.GoldText, bold: true, TextAnchor.MiddleRight);
        note.GetComponent<RectTransform>()!.SetAnchored(new Vector2(1f, 0.5f), new Vector2(noteWidth, size.Y - 10f), new Vector2(-14f, 0f));
        note.GetComponent<CanvasGroup>()!.blocksRaycasts = false;
        note.GetComponent<Text>()!.raycastTarget = false;
        note.DoNotLocalize();
        var presenter = field.gameObject.AddComponent<InputFieldViewPresenter>();
        presenter.LimitNote = note;
        return presenter;
    }

    /// <summary>The red Back button, in the same place on every screen: the window's lower left.</summary>
    public static ButtonViewPresenter BackButton(SceneObject panel, Vector2 position) =>
        Button(panel, "BackButton", "Back", UiTheme.Danger, new Vector2(300f, 120f), position, 50, IconKind.ArrowLeft);
}
