/*
 * Puts presenters on controls built by UiFactory and reads the controls' own state after each
 * call, so a presenter is judged by its effect on the button, toggle or canvas group beneath it.
 * Each test owns a UiFixture and builds its objects through the fixture's Build. Showing, hiding,
 * events and index checks are asserted straight after the call, with no frame run. The translation
 * tests do step frames, because a text is first translated in its widget's first frame; they share
 * one small table, loaded by AddLocalization.
 */
using System.Numerics;

namespace Tenpin.Tests;

/// <summary>
/// The widget presenters on a test canvas: the canvas-group rule of their shows and hides, what else a
/// show switches, their events, the index checks and their warnings, and the translation of the texts
/// laid out as keys.
/// </summary>
public class WidgetPresenterTests
{
    /// <summary>A widget of each kind with a canvas group (on its own object or, for labels and images, above it), its raycast setting as given.</summary>
    private static (ViewPresenter widget, CanvasGroup group) Widget(UiFixture ui, string kind, bool blocks) => ui.Build(() =>
    {
        var root = ui.Canvas.gameObject;
        SceneObject obj;
        // A label or image is wrapped in an extra "Group" object, so that its parent can carry the
        // canvas group. The names here must match those in the presenter switch below and in
        // Kinds; an unknown name falls through to the scroll view in both switches.
        switch (kind)
        {
            case "button": obj = UiFactory.CreateButton(root, "Button", "Play").gameObject; break;
            case "label": obj = UiFactory.CreateText(UiFactory.CreateRect(root, "Group").gameObject, "Label", "Play").gameObject; break;
            case "image": obj = UiFactory.CreateImage(UiFactory.CreateRect(root, "Group").gameObject, "Image", Color.white).gameObject; break;
            case "images": obj = UiFactory.CreatePanel(root, "Images", UiTheme.Window).gameObject; break;
            case "toggle": obj = UiFactory.CreateToggle(root, "Toggle", "Bumpers").gameObject; break;
            case "slider": obj = UiFactory.CreateSlider(root, "Slider").gameObject; break;
            default: obj = UiFactory.CreateScrollView(root, "Scroll", new Vector2(400, 300), 900).gameObject; break;
        }
        var groupAt = kind is "label" or "image" ? obj.parent! : obj;
        // The group and its raycast value are in place before the presenter is added, because a
        // later show is expected to put back the value the presenter was made with.
        var group = groupAt.AddComponent<CanvasGroup>();
        group.blocksRaycasts = blocks;
        ViewPresenter widget = kind switch
        {
            "button" => obj.AddComponent<ButtonViewPresenter>(),
            "label" => obj.AddComponent<LabelViewPresenter>(),
            "image" => obj.AddComponent<ImageViewPresenter>(),
            "images" => obj.AddComponent<ImagesViewPresenter>(),
            "toggle" => obj.AddComponent<ToggleViewPresenter>(),
            "slider" => obj.AddComponent<SliderViewPresenter>(),
            _ => obj.AddComponent<ScrollViewPresenter>(),
        };
        return (widget, group);
    });

    public static TheoryData<string, bool> Kinds()
    {
        var data = new TheoryData<string, bool>();
        // Seven kinds with two raycast settings each give 14 cases. The false setting matters as
        // much as the true one: a show that simply switched raycasts on would pass with true and
        // fail with false.
        foreach (var kind in new[] { "button", "label", "image", "images", "toggle", "slider", "scroll" })
        {
            data.Add(kind, true);
            data.Add(kind, false);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void HidingFadesTheGroupOutAndLetsThePointerThroughShowingPutsBackTheRaycastSettingItWasMadeWith(string kind, bool blocks)
    {
        using var ui = new UiFixture();
        var (widget, group) = Widget(ui, kind, blocks);
        widget.Show(false);
        Assert.False(widget.IsVisible());
        Assert.Equal(0f, group.alpha);
        Assert.False(group.blocksRaycasts);
        widget.Show(true);
        Assert.True(widget.IsVisible());
        Assert.Equal(1f, group.alpha);
        Assert.Equal(blocks, group.blocksRaycasts);
        // a group already at the wanted alpha is left as it is, its raycast setting included
        group.blocksRaycasts = !blocks;
        // The alpha is already 1 here, so this second show has nothing to fade and the flipped
        // value has to survive it.
        widget.Show(true);
        Assert.Equal(!blocks, group.blocksRaycasts);
    }

    [Fact]
    public void AHiddenButtonIsSwitchedOffEvenWithoutACanvasGroupAndAClickReachesItsSubscribersWithThePresenter()
    {
        using var ui = new UiFixture();
        // No canvas group is added, so hiding can only work through the button's own enabled and
        // interactable flags.
        var presenter = ui.Build(() => UiFactory.CreateButton(ui.Canvas.gameObject, "Button", "Play").gameObject.AddComponent<ButtonViewPresenter>());
        var button = presenter.GetComponent<Button>()!;
        Assert.Equal(Color.white, button.colors.disabledColor);
        object? sender = null;
        int clicks = 0;
        // The assertion inside the handler runs during Press, and the sender is kept so that it
        // can be compared with the presenter afterwards. The count must stay 0 for the press while
        // hidden and reach 1 for the press after showing.
        presenter.Clicked += (s, e) => { sender = s; clicks++; Assert.Same(EventArgs.Empty, e); };
        presenter.Show(false);
        Assert.False(button.enabled);
        Assert.False(button.interactable);
        button.Press();
        Assert.Equal(0, clicks);
        presenter.Show(true);
        Assert.True(button.enabled && button.interactable);
        button.Press();
        Assert.Equal(1, clicks);
        Assert.Same(presenter, sender);
        // nobody listening: nothing happens
        presenter.OnButtonClicked();
    }

    [Fact]
    public void AToggleRaisesItsEventOnlyWhenItsStateChangesAndReadsOffWithoutAToggle()
    {
        using var ui = new UiFixture();
        var (widget, _) = Widget(ui, "toggle", true);
        var toggle = (ToggleViewPresenter)widget;
        int changes = 0;
        toggle.ValueChanged += (s, _) => { changes++; Assert.Same(toggle, s); };
        // The toggle starts off: the first call switches it on (1 change), the repeated call is
        // silent, and switching off makes 2. An event raised on every call would give 3.
        toggle.SetIsOn(true);
        toggle.SetIsOn(true);
        Assert.True(toggle.IsOn());
        toggle.SetIsOn(false);
        Assert.Equal(2, changes);
        toggle.Show(false);
        Assert.False(toggle.GetComponent<Toggle>()!.enabled);

        // A presenter on an object with no Toggle accepts SetIsOn without failing and still reads
        // off.
        var bare = ui.Build(() => UiFactory.CreateRect(ui.Canvas.gameObject, "NoToggle").gameObject.AddComponent<ToggleViewPresenter>());
        Assert.False(bare.IsOn());
        bare.SetIsOn(true);
        Assert.False(bare.IsOn());
    }

    [Fact]
    public void AHiddenInputFieldFadesItsTextsSwitchesItsImagesOffAndIsUnusableItsRaycastSettingsUntouched()
    {
        using var ui = new UiFixture();
        var presenter = ui.Build(() =>
        {
            var field = UiFactory.CreateInputField(ui.Canvas.gameObject, "Name", "Your name");
            // The two groups get opposite raycast values on purpose. A hide that forced false
            // would show on the placeholder's group, and one that forced true would show on the
            // text's group.
            field.placeholder!.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = true;
            field.textComponent!.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false;
            return field.gameObject.AddComponent<InputFieldViewPresenter>();
        });
        var f = presenter.GetComponent<InputField>()!;
        var placeholderGroup = f.placeholder!.GetComponent<CanvasGroup>()!;
        var textGroup = f.textComponent!.GetComponent<CanvasGroup>()!;
        int ends = 0;
        presenter.EndEdit += (_, _) => ends++;
        // The typed text and the placeholder hold different strings, so a getter reading the wrong
        // one of the two is caught.
        presenter.SetInputText("Ann");
        Assert.Equal("Ann", presenter.GetInputText());
        Assert.Equal("Your name", presenter.GetDefaultText());

        presenter.Show(false);
        Assert.Equal(0f, placeholderGroup.alpha);
        Assert.Equal(0f, textGroup.alpha);
        Assert.True(placeholderGroup.blocksRaycasts);
        Assert.False(textGroup.blocksRaycasts);
        Assert.All(presenter.GetComponentsInChildren<Image>(), i => Assert.False(i.enabled));
        Assert.False(f.interactable);
        presenter.Show(true);
        Assert.Equal(1f, textGroup.alpha);
        Assert.True(f.interactable);
        // Activating and then deactivating the field makes up one edit. The total of 1 also shows
        // that SetInputText, the hide and the show raised no EndEdit.
        f.ActivateInputField();
        f.DeactivateInputField();
        Assert.Equal(1, ends);
    }

    /// <summary>
    /// Each row pairs an operation with the warning it must log. Setters share one message and
    /// getters another; null means the operation stays silent, as GetCanvasGroupAlpha does.
    /// </summary>
    public static TheoryData<string, string?> BadIndices => new()
    {
        { "SetSpriteColor", "Attempted assignment to invalid index" },
        { "GetImage", "Cannot retrieve invalid index" },
        { "SetTextColor", "Attempted assignment to invalid index" },
        { "SetText", "Attempted assignment to invalid index" },
        { "GetText", "Cannot retrieve invalid index" },
        { "GetCanvasGroupAlpha", null },
    };

    [Theory]
    [MemberData(nameof(BadIndices))]
    public void AnIndexPastAButtonsPartsIsWarnedAboutAndChangesNothing(string operation, string? warning)
    {
        using var ui = new UiFixture();
        // three images (the button's panel and two icons), one text, one group
        var presenter = ui.Build(() =>
        {
            var b = UiFactory.CreateButton(ui.Canvas.gameObject, "Button", "Play");
            UiFactory.CreateIcon(b.gameObject, "Star", IconKind.Star, 20);
            UiFactory.CreateIcon(b.gameObject, "Coin", IconKind.Coin, 20);
            b.gameObject.AddComponent<CanvasGroup>();
            return b.gameObject.AddComponent<ButtonViewPresenter>();
        });
        var images = presenter.GetComponentsInChildren<Image>();
        Assert.Equal(3, images.Count);
        // ToArray takes the colours now. A lazy Select would be read only at the comparison, after
        // the operation, and would compare the images with themselves.
        var colours = images.Select(i => i.color).ToArray();
        var text = presenter.GetComponentInChildren<Text>()!;
        // One operation runs per case, with an index outside its list: 5 for three images, 1 for a
        // single text, -1 below the start, 9 for a single group.
        object? result = operation switch
        {
            "SetSpriteColor" => Do(() => presenter.SetSpriteColor(5, Color.red)),
            "GetImage" => presenter.GetImage(5),
            "SetTextColor" => Do(() => presenter.SetTextColor(1, Color.red)),
            "SetText" => Do(() => presenter.SetText(1, "Oops")),
            "GetText" => presenter.GetText(-1),
            _ => presenter.GetCanvasGroupAlpha(9),
        };
        // A bad index gives an alpha of 0, while the other getters give null. Setters have no
        // result to check, so for them only the unchanged state and the warning count.
        if (operation == "GetCanvasGroupAlpha") Assert.Equal(0f, result);
        else if (operation.StartsWith("Get")) Assert.Null(result);
        // The whole list is compared, so a second warning, or one logged while the button was
        // built, fails the case too.
        Assert.Equal(warning is null ? Array.Empty<string>() : new[] { warning }, ui.Warnings);
        Assert.Equal(colours, images.Select(i => i.color));
        Assert.Equal("Play", text.text);
        Assert.Equal(UiTheme.TextLight, text.color);

        // the same operations inside the lists do their work
        presenter.SetSpriteColor(2, Color.red);
        Assert.Equal(Color.red, presenter.GetImage(2)!.color);
        presenter.SetText(0, "Go");
        Assert.Equal("Go", presenter.GetText(0));
        Assert.Equal(1f, presenter.GetCanvasGroupAlpha(0));
    }

    /// <summary>
    /// Runs a call that returns nothing and hands back null, so that setters can stand beside
    /// getters as arms of the switch expression.
    /// </summary>
    private static object? Do(Action a)
    {
        a();
        return null;
    }

    // ---- translation ----

    private const string Table = "Tags\tEnglish\tFrench\rPlay\tPlay\tJouer\rRestart\tRestart\tRecommencer\r" +
                                 "Two lines\tFirst line\\nSecond line\tPremière ligne\\nDeuxième ligne\rCafe\tCaf\\u00e9\\tbar\tBistrot\r";

    /// <summary>
    /// Rows of the table end in a carriage return and columns are split by tabs, with the key
    /// first. The backslashes are doubled in the source, so the table holds a literal backslash and
    /// n, which must become a line break when shown.
    /// </summary>
    private static Localization AddLocalization(UiFixture ui) => ui.Build(() =>
    {
        var l = new SceneObject("Localization").AddComponent<Localization>();
        l.tableText = Table;
        return l;
    });

    /// <summary>
    /// The rows cover a plain word, a line-break escape, a character escape with a tab, and a key
    /// the table lacks, which is shown as it stands in both languages.
    /// </summary>
    [Theory]
    [InlineData("Play", "Play", "Jouer")]
    [InlineData("Two lines", "First line\nSecond line", "Première ligne\nDeuxième ligne")]
    [InlineData("Cafe", "Café\tbar", "Bistrot")]
    [InlineData("Not in the table", "Not in the table", "Not in the table")]
    public void ALabelShowsTheTranslationOfItsKeyWithItsEscapesAtItsFirstFrameAndAtEveryLanguageChange(string key, string english, string french)
    {
        using var ui = new UiFixture();
        var loc = AddLocalization(ui);
        var label = ui.Build(() => UiFactory.CreateText(ui.Canvas.gameObject, "Label", key).gameObject.AddComponent<LabelViewPresenter>());
        // Until its first frame the label still shows the raw key. The step brings the English
        // text, and UpdateLanguage then changes it within the call, with no further frame.
        Assert.Equal(key, label.GetText());
        ui.Step();
        Assert.Equal(english, label.GetText());
        loc.UpdateLanguage((int)Localization.Languages.French);
        Assert.Equal(french, label.GetText());
    }

    [Fact]
    public void ALanguageChangeTranslatesAButtonFromItsKeysOverWhatWasWrittenUnlessItsPanelWritesItsOwnTexts()
    {
        using var ui = new UiFixture();
        var loc = AddLocalization(ui);
        var (keyed, own) = ui.Build(() =>
        {
            var a = UiFactory.CreateButton(ui.Canvas.gameObject, "Restart", "Restart").gameObject.AddComponent<ButtonViewPresenter>();
            var b = UiFactory.CreateButton(ui.Canvas.gameObject, "Score", "Play").gameObject.AddComponent<ButtonViewPresenter>();
            // the panel that writes the score switches translation off before the button's first frame
            b.DoNotLocalize();
            return (a, b);
        });
        ui.Step();
        own.SetText(0, "187");
        // Writing to a button does not replace its key: "Written over" gives way to the French for
        // "Restart". The button that opted out keeps "187" through the same language change.
        keyed.SetText(0, "Written over");
        loc.UpdateLanguage((int)Localization.Languages.French);
        Assert.Equal("Recommencer", keyed.GetText(0));
        Assert.Equal("187", own.GetText(0));
        Assert.Equal(0, own.toLocalize);
    }

    [Fact]
    public void ALabelWhoseTextIsSetTranslatesTheNewTextAtTheNextLanguageChange()
    {
        using var ui = new UiFixture();
        var loc = AddLocalization(ui);
        var label = ui.Build(() => UiFactory.CreateText(ui.Canvas.gameObject, "Label", "Restart").gameObject.AddComponent<LabelViewPresenter>());
        ui.Step();
        // Unlike a button, a label takes the text it is given as its new key. The French result is
        // therefore "Jouer", from "Play", and not "Recommencer", from the "Restart" it was built
        // with.
        label.SetText("Play");
        Assert.Equal("Play", label.labelText);
        loc.UpdateLanguage((int)Localization.Languages.French);
        Assert.Equal("Jouer", label.GetText());
    }

    [Fact]
    public void WithoutTheLocalizationServiceTheTextsLaidOutStay()
    {
        using var ui = new UiFixture();
        // the first scene's texts taken away, as in a runtime built without it
        ui.Build(() =>
        {
            SceneObject.Destroy(Localization.instance!.gameObject);
            return 0;
        });
        // The destroyed service gets a frame to go, and its instance must read null before the
        // widgets below are built.
        ui.Step();
        Assert.Null(Localization.instance);
        var (button, label) = ui.Build(() => (
            UiFactory.CreateButton(ui.Canvas.gameObject, "Button", "Two lines").gameObject.AddComponent<ButtonViewPresenter>(),
            UiFactory.CreateText(ui.Canvas.gameObject, "Label", "Caf\\u00e9").gameObject.AddComponent<LabelViewPresenter>()));
        // These frames take both widgets past the point where they would be translated. The
        // label's escape stays as typed, which shows that escapes are decoded only as part of
        // translation.
        ui.Step(2);
        Assert.Equal("Two lines", button.GetText(0));
        Assert.Equal("Caf\\u00e9", label.GetText());
    }
}
