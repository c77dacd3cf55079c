/*
 * Drives the tutorial as a player would: pointer events are injected into the front-end fixture,
 * frames are stepped, and the tutorial controller's state and wait flags tell when the next
 * gesture may be sent. The first test walks the pages in order, so each step depends on the one
 * before, and a running count of LaunchBallEvent shows that every throw went once. The second test
 * opens the completion panel directly and samples its trophy frame by frame, then taps its button.
 */
using System.Numerics;
using S = Tenpin.InGame.TutorialAnimationController.TUTORIAL_STATE;

namespace Tenpin.Tests;

/// <summary>
/// The tutorial played from the first boot's training offer to the main menu, with pointer events and
/// real throws under physics only.
/// </summary>
public class TutorialFlowTests
{
    private static TutorialAnimationController Tut => TutorialAnimationController.instance!;
    private static TutorialViewPresenter Page => Tut.tvp!;

    /// <summary>
    /// Projects the ball's world position through the main camera; the depth is dropped, as pointer
    /// events need only x and y.
    /// </summary>
    private static Vector2 BallOnScreen()
    {
        var p = CameraMain.instance!.GetCamera()!.WorldToScreenPoint(BallsManager.instance!.GetBallPosition());
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Presses on the ball, moves through the legs and lets go at the end of the last. Each leg is
    /// an offset in pixels from the end of the one before, spread over six frames: (0,-80),
    /// (0,140), (0,220) pulls back 80, then ends 280 above the start. The ball's place is read
    /// once, before the press, so the path doesn't follow a ball that moves.
    /// </summary>
    private static void Drag(FrontEndFixture fe, params Vector2[] legs)
    {
        var at = BallOnScreen();
        fe.Input.InjectPointer(PointerPhase.Down, at);
        fe.Step();
        foreach (var leg in legs)
        {
            var from = at;
            for (int i = 1; i <= 6; i++)
            {
                // The 6f makes this a float division; with whole numbers the pointer would stay
                // put until the sixth step.
                fe.Input.InjectPointer(PointerPhase.Drag, from + leg * (i / 6f));
                fe.Step();
            }
            at = from + leg;
        }
        fe.Input.InjectPointer(PointerPhase.Up, at);
        fe.Step();
    }

    /// <summary>
    /// Down and up are injected before a single step, so both arrive in the same frame, with no
    /// drag between them.
    /// </summary>
    private static void Touch(FrontEndFixture fe, Vector2 at)
    {
        fe.Input.InjectPointer(PointerPhase.Down, at);
        fe.Input.InjectPointer(PointerPhase.Up, at);
        fe.Step();
    }

    /// <summary>
    /// Fails with the given message if the condition hasn't come true within the frames allowed;
    /// the default 1500 frames of 0.02 s are 30 s of game time.
    /// </summary>
    private static void Reach(FrontEndFixture fe, Func<bool> until, string what, int frames = 1500) =>
        Assert.True(fe.StepUntil(until, frames), what);

    [Fact]
    public void FromTheTrainingOfferThroughFivePagesBackToThePlayersAlley()
    {
        // a break offered after every two frames, which the tutorial never offers
        using var fe = new FrontEndFixture(frameTime: 0.02, prefs: () => PlayerPrefs.SetInt(Constants.COMMERCIAL_BREAK, 2), start: false);
        // Leaves the first-run dialogs unanswered, so that the welcome and training views can be
        // clicked through below.
        fe.ToFrontEnd(answerFirstRun: false);
        var dialogs = ConfirmationController.instance!;
        Assert.Same(dialogs.GetWelcomeView(), FEController.instance!.CurrentView());
        fe.Click(dialogs.GetWelcomeView()!.AgreeButton!);
        fe.Settle();
        fe.Click(dialogs.GetTrainingView()!.StartButton!);
        // the alley the player has chosen, to come back to
        GameEngine.environment = Environment.THEME.STANDARD_COSMIC;
        Assert.Equal(1, PlayerPrefs.GetInt(Constants.FIRST_BOOT));
        // Both conditions are needed: Tut, used from here on, relies on the controller's instance
        // being there.
        Reach(fe, () => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.GAME && TutorialAnimationController.instance is not null,
              "the tutorial never loaded");
        Assert.False(CurrencyBarController.instance?.isShown ?? false, "the gold bar shows over the tutorial");

        // the standard alley with its bumpers up, the HUD and the picture-in-picture out of the way
        Assert.Equal(Environment.THEME.STANDARD, LoadManager.instance!.currentTheme);
        Assert.True(Environment.instance!.AreBumpersEnabled());
        Assert.False(GameHudController.instance!.gameHudViewPresenter!.IsVisible());
        Assert.False(PIP.instance?.IsPictureWanted() ?? false);
        // Counts throws from any source, the scripted one included, so an extra or missing throw
        // on one page also upsets the checks on later pages.
        var launches = 0;
        Game.instance!.LaunchBallEvent += (_, _) => launches++;

        // page 1: a swipe up
        Reach(fe, () => Tut.waitForInputSwipeUp, "page 1's hint never started");
        Drag(fe, new Vector2(0, 60), new Vector2(0, 220));
        Assert.Equal(1, launches);
        // The state alone says which page is up; the flag says that it now waits for the gesture,
        // and a drag sent earlier could be missed.
        Reach(fe, () => Tut.GetState() == S.SWIPE_BACK && Tut.waitForInputSwipeBack, "page 2 never came");

        // page 2: a pull-back and a throw
        Drag(fe, new Vector2(0, -80), new Vector2(0, 140), new Vector2(0, 220));
        Reach(fe, () => launches == 2, "page 2's throw never went");
        Reach(fe, () => Tut.GetState() == S.SWIPE_SIDEWAYS && Tut.waitForStartInputSwipeSideways, "page 3 never came");

        // page 3: the spin control, then a throw
        var spinCamera = SceneObject.Find("SpinControlCamera")!.GetComponent<Camera>()!;
        var control = GameHudController.instance!.spinControl!;
        // The control is projected through its own camera, not the main one, and the sideways
        // offset is in world units, so the touch lands on the control whatever the screen's size.
        Vector2 OnControl(float dx) { var s = spinCamera.WorldToScreenPoint(control.transform.position + new Vector3(dx, 0f, 0f)); return new(s.X, s.Y); }
        fe.Input.InjectPointer(PointerPhase.Down, OnControl(0f));
        fe.Step();
        // Five steps of 0.03 to the left end at -0.15, which is where the pointer is then
        // released.
        for (int i = 1; i <= 5; i++) { fe.Input.InjectPointer(PointerPhase.Drag, OnControl(-0.03f * i)); fe.Step(); }
        fe.Input.InjectPointer(PointerPhase.Up, OnControl(-0.15f));
        fe.Step();
        // Spin to the left is negative; it is read before the throw, which is a separate gesture
        // begun on the ball.
        Assert.True(control.GetSpinControlValue() < -0.1f, $"spin {control.GetSpinControlValue()}");
        Drag(fe, new Vector2(0, -80), new Vector2(0, 140), new Vector2(0, 220));
        Reach(fe, () => launches == 3, "page 3's throw never went");

        // page 4: Play, and the scripted shot scatters the pins
        Reach(fe, () => Tut.GetState() == S.POCKET_SHOT && Page.PlayButton!.IsVisible(), "page 4 never came");
        fe.Seconds(1f);
        fe.Click(Page.PlayButton!);
        Reach(fe, () => launches == 4, "the scripted shot never went");
        // At least seven of the ten pins must fall, within 400 frames or 8 s.
        Reach(fe, () => PinsManager.instance!.GetNumStandingPins() <= 3, "the scripted shot did not scatter the pins", 400);

        // page 5: the showcase, then a touch on the game view
        Reach(fe, () => Tut.GetState() == S.UNLOCK_GEAR && Tut.isGearShowcaseShown, "page 5 never came");
        Assert.True(CurrencyBarController.instance!.isShown);
        Reach(fe, () => CameraMain.instance!.GetCameraState() == CameraBase.CAMERA_STATE.GEAR, "the camera never took its gear view", 200);
        fe.Seconds(1f);
        Touch(fe, new Vector2(200f, 300f));
        Assert.Equal(S.COMPLETED, Tut.GetState());
        var complete = SceneObject.Find(TutorialController.PANEL_COMPLETE)!.GetComponent<TutorialCompleteViewPresenter>()!;
        Assert.True(complete.IsVisible());
        // The particle systems need some frames to emit before their counts can be checked.
        fe.Seconds(0.5f);
        Assert.True(complete.LoopingParticle!.particleCount > 0 && complete.BurstParticleLeft!.particleCount > 0);
        Assert.Contains(("TrackScreen", "Tutorial_Completed"), fe.Reports);
        // Still the four throws of pages 1 to 4: the touch on page 5 closed the showcase without
        // launching a ball.
        Assert.Equal(4, launches);
        // Passes both when there is no offer view and when there is a hidden one; only a visible
        // view gets past the pattern and fails the check.
        Assert.Null(GameMenuController.instance!.GetCommercialBreakView() is { } offer && offer.IsVisible() ? offer : null);

        // Main Menu: the front end, in the alley the player had chosen
        fe.Click(complete.ButtonMainMenu!);
        Reach(fe, () => GameStateManager.instance!.gameState == GameStateManager.GAME_STATE.FE && FE.instance is { isLoaded: true }, "the front end never came");
        Assert.Null(TutorialAnimationController.instance);
        Assert.Equal(Environment.THEME.STANDARD_COSMIC, LoadManager.instance!.currentTheme);
        // The theme is already chosen at this point, but its scene may still be loading, so the
        // environment object's own scene is waited for, up to 12 s.
        Assert.True(fe.StepUntil(() => Environment.instance?.gameObject.scene?.name == Environment.GetSceneName(Environment.THEME.STANDARD_COSMIC), 600),
                    "the player's alley was not brought back");
        foreach (var name in new[] { "Tutorial_1", "Tutorial_2", "Tutorial_3", "Tutorial_4", "Tutorial_5" })
            Assert.Contains(("TrackScreen", name), fe.Reports);
    }

    [Fact]
    public void TheCompletionsTrophyTwinklesWithStarsAndAGleamCirclesItsRim()
    {
        using var lane = TutorialLane.Lane();
        // Opens the panel without playing the five pages, as only its look and its button matter
        // here.
        TutorialController.instance!.ShowTutorialComplete(true);
        var complete = SceneObject.Find(TutorialController.PANEL_COMPLETE)!.GetComponent<TutorialCompleteViewPresenter>()!;
        var trophy = complete.Icon!.GetComponent<RectTransform>()!;
        var stars = trophy.GetComponentsInChildren<StarEffects>().Select(e => e.GetComponent<Image>()!).ToArray();
        var gleam = trophy.GetComponentInChildren<CircularTranslation>()!.GetComponent<RectTransform>()!;
        Assert.Equal(TutorialSceneBuilder.TrophyStars.Length, stars.Length);
        // Screen distances are divided by this to get canvas units, the units of TrophyStars and
        // GleamOrbit.
        float scale = trophy.GetComponentInParent<Canvas>()!.scaleFactor;

        var sizes = stars.Select(_ => new List<float>()).ToArray();
        var tints = stars.Select(_ => new HashSet<Color>()).ToArray();
        // NaN marks that there is no earlier angle yet, so the first frame adds nothing to the
        // turn.
        float turned = 0f, lastAngle = float.NaN;
        // 75 frames make up the 1.5 s that the message below speaks of.
        for (int frame = 0; frame < 75; frame++)
        {
            lane.Host.Step(1);
            for (int i = 0; i < stars.Length; i++)
            {
                sizes[i].Add(stars[i].transform.localScale.X);
                tints[i].Add(stars[i].renderColor);
                // each star twinkles about its own place round the trophy, not in its middle
                var at = (stars[i].rectTransform.GetScreenRect().center - trophy.GetScreenRect().center) / scale;
                Assert.True(Vector2.Distance(at, TutorialSceneBuilder.TrophyStars[i].at) < 12f, $"star {i} stands at {at}");
                Assert.InRange(stars[i].transform.localEulerAngles.Z, 0f, 45f);
            }
            // the gleam keeps to the trophy's rim as it goes round
            var off = gleam.GetScreenRect().center - trophy.GetScreenRect().center;
            Assert.InRange(off.Length() / scale, TutorialSceneBuilder.GleamOrbit * 0.95f, TutorialSceneBuilder.GleamOrbit * 1.05f);
            float angle = MathF.Atan2(off.Y, off.X);
            // The remainder brings the step into the range from -π to π, so crossing the ±π seam
            // counts as the short way: from 3.1 to -3.1 is a step of about 0.08, not 6.2. The
            // absolute value lets the gleam go round either way.
            if (!float.IsNaN(lastAngle)) turned += MathF.Abs(MathF.IEEERemainder(angle - lastAngle, 2f * MathF.PI));
            lastAngle = angle;
        }
        // More than half a turn is asked for, which a gleam merely trembling in place would hardly
        // add up to.
        Assert.True(turned > MathF.PI, $"the gleam went {turned * 180f / MathF.PI:0}° round the trophy in 1.5 s");
        for (int i = 0; i < stars.Length; i++)
        {
            Assert.True(sizes[i].Max() - sizes[i].Min() > 0.05f, $"star {i} keeps its size");
            Assert.True(tints[i].Count > 1, $"star {i} keeps its tint");
        }

        // the Main Menu button takes a press in its face, not just off its rounded corner
        var button = complete.ButtonMainMenu!;
        int presses = 0;
        button.Clicked += (_, _) => presses++;
        var r = button.GetComponent<RectTransform>()!.GetScreenRect();
        // This point is inside the button's rectangle but outside its rounded face, so a plain
        // rectangle test would wrongly count it as a press.
        lane.Tap(new Vector2(r.x + 1.5f, r.y + 1.5f));
        Assert.Equal(0, presses);
        // A quarter of the way across at mid-height is well inside the face; the count goes from 0
        // to exactly 1.
        lane.Tap(new Vector2(r.x + r.width * 0.25f, r.center.Y));
        Assert.Equal(1, presses);
    }
}
