/*
 * Builds a button, a toggle and a slider through UiFactory without passing any colour, then
 * compares what each control carries with UiTheme's values, so a changed factory default fails
 * here.
 */
namespace Tenpin.Tests;

/// <summary>A running game builds its UI in the game's own colours.</summary>
public class UiThemeTests
{
    [Fact]
    public void TheGamesControlsComeInItsPaletteByDefault()
    {
        using var host = new HeadlessHost(1);
        GameScenes.RegisterAll(host.Runtime);
        var canvas = UiFactory.CreateCanvas();
        var button = UiFactory.CreateButton(canvas.gameObject, "Ok", "OK");
        var toggle = UiFactory.CreateToggle(canvas.gameObject, "Sound", "Sound", isOn: true);
        var slider = UiFactory.CreateSlider(canvas.gameObject, "Music", 0, 1, 0.5f);

        // Panel colours are read from the sprite's panel description, whereas text and check mark
        // carry theirs in the component's own color.
        Assert.Equal(UiTheme.Neutral.top, ((Image)button.targetGraphic!).sprite!.panel!.top);
        Assert.Equal(UiTheme.TextLight, button.GetComponentInChildren<Text>()!.color);
        Assert.Equal(UiTheme.CheckGreen, ((Image)toggle.graphic!).color);
        Assert.Equal(UiTheme.Inset.top, ((Image)toggle.targetGraphic!).sprite!.panel!.top);
        Assert.Equal(UiTheme.Gold.top, slider.fillRect!.GetComponent<Image>()!.sprite!.panel!.top);
        Assert.Equal(UiTheme.ButtonColors.pressedColor, button.colors.pressedColor);
    }
}
