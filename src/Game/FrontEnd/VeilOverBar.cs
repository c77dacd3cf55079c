namespace Tenpin.FrontEnd;

/// <summary>
/// On the veil of a front-end dialog: the currency bar draws over the front end's screens, so while the
/// veil covers the bar's tab it asks the bar to lay the same darkening over the tab (which then takes no
/// press), as much of it as the veil shows.
/// </summary>
public sealed class VeilOverBar : Component
{
    private Image? _veil;
    private CurrencyBarController _bar = null!;

    protected override void Start()
    {
        _veil = GetComponent<Image>();
        _bar = Instances<CurrencyBarController>.Require(this);
    }

    protected override void LateUpdate()
    {
        if (_veil is null || !_veil.isActiveAndEnabled || _bar.GetView() is not { } view || view.Tab is null) return;
        float alpha = ShownAlpha();
        if (alpha <= 0.001f) return;
        var tab = view.Tab.GetComponent<RectTransform>()!.GetScreenRect();
        if (_veil.rectTransform.GetScreenRect().Contains(tab.center)) view.CoverWith(alpha);
    }

    /// <summary>The share of the veil's colour that shows: the product of the canvas groups over it.</summary>
    private float ShownAlpha()
    {
        float alpha = 1f;
        for (var o = gameObject; o is not null; o = o.parent)
            if (o.GetComponent<CanvasGroup>() is { enabled: true } group)
            {
                alpha *= group.alpha;
                if (group.ignoreParentGroups) break;
            }
        return alpha;
    }
}
