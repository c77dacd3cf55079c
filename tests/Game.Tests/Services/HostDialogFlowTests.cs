using System.Numerics;

namespace Tenpin.Tests;

/// <summary>The game's own dialogs in the first scene, worked by the pointer and the keyboard as a player works them.</summary>
public class HostDialogFlowTests
{
    /// <summary>Stands for the screens' back-key handlers: counts the back key as they read it.</summary>
    private sealed class BackKeyProbe : Component
    {
        public int seen;
        protected override void Update() { if (Input.backKeyDown) seen++; }
    }

    private static void ShowQuitDialog() =>
        NativeUtilities.ShowCustomDialog2Button("Quitting Game?", "Are you sure you want to quit?", "GameEngine", "OK", "CloseApplication", "", "Cancel");

    private static void ShowRewardAlert() =>
        NativeUtilities.ShowAlertDialog("Congratulations!", "You earned " + CurrencyBarController.creditsForAds + " gold.", "GameEngine", "VideoReward", "");

    [Fact]
    public void QuitOkEndsTheRunInAFrameWithoutASave()
    {
        using var fx = new SaveFixture(boot: true);
        fx.Host.Step();
        SaveLoadManager.instance.currency = 999; // progress that nobody saved
        ShowQuitDialog();
        fx.Host.Step();
        var dialog = HostCanvas.instance!.Top!;
        Assert.Equal(new[] { "OK", "Cancel" }, dialog.buttons.Select(b => b.GetComponentInChildren<Text>()!.text));
        fx.Click(dialog.ButtonShowing("OK")!);   // the click closes the dialog and sends the callback
        Assert.False(dialog.IsOpen);
        Assert.False(fx.Host.Runtime.QuitRequested);
        fx.Host.Step();                            // the callback's frame
        Assert.True(fx.Host.Runtime.QuitRequested);
        int frame = Time.frameCount;
        fx.Host.Step(5);
        Assert.Equal(frame, Time.frameCount);      // no frame after it
        Assert.False(File.Exists(fx.SavePath));
        Assert.Equal(0, fx.Restart().currency);
    }

    [Theory]
    [InlineData("Cancel")]
    [InlineData("Escape")]
    public void CancelAndEscapeOnlyCloseTheQuitDialogAndTheBackKeyGoesNoFurther(string how)
    {
        using var fx = new SaveFixture(boot: true);
        var probe = new SceneObject("FE").AddComponent<BackKeyProbe>();
        fx.Host.Step();
        ShowQuitDialog();
        fx.Host.Step();
        var dialog = HostCanvas.instance!.Top!;
        if (how == "Cancel") fx.Click(dialog.ButtonShowing("Cancel")!);
        else fx.Press(KeyCode.Escape);
        fx.Host.Step(3);
        Assert.False(dialog.IsOpen);
        Assert.False(fx.Host.Runtime.QuitRequested);
        Assert.Equal(0, probe.seen);
        // with the dialog gone the back key is the screens' again
        fx.Press(KeyCode.Escape);
        Assert.Equal(1, probe.seen);
    }

    [Fact]
    public void ADialogTakesTheClicksMeantForWhatIsBelowIt()
    {
        using var fx = new SaveFixture(boot: true);
        var canvas = UiFactory.CreateCanvas("Menu", ScreenCanvas.DEBUG_ORDER); // above the loading screen the game load leaves
        var play = UiFactory.CreateButton(canvas.gameObject, "Play", "PLAY");
        var corner = UiFactory.CreateButton(canvas.gameObject, "Corner", "X");
        corner.GetComponent<RectTransform>()!.SetAnchored(Vector2.Zero, new Vector2(60, 60), new Vector2(10, 10), Vector2.Zero);
        int plays = 0, corners = 0;
        play.Clicked += () => plays++;
        corner.Clicked += () => corners++;
        fx.Host.Step();

        NativeUtilities.ShowAlertDialog("Title", "Body");
        fx.Host.Step();
        // the host's canvas outlives the scenes: a game loaded and left again keeps the dialog up
        ShellRun.WaitForFrontEnd(fx.Host);
        LoadManager.instance!.LoadGame10Pin(1, 10);
        Assert.True(fx.Host.RunUntil(() => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME &&
                                           LoadingScreenController.instance?.IsLoadingScreenVisible() != true, 30));
        LoadManager.instance.LoadFE();
        Assert.True(fx.Host.RunUntil(() => !Game.instance, 10));
        Assert.True(HostCanvas.instance!.Top!.IsOpen);
        fx.Click(corner);                      // under the veil, far from the dialog
        fx.Click(new Vector2(640, 360));       // under the dialog's panel
        Assert.Equal(0, plays + corners);
        Assert.True(HostCanvas.instance!.Top!.IsOpen);

        fx.Press(KeyCode.Escape);              // an alert's Escape is its button
        Assert.Null(HostCanvas.instance.Top);
        fx.Click(corner);
        fx.Click(play);
        Assert.Equal((1, 1), (plays, corners));
    }

    [Fact]
    public void TheRewardAlertGrantsFiftyGoldOnceSavedAndReadBackAfterARestart()
    {
        using var fx = new SaveFixture(boot: true);
        fx.Host.Step();
        var progress = SaveLoadManager.instance;
        progress.currency = 100;
        progress.SaveData();

        // sent by name without the alert: nothing
        AndroidNativeHelper.GetPlugin()!.SendCallback("GameEngine", "VideoReward", "");
        fx.Host.Step();
        Assert.Equal(100, progress.currency);

        ShowRewardAlert();
        fx.Host.Step();
        Assert.Equal(new[] { "Congratulations!", "You earned 50 gold.", "OK" }, HostCanvas.instance!.Top!.Texts);
        fx.Click(HostCanvas.instance.Top!.buttons[0]);
        fx.Host.Step();
        Assert.Equal(150, progress.currency);

        // a repeat, by name or as a second delivery, grants nothing more
        AndroidNativeHelper.GetPlugin()!.SendCallback("GameEngine", "VideoReward", "");
        fx.Host.Step();
        GameEngine.instance!.gameObject.SendMessage("VideoReward");
        Assert.Equal(150, progress.currency);
        Assert.Equal(3, fx.Warnings.Count(w => w.StartsWith("A video reward arrived with no reward pending")));

        var again = fx.Restart();
        fx.Host.Step();
        Assert.Equal(150, again.currency);
    }
}
