using System.Numerics;

namespace Tenpin.UI;

/// <summary>
/// The one canvas convention of every screen: laid out at 1920x1080, scaled with the window and matched
/// on its height, so canvas units keep their proportions at any size. Canvases draw back to front by
/// their order: the scenes' own screens, then the boot overlays, then the developer's read-out.
/// </summary>
public static class ScreenCanvas
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    public const int SCENE_ORDER = 0;
    public const int OVERLAY_ORDER = 100;
    public const int DEBUG_ORDER = 200;

    public static Canvas Create(string name, SceneObject? parent, int sortingOrder)
    {
        var canvas = UiFactory.CreateCanvas(name, sortingOrder, parent);
        canvas.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.referenceResolution = ReferenceResolution;
        canvas.screenMatchMode = ScreenMatchMode.MatchWidthOrHeight;
        canvas.matchWidthOrHeight = 1f;
        return canvas;
    }

    /// <summary>A rectangle stretched over its parent (the panels of a canvas).</summary>
    public static RectTransform Panel(SceneObject parent, string name) => UiFactory.CreateRect(parent, name);

    /// <summary>An image with a canvas group of its own and its presenter, so it shows and hides by itself.</summary>
    public static ImageViewPresenter GroupedImage(SceneObject parent, string name, Color color, Sprite? sprite, bool catchesPointer = false)
    {
        var image = UiFactory.CreateImage(parent, name, color, sprite);
        image.raycastTarget = catchesPointer;
        image.gameObject.AddComponent<CanvasGroup>();
        return image.gameObject.AddComponent<ImageViewPresenter>();
    }

    /// <summary>A text with a canvas group of its own and its label presenter; <paramref name="key"/> is what it translates.</summary>
    public static LabelViewPresenter GroupedLabel(SceneObject parent, string name, string key, int fontSize, Color color, bool bold = true,
                                                  TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var text = UiFactory.CreateText(parent, name, key, fontSize, alignment, color, bold);
        text.shadowColor = UiTheme.TextShadow;
        text.shadowOffset = new Vector2(0f, -3f);
        text.gameObject.AddComponent<CanvasGroup>();
        return text.gameObject.AddComponent<LabelViewPresenter>();
    }

    /// <summary>A flat panel sprite with a vertical gradient and square corners.</summary>
    public static Sprite Gradient(Color top, Color bottom, string name) =>
        Sprite.Panel(new PanelStyle { cornerRadius = 0f, top = top, bottom = bottom }, name);
}
