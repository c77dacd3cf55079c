/*
 * Builds and drives a layered cover whose parts are switched by stage. Build creates the parts on
 * a canvas and fills the fields, and OnViewCreated then derives arrays from Dots that run parallel
 * to it by index. Show switches the whole set and records visibility, while ShowUpload and
 * ShowDone pick the parts of one stage without touching that flag. PlayAnimation starts a
 * coroutine that reads the flag, so Show(true) has to come before it.
 */
using System.Collections;
using Tenpin.UI;

namespace Tenpin.FrontEnd;

/// <summary>
/// A full-screen cover for a save to the cloud: a phone sending to a cloud with progress dots, then a
/// tick when it is done. The menu finds and hides it; nothing opens it yet.
/// </summary>
public sealed class CloudBlockerViewPresenter : AnimatedViewPresenter
{
    public ImagesViewPresenter? Backing, Phone, Arrow, Wifi;
    public ImageViewPresenter? Cloud, Checkmark;
    public ImageViewPresenter[] Dots = Array.Empty<ImageViewPresenter>();
    public LabelViewPresenter? Clouding, Done;

    private RectTransform?[] _dotRects = Array.Empty<RectTransform?>();
    /// <summary>
    /// Entry k is the SetAlpha of Dots[k], or null where that dot is null. It is kept so that the
    /// tweens reuse one delegate per dot instead of making a new one each cycle.
    /// </summary>
    private Action<float>?[] _dotAlphas = Array.Empty<Action<float>?>();

    /// <summary>Seconds between one dot lighting and the next.</summary>
    public const float DOT_STEP = 0.5f;
    /// <summary>Seconds a dot takes to light.</summary>
    public const float DOT_FADE = 0.1f;

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        _dotRects = Array.ConvertAll(Dots, d => d?.GetComponent<RectTransform>());
        // Dots must hold its final array by now, because these entries are matched to it by index
        // and are not rebuilt if Dots is replaced later.
        _dotAlphas = Array.ConvertAll(Dots, d => d is null ? null : (Action<float>)d.SetAlpha);
    }

    public static CloudBlockerViewPresenter Build(SceneObject canvas)
    {
        var panel = FrontEndWidgets.Panel(canvas, "CloudBlocker");
        var view = panel.AddComponent<CloudBlockerViewPresenter>();
        var cover = UiFactory.CreateRect(panel, "Backing");
        // The group and the image's raycastTarget together make the cover take pointer input, so a
        // press does not reach the screen underneath.
        cover.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = true;
        UiFactory.CreateImage(cover.gameObject, "Cover", new Color(0.04f, 0.05f, 0.12f, 0.92f)).raycastTarget = true;
        view.Backing = cover.gameObject.AddComponent<ImagesViewPresenter>();
        view.Phone = FrontEndWidgets.Icon(panel, "Phone", IconKind.Person, 200f, new(-300f, 40f), UiTheme.TextLight);
        view.Arrow = FrontEndWidgets.Icon(panel, "Arrow", IconKind.ArrowRight, 120f, new(-40f, 160f), UiTheme.GoldText);
        view.Wifi = FrontEndWidgets.Icon(panel, "Wifi", IconKind.Ring, 90f, new(-40f, -60f), UiTheme.TextMuted);
        view.Cloud = ScreenCanvas.GroupedImage(panel, "Cloud", Color.white, UiIcons.Get(IconKind.Cloud));
        view.Cloud.GetComponent<RectTransform>()!.SetAnchored(FrontEndWidgets.Middle, new(300f, 300f), new(300f, 40f));
        view.Checkmark = ScreenCanvas.GroupedImage(panel, "Checkmark", UiTheme.CheckGreen, UiIcons.Get(IconKind.Check));
        view.Checkmark.GetComponent<RectTransform>()!.SetAnchored(FrontEndWidgets.Middle, new(140f, 140f), new(300f, 30f));
        view.Dots = new ImageViewPresenter[3];
        for (int i = 0; i < 3; i++)
        {
            view.Dots[i] = ScreenCanvas.GroupedImage(panel, "Dot" + (i + 1), UiTheme.GoldText, UiIcons.Get(IconKind.Circle));
            // The dots stand at x = -100, -40 and 20, in the gap between the phone at -300 and the
            // cloud at 300.
            view.Dots[i].GetComponent<RectTransform>()!.SetAnchored(FrontEndWidgets.Middle, new(40f, 40f), new(-100f + 60f * i, 40f));
        }
        view.Clouding = FrontEndWidgets.Label(panel, "Clouding", "Saving to the cloud...", 56, new(1100f, 90f), new(0f, -240f));
        // Done sits exactly where Clouding does, so a stage must show just one of the two.
        view.Done = FrontEndWidgets.Label(panel, "Done", "Saved!", 56, new(1100f, 90f), new(0f, -240f), UiTheme.CheckGreen);
        return view;
    }

    public override void Show(bool show)
    {
        // This flag keeps DotsRoutine looping; it is set here directly, without calling the base
        // method.
        isVisible = show;
        Backing?.Show(show);
        Phone?.Show(show);
        Arrow?.Show(show);
        Wifi?.Show(show);
        Cloud?.Show(show);
        Checkmark?.Show(show);
        Clouding?.Show(show);
        Done?.Show(show);
        foreach (var dot in Dots) dot?.Show(show);
    }

    /// <summary>
    /// Shows the sending stage. The tick and its label are hidden whatever the argument is, so
    /// passing false hides all the parts.
    /// </summary>
    public void ShowUpload(bool show)
    {
        Backing?.Show(show);
        Phone?.Show(show);
        Cloud?.Show(show);
        Arrow?.Show(show);
        Wifi?.Show(show);
        Clouding?.Show(show);
        foreach (var dot in Dots) dot?.Show(show);
        Checkmark?.Show(false);
        Done?.Show(false);
    }

    /// <summary>
    /// Shows the finished stage, with the arrow, ring, dots and sending label hidden whatever the
    /// argument is. The dots' coroutine is not stopped here, since isVisible stays as it was.
    /// </summary>
    public void ShowDone(bool show)
    {
        Backing?.Show(show);
        Phone?.Show(show);
        Cloud?.Show(show);
        Checkmark?.Show(show);
        Done?.Show(show);
        Arrow?.Show(false);
        Wifi?.Show(false);
        Clouding?.Show(false);
        foreach (var dot in Dots) dot?.Show(false);
    }

    /// <summary>Starts the progress dots, which run while the cover is shown.</summary>
    public void PlayAnimation() => StartCoroutine(DotsRoutine());

    private IEnumerator DotsRoutine()
    {
        while (true)
        {
            // Visibility is tested once per cycle, so after a hide the routine can run on for the
            // rest of that cycle before it ends.
            if (!isVisible)
            {
                yield return null;
                yield break;
            }
            for (int k = 1; k <= Dots.Length; k++)
            {
                var dot = Dots[k - 1];
                if (dot is null) continue;
                dot.SetAlpha(0f);
                // Dot k starts to light after k steps: with three dots at 0.5, 1.0 and 1.5
                // seconds, the last being full at 1.6.
                Tween.Value(dot.gameObject, 0f, 1f, DOT_FADE, _dotAlphas[k - 1]!).SetDelay(DOT_STEP * k);
            }
            // One step more than there are dots: three dots give 4 * 0.5 = 2 seconds, which leaves
            // the full row lit for about 0.4 seconds before the restart. With no dots the cycle is
            // still 0.5 seconds, so the outer loop keeps yielding and cannot hang the frame.
            float t = 0f, cycle = (Dots.Length + 1) * DOT_STEP;
            while (t < cycle)
            {
                t += Time.deltaTime;
                yield return null;
            }
        }
    }
}
