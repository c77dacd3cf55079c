using System.Numerics;
using Tenpin.FrontEnd;

namespace Tenpin.UI;

/// <summary>
/// Builds the overlays of the boot scene under its root: "UI_Common/Canvas" with the loading screen and,
/// above it, the shutter wipe; and, with the debug setting only, "UI_Debug/Canvas" with the frame-rate
/// read-out. The frame-rate counter lives in the boot scene too.
/// </summary>
public static class BootOverlays
{
    /// <summary>The word on the loading screen, one label per letter: it reads the same in every language.</summary>
    public const string LOADING_WORD = "BOWLING";

    /// <summary>The shutters' colour: flat, so the two meet without a seam.</summary>
    public static readonly Color ShutterColor = Color.FromBytes(24, 34, 78);
    public static readonly Color[] ShutterStripeColors =
    {
        Color.FromBytes(255, 196, 52),
        Color.FromBytes(236, 240, 255),
        Color.FromBytes(232, 76, 64),
    };
    // across the wipe, in canvas units from its middle, clear of the centre and the screen's corners
    private static readonly (float x, float width)[] ShutterStripes = { (-560f, 110f), (150f, 56f), (560f, 90f) };

    public static readonly Color BackingTop = Color.FromBytes(36, 52, 112);
    public static readonly Color BackingBottom = Color.FromBytes(12, 16, 40);

    public static void Build(SceneObject boot, bool debug)
    {
        new SceneObject("FPSCounter", boot).AddComponent<FPSCounter>();
        var common = new SceneObject("UI_Common", boot);
        var canvas = ScreenCanvas.Create("Canvas", common, ScreenCanvas.OVERLAY_ORDER);
        CurrencyBarViewPresenter.Build(canvas.gameObject);
        BuildLoadingScreen(canvas.gameObject);
        BuildTransitions(canvas);
        if (!debug) return;
        var debugRoot = new SceneObject("UI_Debug", boot);
        var debugCanvas = ScreenCanvas.Create("Canvas", debugRoot, ScreenCanvas.DEBUG_ORDER);
        BuildDebugFPS(debugCanvas.gameObject);
    }

    public static LoadingScreenViewPresenter BuildLoadingScreen(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_LoadingScreen").gameObject;
        // the backing covers the screen and takes the pointer while it is up
        var backing = ScreenCanvas.GroupedImage(panel, "Backing", Color.white, ScreenCanvas.Gradient(BackingTop, BackingBottom, "LoadingBacking"), catchesPointer: true);
        // opaque: once it has dropped into place nothing under it is drawn
        backing.GetComponent<Image>()!.hidesWhatIsBelow = true;

        const float wordY = 40f;
        var band = ScreenCanvas.GroupedImage(panel, "Stripe_1", Color.white,
            ScreenCanvas.Gradient(Color.FromBytes(58, 112, 232), Color.FromBytes(30, 70, 186), "LoadingBand"));
        Band(band, wordY, 250f);
        var gold = ScreenCanvas.Gradient(Color.FromBytes(255, 222, 102), Color.FromBytes(232, 150, 24), "LoadingGold");
        var upper = ScreenCanvas.GroupedImage(panel, "Stripe_2", Color.white, gold);
        Band(upper, wordY + 143f, 18f);
        var lower = ScreenCanvas.GroupedImage(panel, "Stripe_3", Color.white, gold);
        Band(lower, wordY - 143f, 18f);

        // the letters, spaced by their widths in the bold face at this size
        const int letterSize = 150;
        float[] widths = LOADING_WORD.Select(LetterWidth).Select(w => w * letterSize).ToArray();
        float total = widths.Sum() + 8f * (widths.Length - 1);
        float x = -total * 0.5f;
        var letters = new LabelViewPresenter[LOADING_WORD.Length];
        for (int i = 0; i < LOADING_WORD.Length; i++)
        {
            string letter = LOADING_WORD[i].ToString();
            var label = ScreenCanvas.GroupedLabel(panel, "Text_" + letter, letter, letterSize, UiTheme.TextLight);
            label.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(widths[i] + 40f, 200f),
                new Vector2(x + widths[i] * 0.5f, wordY), new Vector2(0.5f, 0.5f));
            letters[i] = label;
            x += widths[i] + 8f;
        }

        var dots = new ImageViewPresenter[3];
        for (int i = 0; i < dots.Length; i++)
        {
            var dot = ScreenCanvas.GroupedImage(panel, "Dot_" + (i + 1), UiTheme.GoldText, UiIcons.Get(IconKind.Circle));
            dot.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(34f, 34f),
                new Vector2((i - 1) * 72f, wordY - 210f), new Vector2(0.5f, 0.5f));
            dots[i] = dot;
        }

        // the presenter comes last, so its parts are set up when it takes them; it starts hidden
        var presenter = panel.AddComponent<LoadingScreenViewPresenter>();
        presenter.Backing = backing;
        presenter.Stripes = new[] { band, upper, lower };
        presenter.Dots = dots;
        presenter.LoadingText = letters;
        presenter.isVisible = false;
        return presenter;
    }

    private static void Band(ImageViewPresenter stripe, float y, float height)
    {
        var rect = stripe.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0f, 0.5f);
        rect.anchorMax = new Vector2(1f, 0.5f);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = new Vector2(0f, height);
        rect.anchoredPosition = new Vector2(0f, y);
    }

    /// <summary>Advance of a capital in the bold face, in ems.</summary>
    private static float LetterWidth(char c) => c switch
    {
        'I' => 0.37f,
        'L' => 0.64f,
        'W' => 1.03f,
        'B' or 'N' => 0.80f,
        _ => 0.85f,
    };

    public static TransitionsViewPresenter BuildTransitions(Canvas canvas)
    {
        var panel = ScreenCanvas.Panel(canvas.gameObject, "Panel_Transitions").gameObject;
        var turn = UiFactory.CreateRect(panel, "Shutters");
        turn.SetAnchored(new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f));
        // each shutter's pivot lies on the edge where the two meet
        var shutters = new ImageViewPresenter[2];
        for (int i = 0; i < 2; i++)
        {
            var shutter = ScreenCanvas.GroupedImage(turn.gameObject, "Shutter_" + (i + 1), ShutterColor, null);
            shutter.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(1000f, 2000f), Vector2.Zero,
                new Vector2(i == 0 ? 1f : 0f, 0.5f));
            shutters[i] = shutter;
        }
        var stripes = new ImageViewPresenter[3];
        for (int i = 0; i < 3; i++)
        {
            var stripe = ScreenCanvas.GroupedImage(turn.gameObject, "Stripe_" + (i + 1), ShutterStripeColors[i], null);
            var (sx, width) = ShutterStripes[i];
            stripe.GetComponent<RectTransform>()!.SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(width, 2000f), new Vector2(sx, 0f),
                new Vector2(0.5f, 0.5f));
            stripes[i] = stripe;
        }
        var presenter = panel.AddComponent<TransitionsViewPresenter>();
        presenter.CanvasTransform = canvas.rectTransform;
        presenter.ShutterTransform = turn;
        presenter.Shutters = shutters;
        presenter.Stripes = stripes;
        return presenter;
    }

    /// <summary>
    /// The developer's frame-rate read-out in the top left corner: the panel spans the window below the
    /// banner ad (the banner is drawn over every canvas), so the read-out sits just under a banner that shows.
    /// </summary>
    public static DebugFPSViewPresenter BuildDebugFPS(SceneObject canvas)
    {
        var panel = ScreenCanvas.Panel(canvas, "Panel_DebugFPS");
        panel.gameObject.AddComponent<BelowBanner>();
        var box = UiFactory.CreateRect(panel.gameObject, "ReadOut");
        box.SetAnchored(new Vector2(0f, 1f), new Vector2(220f, 64f), new Vector2(24f, -24f), new Vector2(0f, 1f));
        var style = UiTheme.Inset;
        var backing = UiFactory.CreatePanel(box.gameObject, "Backing", style);
        backing.color = new Color(1f, 1f, 1f, 0.85f);
        backing.raycastTarget = false;
        var label = ScreenCanvas.GroupedLabel(box.gameObject, "FPSText", "-- fps", 34, UiTheme.GoldText);
        label.DoNotLocalize();
        var presenter = panel.gameObject.AddComponent<DebugFPSViewPresenter>();
        presenter.FPSText = label;
        return presenter;
    }
}
