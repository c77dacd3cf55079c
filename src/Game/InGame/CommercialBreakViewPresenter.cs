/*
 * Shows and hides the offer in one of two forms, picked by is2X, and keeps its small motions
 * running while it is up. Show sets everything: it switches the animators, the labels and buttons
 * of the chosen form, and then calls Animate, which restarts the looping tweens from their home
 * values. Set is2X before calling Show, since the form is chosen at that moment.
 */
using System.Numerics;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The commercial-break offer between frames: watch a video and this game's gold is multiplied further,
/// by 2 more in a 5-frame game (the 2X offer) and by 3 more in any other (the 3X offer). Its answers are
/// the in-game menu's.
/// </summary>
public class CommercialBreakViewPresenter : MenuPanelViewPresenter
{
    public ImageViewPresenter? Title;
    public Animator? GoldIconAnimator;
    public Animator? ConfirmAnimator;
    public Animator? PointerAnimator;
    public ImageViewPresenter? Gold1xIcon;
    public ImagesViewPresenter? Gold1xBacking;
    public ImageViewPresenter? Gold2xIcon;
    public ImagesViewPresenter? Gold2xBacking;
    public ImageViewPresenter? Gold3xIcon;
    public ImagesViewPresenter? Gold3xBacking;
    public LabelViewPresenter? Info;
    public LabelViewPresenter? Info2X;
    public ButtonViewPresenter? ConfirmButton;
    public ButtonViewPresenter? Confirm3XButton;
    public ButtonViewPresenter? ContinueButton;
    public ImageViewPresenter? Pointer;
    public AnimatorController? Commercial3XController;
    public Animator? Commercial3XAnimator;

    private SceneObject? _gameObject;
    /// <summary>
    /// Read by Show and Animate only when they run, so changing it while the offer is up swaps
    /// nothing until the next Show.
    /// </summary>
    public bool is2X;
    /// <summary>The offer takes one answer per showing.</summary>
    public bool isAnswerable;

    protected override void OnViewCreated()
    {
        base.OnViewCreated();
        _gameObject = gameObject;
        // The animators stay off until the first Show(true), so nothing plays on a hidden panel.
        SetAnimators(false);
    }

    private void SetAnimators(bool on)
    {
        if (GoldIconAnimator is not null) GoldIconAnimator.enabled = on;
        if (ConfirmAnimator is not null) ConfirmAnimator.enabled = on;
        if (PointerAnimator is not null) PointerAnimator.enabled = on;
    }

    public override void Show(bool show)
    {
        SetAnimators(show);
        base.Show(show);
        isAnswerable = show;
        Title?.Show(show);
        ContinueButton?.Show(show);
        Pointer?.Show(show);
        // The gold icons and backings are hidden whether the offer opens or closes.
        Gold1xIcon?.Show(false);
        Gold1xBacking?.Show(false);
        Gold2xIcon?.Show(false);
        Gold2xBacking?.Show(false);
        Gold3xIcon?.Show(false);
        Gold3xBacking?.Show(false);
        Info2X?.Show(show && is2X);
        ConfirmButton?.Show(show && is2X);
        Info?.Show(show && !is2X);
        Confirm3XButton?.Show(show && !is2X);
        Animate(show);
    }

    // the pointer nudges toward the accept button and the button breathes while the offer is up
    private Vector2 _pointerHome;
    private bool _pointerHomeKept;

    /// <summary>
    /// Safe to repeat in effect: old tweens are cancelled and values put back before new ones
    /// start, so nudges and scales don't pile up.
    /// </summary>
    private void Animate(bool on)
    {
        var pointer = Pointer?.GetRectTransform();
        var accept = is2X ? ConfirmButton : Confirm3XButton;
        if (pointer is not null)
        {
            // The home place is read once, before any nudge. Reading it on each showing could pick
            // up a half-moved pointer and let it drift.
            if (!_pointerHomeKept) { _pointerHome = pointer.anchoredPosition; _pointerHomeKept = true; }
            Tween.Cancel(pointer.gameObject);
            pointer.anchoredPosition = _pointerHome;
            if (on)
                Tween.To(pointer.gameObject, () => pointer.anchoredPosition, v => pointer.anchoredPosition = v, _pointerHome - new Vector2(28f, 0f), 0.45f)
                    .SetEase(Ease.InOutSine).SetPingPong(-1);
        }
        // Both buttons are reset, not just the accepted one, because is2X may have changed since
        // the last showing and left the other mid-breath.
        foreach (var button in new[] { ConfirmButton, Confirm3XButton })
        {
            if (button is null) continue;
            Tween.Cancel(button.gameObject);
            button.transform.localScale = Vector3.One;
        }
        // Started after the reset above, so the button swings between 1 and 1.06.
        if (on && accept is not null) Tween.Scale(accept.gameObject, 1.06f, 0.6f).SetEase(Ease.InOutSine).SetPingPong(-1);
    }

    public override void MakeButtonsInteractable(bool interactable)
    {
        ConfirmButton?.MakeInteractable(interactable);
        Confirm3XButton?.MakeInteractable(interactable);
        ContinueButton?.MakeInteractable(interactable);
    }

    /// <summary>The 3X offer's own animation on its state machine.</summary>
    public void Set3XAnimator()
    {
        if (Commercial3XAnimator is not null && Commercial3XController is not null)
            Commercial3XAnimator.runtimeAnimatorController = Commercial3XController;
    }
}
