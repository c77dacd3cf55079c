/*
 * Writes throw and ball values to debug labels and lets keys start the shot callouts by hand. The
 * Show methods format a value and pass it to Write, which drops it when the debug HUD is off or
 * the label is missing; the maximum-force label makes the same check itself, as it changes colour
 * and not text. Update moves debugCalloutIndex and calls Debug_Callout, which clears the previous
 * callout before it plays the next through the same methods as a real shot.
 */
using System.Globalization;
using System.Numerics;
using Tenpin.UI;

namespace Tenpin.InGame;

/// <summary>
/// The developer's side of the HUD: read-outs of the throw and the ball, written only with the debug HUD
/// on, and the keys that play every callout in turn (J, K, L) and show or hide the pro tip (U, I), which
/// work only with the debug setting on.
/// </summary>
public partial class GameHudViewPresenter
{
    public ImageViewPresenter? BallSpeed, BallAngularVelocity, ElapsedTime;
    public ImageViewPresenter? LaunchPositionX, LaunchPositionY, LaunchPositionZ;
    public ImageViewPresenter? LaunchDirectionX, LaunchDirectionY, LaunchDirectionZ;
    public ImageViewPresenter? LaunchForce, LaunchForceSpeedFactor, LaunchForceSwipeFactor;
    public LabelViewPresenter? BallSpeedText, BallAngularVelocityText, ElapsedTimeText;
    public LabelViewPresenter? LaunchPositionXText, LaunchPositionYText, LaunchPositionZText;
    public LabelViewPresenter? LaunchDirectionXText, LaunchDirectionYText, LaunchDirectionZText;
    public LabelViewPresenter? LaunchForceText, LaunchForceSpeedFactorText, LaunchForceSwipeFactorText;
    public LabelViewPresenter? SpinText, AngleStartText, LaunchForcePercentageText, LaunchForceMaxText;

    /// <summary>
    /// Read again at each use, so switching the setting during a game takes effect with the next
    /// value written; without GameAssets it is false.
    /// </summary>
    private bool DebugHud => _assets?.showDebugHUD == true;
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    private void ShowDebugReadouts(bool show)
    {
        // Backings and labels may be unassigned, hence the null-conditional calls. The Y and Z
        // directions are left out of both lists because they stay hidden whatever is asked.
        foreach (var backing in new[] { BallSpeed, BallAngularVelocity, ElapsedTime, LaunchPositionX, LaunchPositionY, LaunchPositionZ,
                                        LaunchDirectionX, LaunchForce, LaunchForceSpeedFactor, LaunchForceSwipeFactor })
            backing?.Show(show);
        foreach (var label in new[] { BallSpeedText, BallAngularVelocityText, ElapsedTimeText, LaunchPositionXText, LaunchPositionYText,
                                      LaunchPositionZText, LaunchDirectionXText, LaunchForceText, LaunchForceSpeedFactorText,
                                      LaunchForceSwipeFactorText, SpinText, AngleStartText, LaunchForcePercentageText, LaunchForceMaxText })
            label?.Show(show);
        // only the sideways angle of the launch is read out
        LaunchDirectionY?.Show(false);
        LaunchDirectionZ?.Show(false);
        LaunchDirectionYText?.Show(false);
        LaunchDirectionZText?.Show(false);
    }

    private void Write(LabelViewPresenter? label, string text)
    {
        // The one gate for text read-outs: callers may send values continually without checking
        // the setting themselves.
        if (!DebugHud || label is null) return;
        label.DoNotLocalize();
        label.SetText(text);
    }

    // one decimal, no digit before the point below 1, and always a point whatever the player's culture
    private static string OneDecimal(float value) => value.ToString("#.0", Invariant);

    /// <summary>
    /// OneDecimal turns 12.34 into "12.3", 0.53 into ".5" and 0 into ".0" before the unit is added.
    /// </summary>
    public void ShowBallSpeed(float speed) => Write(BallSpeedText, OneDecimal(speed) + " mph");
    public void ShowBallAngularVelocity(float velocity) => Write(BallAngularVelocityText, OneDecimal(velocity) + " rps");
    public void ShowElapsedTime(float elapsedTime) => Write(ElapsedTimeText, OneDecimal(elapsedTime) + " s");

    public void ShowLaunchPosition(Vector3 position)
    {
        Write(LaunchPositionXText, "x: " + position.X.ToString(Invariant));
        Write(LaunchPositionYText, "y: " + position.Y.ToString(Invariant));
        Write(LaunchPositionZText, "z: " + position.Z.ToString(Invariant));
    }

    public void ShowLaunchDirection(float direction) => Write(LaunchDirectionXText, "x deg: " + direction.ToString(Invariant));
    public void ShowLaunchForce(float force) => Write(LaunchForceText, force.ToString(Invariant));
    public void ShowLaunchForceSpeedFactor(float factor) => Write(LaunchForceSpeedFactorText, factor.ToString(Invariant));
    public void ShowLaunchForceSwipeFactor(float factor) => Write(LaunchForceSwipeFactorText, factor.ToString(Invariant));
    /// <summary>
    /// Takes a fraction and not a percentage: 0.5 is written as "50%".
    /// </summary>
    public void ShowLaunchForcePrecentage(float percent) => Write(LaunchForcePercentageText, (percent * 100f).ToString(Invariant) + "%");

    public void ShowLaunchForceMaxText(float percent)
    {
        if (!DebugHud || LaunchForceMaxText is null) return;
        // Shows how close the force is to its maximum by colour: black at 0, halfway to green at
        // 0.5, full green at 1. Clamping keeps values outside that range at the end colours.
        LaunchForceMaxText.SetColor(Color.Lerp(Color.black, Color.green, Math.Clamp(percent, 0f, 1f)));
    }

    protected override void Update()
    {
        // the callout keys are the developer's: without the debug setting they do nothing
        if (DebugKeys.GetKeyDown(KeyCode.J))
        {
            // Steps back and wraps: from 0 it goes to debugCalloutCount - 1. The L key does the
            // reverse, returning to 0 after the last index.
            debugCalloutIndex = debugCalloutIndex - 1 < 0 ? debugCalloutCount - 1 : debugCalloutIndex - 1;
            Debug_Callout(debugCalloutIndex);
        }
        if (DebugKeys.GetKeyDown(KeyCode.K))
        {
            // K is a switch: it stops a callout started by these keys, or plays the current index
            // again without moving it.
            if (isCalloutDebugging) StopDebugCallouts();
            else Debug_Callout(debugCalloutIndex);
        }
        if (DebugKeys.GetKeyDown(KeyCode.L))
        {
            debugCalloutIndex = debugCalloutIndex + 1 >= debugCalloutCount ? 0 : debugCalloutIndex + 1;
            Debug_Callout(debugCalloutIndex);
        }
        if (DebugKeys.GetKeyDown(KeyCode.U)) ShowProTipBumpers(true);
        if (DebugKeys.GetKeyDown(KeyCode.I)) ShowProTipBumpers(false);
    }

    public void Debug_Callout(int calloutIndex)
    {
        StopDebugCallouts();
        // Set after StopDebugCallouts, which clears it; the other way round, K would see no
        // callout playing and couldn't stop it.
        isCalloutDebugging = true;
        switch (calloutIndex)
        {
            case 0: GutterBall(); break;
            case 1: MissPins(); break;
            case 2: Split(); break;
            case 3: Spare(); break;
            // Indexes 4 to 15 stand for 1 to 12 strikes in a row: 4 gives Strike(1) and 15 gives
            // Strike(12). An index outside 0 to 15 plays nothing.
            case >= 4 and <= 15: Strike(calloutIndex - 3); break;
        }
    }

    public void StopDebugCallouts()
    {
        // Hides the image of each kind of callout without asking which one was started, so it can
        // be called when none is playing.
        foreach (var gutter in GutterBallImage) gutter.Show(false);
        MissImage?.Show(false);
        SplitImage?.Show(false);
        SpareImage?.Show(false);
        ShowStrike(false);
        PerfectGameImage?.Show(false);
        isCalloutDebugging = false;
    }
}
