/*
 * Builds trees of UI objects and returns the component that callers go on to configure. CreateRect
 * is the common base: it makes a child on its parent's layer, stretched over it, and CreateImage
 * and CreateText add a graphic to such a rectangle. The control methods assemble panels, icons and
 * labels, then add the control component and hand it references to those parts. The class keeps no
 * state; skin colours and styles are read from UiSkin.Current during each call, so the wanted skin
 * must be set before building. Start with CreateCanvas, since the other methods need a parent.
 */
using System.Numerics;

namespace Tenpin.Engine;

/// <summary>
/// Builds common UI objects by code: canvases, panels, labels, icons and the controls, in the runtime's
/// <see cref="UiSkin"/> where the caller names no style.
/// </summary>
public static class UiFactory
{
    /// <summary>A root canvas that keeps the 1280x720 layout on screen at any window size.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0, SceneObject? parent = null)
    {
        var go = new SceneObject(name, parent);
        // CreateRect copies its parent's layer, so the value set here passes down to whatever is
        // later built under this canvas.
        go.layer = 5;
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An empty rectangle under <paramref name="parent"/>, stretched over it.</summary>
    public static RectTransform CreateRect(SceneObject parent, string name)
    {
        // The layer is copied once, at creation; changing the parent's layer afterwards does not
        // reach this child through this code. A null parent fails here, unlike in CreateCanvas,
        // where null is allowed.
        var go = new SceneObject(name, parent) { layer = parent.layer };
        var rt = go.AddComponent<RectTransform>();
        rt.SetStretch();
        return rt;
    }

    public static Image CreateImage(SceneObject parent, string name, Color color, Sprite? sprite = null)
    {
        var rt = CreateRect(parent, name);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    /// <summary>A rounded panel (stretched over the parent until anchored otherwise).</summary>
    public static Image CreatePanel(SceneObject parent, string name, PanelStyle style) =>
        CreateImage(parent, name, Color.white, Sprite.Panel(style, name));

    /// <summary>An icon of <paramref name="size"/> canvas units, centred until anchored otherwise.</summary>
    public static Image CreateIcon(SceneObject parent, string name, IconKind kind, float size, Color? color = null)
    {
        var img = CreateImage(parent, name, color ?? Color.white, UiIcons.Get(kind));
        img.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(size, size), Vector2.Zero);
        img.preserveAspect = true;
        // Icons lie on top of other graphics, such as the check mark on its box, so they are kept
        // out of pointer hits and leave those to what is beneath.
        img.raycastTarget = false;
        return img;
    }

    public static Text CreateText(SceneObject parent, string name, string text, int fontSize = 28,
                                  TextAnchor alignment = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var rt = CreateRect(parent, name);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.alignment = alignment;
        t.color = color ?? UiSkin.Current.text;
        t.fontStyle = bold ? FontStyle.Bold : FontStyle.Normal;
        // Labels ignore the pointer by default so that the control behind receives it; a caller
        // that wants the text itself to respond turns this back on, as CreateToggle does.
        t.raycastTarget = false;
        return t;
    }

    /// <summary>A rounded button with a bold label; the panel is its target graphic.</summary>
    public static Button CreateButton(SceneObject parent, string name, string label, PanelStyle? style = null, int fontSize = 30)
    {
        var skin = UiSkin.Current;
        // Only the skin's style is cloned; a style given by the caller is passed on as it is.
        var bg = CreatePanel(parent, name, style ?? skin.button.Clone());
        bg.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(240, 72), Vector2.Zero);
        var b = bg.gameObject.AddComponent<Button>();
        b.targetGraphic = bg;
        b.colors = skin.tints;
        var t = CreateText(bg.gameObject, "Text", label, fontSize, TextAnchor.MiddleCenter, skin.text, bold: true);
        // At the starting 240x72 size these insets leave the label 216x60.
        t.rectTransform.SetStretch(12, 6, 12, 6);
        t.shadowColor = skin.textShadow;
        t.shadowOffset = new Vector2(0, -2);
        t.resizeTextForBestFit = true;
        // A label too long for one line shrinks instead of wrapping, down to half its size but not
        // below 8: size 30 may fall to 15, while size 14 stops at 8 because half would be 7.
        t.resizeTextMinSize = Math.Max(8, fontSize / 2);
        t.resizeTextMaxSize = fontSize;
        t.wrap = false;
        return b;
    }

    /// <summary>A check box with a label on its right.</summary>
    public static Toggle CreateToggle(SceneObject parent, string name, string label, bool isOn = false, int fontSize = 26)
    {
        var skin = UiSkin.Current;
        var root = CreateRect(parent, name);
        root.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(320, 48), Vector2.Zero);
        var box = CreatePanel(root.gameObject, "Background", skin.inset.Clone());
        box.rectTransform.SetAnchored(new Vector2(0, 0.5f), new Vector2(44, 44), new Vector2(0, 0), new Vector2(0, 0.5f));
        var check = CreateIcon(box.gameObject, "Checkmark", IconKind.Check, 34, skin.check);
        var t = CreateText(root.gameObject, "Label", label, fontSize, TextAnchor.MiddleLeft);
        // The box fills the first 44 units from the left, so starting at 58 leaves a gap of 14.
        t.rectTransform.SetStretch(58, 0, 0, 0);
        t.shadowColor = skin.textShadow;
        t.raycastTarget = true; // the label toggles too
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = check;
        toggle.colors = skin.tints;
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    /// <summary>A horizontal slider: an inset track, a coloured fill and a round handle.</summary>
    public static Slider CreateSlider(SceneObject parent, string name, float min = 0, float max = 1, float value = 0, PanelStyle? fillStyle = null)
    {
        var skin = UiSkin.Current;
        var root = CreateRect(parent, name);
        root.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(360, 44), Vector2.Zero);
        var bg = CreatePanel(root.gameObject, "Background", skin.inset.Clone());
        // Insets of 12 in the 44-unit height leave a track 20 tall; the fill area below uses 15
        // and 3 at the sides, giving a 14-tall fill with a 3-unit rim of track around it.
        bg.rectTransform.SetStretch(0, 12, 0, 12);
        var fillArea = CreateRect(root.gameObject, "Fill Area");
        fillArea.SetStretch(3, 15, 3, 15);
        // The overrides that follow are written to a clone, so neither the caller's style nor the
        // skin's shared one is changed.
        var fillStyleValue = (fillStyle ?? skin.sliderFill).Clone();
        fillStyleValue.cornerRadius = 8;
        fillStyleValue.shadow = Color.clear;
        fillStyleValue.outlineWidth = 0;
        var fill = CreatePanel(fillArea.gameObject, "Fill", fillStyleValue);
        fill.raycastTarget = false;
        var handleArea = CreateRect(root.gameObject, "Handle Slide Area");
        // Leaves 320 of the 360 units for travel, holding the handle back at each end by nearly
        // half its width.
        handleArea.SetStretch(20, 0, 20, 0);
        var handleStyle = skin.sliderHandle.Clone();
        handleStyle.cornerRadius = 22;
        var handle = CreatePanel(handleArea.gameObject, "Handle", handleStyle);
        // Anchored to a vertical line, the handle takes its width from sizeDelta and its height
        // from the area. At the default height that is 44x44, which the corner radius of 22 turns
        // into a circle; another slider height makes it oblong.
        handle.rectTransform.anchorMin = new Vector2(0, 0);
        handle.rectTransform.anchorMax = new Vector2(0, 1);
        handle.rectTransform.sizeDelta = new Vector2(44, 0);
        handle.rectTransform.anchoredPosition = Vector2.Zero;
        var s = root.gameObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        s.colors = skin.tints;
        s.minValue = min;
        s.maxValue = max;
        // The range is assigned first so that the value is set against the caller's limits and not
        // the component's initial ones.
        s.SetValueWithoutNotify(value);
        s.UpdateVisuals();
        return s;
    }

    /// <summary>A scroll area with a clipping viewport and a content rectangle anchored to its top.</summary>
    public static ScrollRect CreateScrollView(SceneObject parent, string name, Vector2 size, float contentHeight)
    {
        var bg = CreatePanel(parent, name, UiSkin.Current.inset.Clone());
        bg.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var viewport = CreateRect(bg.gameObject, "Viewport");
        viewport.SetStretch(6, 6, 6, 6);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = CreateRect(viewport.gameObject, "Content");
        // Anchors and pivot on the top edge make the content as wide as the viewport and let it
        // grow downwards. With a size of 400x300 the viewport is 388x288, so a contentHeight of
        // 600 leaves 312 units out of view. The height is not computed from children; callers
        // adding more must enlarge sizeDelta.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        content.pivot = new Vector2(0.5f, 1);
        content.sizeDelta = new Vector2(0, contentHeight);
        content.anchoredPosition = Vector2.Zero;
        var sr = bg.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.horizontal = false;
        return sr;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField CreateInputField(SceneObject parent, string name, string placeholder = "", int fontSize = 26)
    {
        var skin = UiSkin.Current;
        var bg = CreatePanel(parent, name, skin.inset.Clone());
        bg.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(360, 56), Vector2.Zero);
        var ph = CreateText(bg.gameObject, "Placeholder", placeholder, fontSize, TextAnchor.MiddleLeft, skin.mutedText);
        ph.rectTransform.SetStretch(16, 4, 16, 4);
        ph.wrap = false;
        var t = CreateText(bg.gameObject, "Text", "", fontSize, TextAnchor.MiddleLeft, skin.text);
        // Same insets as the placeholder, so typed text begins exactly where the hint stood.
        t.rectTransform.SetStretch(16, 4, 16, 4);
        t.wrap = false;
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.placeholder = ph;
        f.textComponent = t;
        f.colors = skin.tints;
        return f;
    }

    /// <summary>A drop-down: an inset box with the chosen option's caption and a chevron; its list opens below it.</summary>
    public static Dropdown CreateDropdown(SceneObject parent, string name, IEnumerable<string>? options = null, int fontSize = 26)
    {
        var skin = UiSkin.Current;
        var bg = CreatePanel(parent, name, skin.inset.Clone());
        bg.rectTransform.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(320, 56), Vector2.Zero);
        var caption = CreateText(bg.gameObject, "Label", "", fontSize, TextAnchor.MiddleLeft, skin.text);
        // The right inset of 52 keeps the caption clear of the arrow, which covers 14 to 42 units
        // from the right edge.
        caption.rectTransform.SetStretch(16, 4, 52, 4);
        caption.wrap = false;
        var arrow = CreateIcon(bg.gameObject, "Arrow", IconKind.ChevronDown, 28, skin.mutedText);
        arrow.rectTransform.SetAnchored(new Vector2(1, 0.5f), new Vector2(28, 28), new Vector2(-14, 0), new Vector2(1, 0.5f));
        var d = bg.gameObject.AddComponent<Dropdown>();
        d.targetGraphic = bg;
        d.captionText = caption;
        d.colors = skin.tints;
        d.itemFontSize = fontSize;
        // With null the drop-down starts without options, and the caller adds them later.
        if (options is not null) d.AddOptions(options);
        return d;
    }

    /// <summary>A live texture (a render texture of the 3D side) shown inside a clipping frame.</summary>
    public static RawImage CreateRawImage(SceneObject parent, string name, Vector2 size)
    {
        var frame = CreateRect(parent, name);
        frame.SetAnchored(new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        frame.gameObject.AddComponent<RectMask2D>();
        var pictureRt = CreateRect(frame.gameObject, "Picture");
        // The result sits on the inner picture, not on the frame: to move or resize the whole
        // view, change the parent's rectangle. Resizing the picture itself only alters what shows
        // through the frame's mask.
        return pictureRt.gameObject.AddComponent<RawImage>();
    }
}
