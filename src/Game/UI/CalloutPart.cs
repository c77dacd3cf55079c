using System.Numerics;

namespace Tenpin.UI;

/// <summary>
/// One rectangle of a callout's layout as the callout routines move it: its rectangle, its canvas group
/// and image when it has them, and its original scale and home position read when the callouts were made.
/// </summary>
public sealed class CalloutPart
{
    public readonly RectTransform? rect;
    public readonly CanvasGroup? group;
    /// <summary>Its image or text, whose colour some callouts fade.</summary>
    public readonly Graphic? image;
    public readonly Vector3 originalScale;
    /// <summary>The anchored position at creation, as (x, y, 0).</summary>
    public readonly Vector3 home;
    /// <summary>The local position at creation.</summary>
    public readonly Vector3 localHome;

    public CalloutPart(RectTransform? rect, bool groupBelow = false)
    {
        this.rect = rect;
        if (rect is null) return;
        var o = rect.gameObject;
        group = groupBelow ? o.GetComponentInChildren<CanvasGroup>() : o.GetComponent<CanvasGroup>();
        image = o.GetComponent<Graphic>();
        originalScale = rect.transform.localScale;
        home = new Vector3(rect.anchoredPosition, 0f);
        // every part is anchored at its parent's centre, so its local home is its anchored one (the layout
        // places the transform only when it is first drawn)
        localHome = home;
    }

    public bool Exists => rect is not null;

    public void Scale(float s)
    {
        if (rect is not null) rect.transform.localScale = new Vector3(s);
    }

    /// <summary>Each axis of the original scale times <paramref name="s"/>.</summary>
    public void ScaleOriginal(float s)
    {
        if (rect is not null) rect.transform.localScale = originalScale * s;
    }

    public void ScaleVector(Vector3 s)
    {
        if (rect is not null) rect.transform.localScale = s;
    }

    public float GetScale() => rect?.transform.localScale.X ?? 0f;

    public void Alpha(float a)
    {
        if (group is not null) group.alpha = a;
    }

    public float GetAlpha() => group?.alpha ?? 0f;

    public void Anchored(Vector3 p)
    {
        if (rect is not null) rect.anchoredPosition = new Vector2(p.X, p.Y);
    }

    /// <summary>The local position, the same as the anchored one for a part anchored at its parent's centre.</summary>
    public void Local(Vector3 p) => Anchored(p);

    /// <summary>Only x moves, from <paramref name="a"/> to <paramref name="b"/> by <paramref name="p"/>; y stays at home.</summary>
    public void X(float a, float b, float p)
    {
        if (rect is not null) rect.anchoredPosition = new Vector2((1f - p) * a + p * b, home.Y);
    }

    public void RotateZ(float degrees)
    {
        if (rect is not null) rect.transform.localEulerAngles = new Vector3(0f, 0f, degrees);
    }

    public Color ImageColor
    {
        get => image?.color ?? Color.white;
        set { if (image is not null) image.color = value; }
    }
}
