using System.Numerics;

namespace Tenpin.FrontEnd;

/// <summary>
/// The moves of one animated menu button: its rectangle, the rest position read when its panel was made,
/// and tweens of its anchored position (whole, or x and y on their own) and of its scale. The setters
/// are made once, so starting a tween allocates nothing of ours.
/// </summary>
public sealed class MenuButtonMotion
{
    public readonly RectTransform rect;
    public readonly SceneObject gameObject;
    /// <summary>The anchored position the button rests at.</summary>
    public Vector2 rest;
    /// <summary>The points of the button's idle path in local positions, kept for every wander.</summary>
    public readonly Vector3[] path = new Vector3[MainMenuViewPresenter.idleSplineSize];

    private readonly Action<Vector2> _move;
    private readonly Action<float> _moveX;
    private readonly Action<float> _moveY;

    public MenuButtonMotion(RectTransform rect)
    {
        this.rect = rect;
        gameObject = rect.gameObject;
        rest = rect.anchoredPosition;
        _move = p => this.rect.anchoredPosition = p;
        _moveX = x => this.rect.anchoredPosition = new Vector2(x, this.rect.anchoredPosition.Y);
        _moveY = y => this.rect.anchoredPosition = new Vector2(this.rect.anchoredPosition.X, y);
    }

    public Vector2 position
    {
        get => rect.anchoredPosition;
        set => rect.anchoredPosition = value;
    }

    public float scale
    {
        get => gameObject.transform.localScale.X;
        set => gameObject.transform.localScale = new Vector3(value, value, 1f);
    }

    /// <summary>Moves from <paramref name="from"/> to <paramref name="to"/>.</summary>
    public TweenHandle Move(Vector2 from, Vector2 to, float time, Ease ease, float delay = 0f) =>
        Tween.Value(gameObject, from, to, time, _move).SetEase(ease).SetDelay(delay);

    public TweenHandle MoveX(float from, float to, float time, Ease ease, float delay = 0f) =>
        Tween.Value(gameObject, from, to, time, _moveX).SetEase(ease).SetDelay(delay);

    public TweenHandle MoveY(float from, float to, float time, Ease ease, float delay = 0f) =>
        Tween.Value(gameObject, from, to, time, _moveY).SetEase(ease).SetDelay(delay);

    /// <summary>Scales from whatever the scale is when the tween first moves.</summary>
    public TweenHandle Scale(float to, float time, Ease ease, float delay = 0f) =>
        Tween.Scale(gameObject, new Vector3(to, to, 1f), time).SetEase(ease).SetDelay(delay);

    /// <summary>Cancels each tween of <paramref name="ids"/> that still runs (the ids stay as they are).</summary>
    public static void Cancel(int[] ids)
    {
        foreach (var id in ids)
            if (id != -1 && Tween.IsTweening(id)) Tween.Cancel(id);
    }

    public static int[] NoTweens(int count)
    {
        var ids = new int[count];
        Array.Fill(ids, -1);
        return ids;
    }
}
