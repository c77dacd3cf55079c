/*
 * Plays a callout on a real lane, samples its parts and the sound voices after every frame, and
 * boils the samples down to lines of text that are compared with a table. Timeline does the work:
 * Readings gives it one live getter for each property, the frame loop fills a grid of values by
 * frame and property, and a second pass finds the stretches where a value keeps changing. Callouts
 * supplies the callout's name, the strike run that sets it off and the expected lines. The result
 * depends on the frame time, the seed and the order in which rectangles are read, so changing any
 * of them changes the text.
 */
using System.Globalization;

namespace Tenpin.Tests;

/// <summary>
/// The timelines of the callouts of a run of three to twelve strikes and of the perfect game, read off the
/// real HUD at 60 frames a second with the random source seeded just before: for every rectangle of the
/// callout, each property's value once the callout has started and each move it then makes (the second it
/// sets off, how long it runs, where it comes to rest and where it stands half-way), and the sounds that
/// start on each frame.
/// </summary>
public class CalloutTimelineTests
{
    /// <summary>
    /// Times in the tables are whole numbers of these frames, which is why they come in steps such
    /// as 0.017, 0.033 and 0.050.
    /// </summary>
    private const double Fps60 = 1.0 / 60.0;
    /// <summary>
    /// The star and can rows hold times drawn from this seed; another seed, or an extra draw before
    /// theirs, would move those numbers.
    /// </summary>
    private const int Seed = 11;
    /// <summary>Frames read after the start: the 1.5 s of a callout, its last step and a few frames of rest.</summary>
    private const int Frames = 96;

    /// <summary>
    /// Read is a closure over the live component, so calling it again after a step gives the new
    /// value; the readings are built once and sampled for every frame.
    /// </summary>
    private sealed record Reading(string Name, Func<float> Read);

    /// <summary>
    /// Rounds for the text only; moves are found on the unrounded floats. The invariant culture
    /// keeps the decimal point the same on a machine set to another language.
    /// </summary>
    private static string F(float v) => v.ToString("0.000", CultureInfo.InvariantCulture);
    /// <summary>
    /// Turns a frame count into seconds: 13 frames give 0.217 and 78 give 1.300.
    /// </summary>
    private static string S(int frames) => (frames / 60.0).ToString("0.000", CultureInfo.InvariantCulture);

    /// <summary>
    /// Names a part by its path below the callout, such as "Stars/Star1", so that parts with the
    /// same name under different parents stay apart.
    /// </summary>
    private static string PathUnder(Transform root, Transform t)
    {
        var names = new List<string>();
        // Climbs from the part and stops before the root, whose own name is left out. The null
        // check ends the climb if the root is not among the parents.
        for (var p = t; p is not null && p != root; p = p.parent) names.Add(p.gameObject.name);
        // The names were gathered from the leaf upwards, so they are turned round before joining.
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>Scale, position and alpha of every rectangle under the callout (its height scale only where it differs).</summary>
    private static List<Reading> Readings(Transform callout)
    {
        var list = new List<Reading>();
        // Passing true asks for inactive objects as well, so a part that is hidden before the
        // callout starts is still tracked.
        foreach (var rect in callout.gameObject.GetComponentsInChildren<RectTransform>(true))
        {
            // The callout itself would have an empty path, and only the parts under it are timed.
            if (rect.transform == callout) continue;
            string name = PathUnder(callout, rect.transform);
            // The scale reading must stay directly before the scaleY one, because Timeline
            // compares each scaleY with the reading at the index before it.
            list.Add(new Reading(name + " scale", () => rect.transform.localScale.X));
            list.Add(new Reading(name + " scaleY", () => rect.transform.localScale.Y));
            list.Add(new Reading(name + " x", () => rect.anchoredPosition.X));
            list.Add(new Reading(name + " y", () => rect.anchoredPosition.Y));
            // Alpha is read only where the part has a CanvasGroup, so parts without one add no
            // alpha line.
            if (rect.gameObject.GetComponent<CanvasGroup>() is { } group) list.Add(new Reading(name + " alpha", () => group.alpha));
        }
        return list;
    }

    /// <summary>Plays the callout and writes its timeline, one line a property that the callout sets or moves, then its sounds.</summary>
    private static List<string> Timeline(string name, int run)
    {
        // The fixture steps at 60 frames a second so that one Step(1) below equals one row of the
        // grid.
        using var lane = new LaneFixture(1, 10, frameTime: Fps60);
        var view = lane.Hud.gameHudViewPresenter!;
        var callout = view.GetCalloutTweens()!.transform.Find(name)!;
        var readings = Readings(callout);
        var sfx = SFXManager.instance!;
        // Notes what each voice plays before the callout begins, so a sound already running is not
        // reported as started by it.
        var playing = Enumerable.Range(0, sfx.GetPoolSize()).Select(i => sfx.GetVoice(i)!.isPlaying ? sfx.GetVoice(i)!.clip : null).ToArray();
        // The values before the start are kept to tell, at the end, a property the callout set
        // from one it left alone.
        var before = readings.Select(r => r.Read()).ToArray();
        var frames = new List<float[]>();
        var sounds = new List<string>();

        // Seeded after the lane is built and right before the callout, so draws made while setting
        // up cannot shift the ones the tables depend on.
        Rand.InitState(Seed);
        // A run of 0 stands for the perfect game, which has its own call and no strike count.
        if (run == 0) view.PerfectGame();
        else view.Strike(run);
        for (int k = 0; k <= Frames; k++)
        {
            // The first pass takes its sample without stepping, so frame 0 holds what the starting
            // call itself set. With 96 steps after it the grid has 97 rows.
            if (k > 0) lane.Host.Step(1);
            frames.Add(readings.Select(r => r.Read()).ToArray());
            var started = new List<string>();
            for (int i = 0; i < playing.Length; i++)
            {
                var voice = sfx.GetVoice(i)!;
                // A silent voice counts as having no clip, so the same clip played again after a
                // reading of silence is reported as a new start.
                var clip = voice.isPlaying ? voice.clip : null;
                // Clips are compared by reference with the voice's last reading, so a long sound
                // is reported once, on the frame it is first seen, and not on each frame it lasts.
                if (clip is not null && !ReferenceEquals(clip, playing[i])) started.Add(clip.name);
                playing[i] = clip;
            }
            // Voices are handed out in no order the test cares about, so names that start on one
            // frame are sorted, as in "ping turkeyGobble whooshGhost". Frames without a new sound
            // add nothing.
            if (started.Count > 0) sounds.Add(S(k) + " " + string.Join(" ", started.Order(StringComparer.Ordinal)));
        }

        var lines = new List<string>();
        for (int j = 0; j < readings.Count; j++)
        {
            // Drops the height when it matches the width on every frame. No table lists a scaleY
            // line, so a part that stretches unevenly appears as an extra line and fails the
            // comparison.
            if (readings[j].Name.EndsWith(" scaleY", StringComparison.Ordinal) && frames.All(f => f[j] == f[j - 1])) continue;
            var moves = new List<string>();
            // The index moves on inside the body, by one over a still frame or to the end of a
            // move, so no frame is counted in two moves.
            for (int k = 1; k < frames.Count;)
            {
                // The comparison is exact, so a drift too small for three decimals still counts as
                // movement. That is how the picture's scale can read 1.000 half-way through a move
                // of 1.300 s.
                if (frames[k][j] == frames[k - 1][j]) { k++; continue; }
                // This is the first frame whose value differs from the one before, so the move
                // sets off at the frame before it. Two tweens that meet without a still frame
                // between them come out as one move.
                int first = k;
                while (k < frames.Count && frames[k][j] != frames[k - 1][j]) k++;
                // Counts the frame-to-frame changes. A pop-in that changes on frames 1 to 12 has
                // first = 1 and stops at k = 13, giving 12 frames, written as 0.000 +0.200.
                int length = k - first;
                // Rounds the middle upwards: 12 frames sample the 6th and 13 sample the 7th. A
                // move of one frame samples its only frame, so its half-way value equals its rest,
                // as in "1.500 +0.017 → 0.000 (0.000)".
                float halfWay = frames[first - 1 + (length + 1) / 2][j];
                // After the inner loop k is one past the last change, so k - 1 holds the resting
                // value, or the last value read if the move is still going when the frames run
                // out.
                moves.Add($"{S(first - 1)} +{S(length)} → {F(frames[k - 1][j])} ({F(halfWay)})");
            }
            // A property that never moves is still listed if the start gave it a new value; it is
            // left out only when it kept the value it had before.
            if (moves.Count == 0 && frames[0][j] == before[j]) continue;
            // A property that was set but then stayed still is written without a colon, as its
            // name and value alone.
            lines.Add($"{readings[j].Name} {F(frames[0][j])}" + (moves.Count > 0 ? ": " + string.Join(", ", moves) : ""));
        }
        // Added even when nothing was heard, so the sounds are the last line of every timeline.
        lines.Add("sounds: " + string.Join(", ", sounds));
        return lines;
    }

    // a line a property: its value once the callout has started, then each move as the second it sets off,
    // + how long it runs → where it rests (where it stands half-way); the stars and the cans keep the seed's draws

    // the picture pops in and holds, its clone ghosts off it, and it goes with the callout
    private static readonly string[] Picture =
    [
        "Image scale 0.000: 0.000 +0.200 → 1.000 (0.104), 0.217 +1.300 → 0.000 (1.000)",
        "Image alpha 1.000: 1.500 +0.017 → 0.000 (0.000)",
        "ImageClone scale 0.000: 0.200 +0.200 → 2.000 (1.500)",
        "ImageClone alpha 1.000: 0.200 +0.200 → 0.000 (0.896)",
    ];

    // the turkeys' picture: its clone starts at full size and fades in a gentler curve
    private static readonly string[] TurkeyPicture =
    [
        "Image scale 0.000: 0.000 +0.200 → 1.000 (0.104), 0.217 +1.300 → 0.000 (1.000)",
        "Image alpha 1.000: 1.500 +0.017 → 0.000 (0.000)",
        "ImageClone scale 1.000: 0.200 +0.200 → 2.000 (1.896)",
        "ImageClone alpha 0.000: 0.200 +0.200 → 0.000 (0.104)",
    ];

    // the eight stars, each twinkling once at the seed's times
    private static readonly string[] Stars =
    [
        "Stars/Star1 scale 0.000: 0.167 +0.433 → 0.000 (0.980)",
        "Stars/Star2 scale 0.000: 0.167 +1.067 → 0.000 (0.993)",
        "Stars/Star3 scale 0.000: 0.050 +0.533 → 0.000 (0.999)",
        "Stars/Star4 scale 0.000: 0.300 +1.100 → 0.000 (1.000)",
        "Stars/Star5 scale 0.000: 0.117 +0.633 → 0.000 (1.000)",
        "Stars/Star6 scale 0.000: 0.133 +0.433 → 0.000 (1.000)",
        "Stars/Star7 scale 0.000: 0.067 +0.533 → 0.000 (0.993)",
        "Stars/Star8 scale 0.000: 0.250 +1.067 → 0.000 (0.988)",
    ];

    // the word pops in, its clone ghosts off it, and it swells away and is put back to nothing
    private static readonly string[] Word =
    [
        "Text scale 0.000: 0.000 +0.200 → 1.000 (0.500), 1.300 +0.217 → 0.000 (1.583)",
        "Text alpha 1.000: 1.300 +0.217 → 0.000 (0.817)",
        "TextClone scale 0.000: 0.200 +0.200 → 2.000 (1.500)",
        "TextClone alpha 1.000: 0.200 +0.200 → 0.000 (0.896)",
    ];

    // the turkeys' word: it is left swollen at the end, and its clone fades evenly
    private static readonly string[] TurkeyWord =
    [
        "Text scale 0.000: 0.000 +0.200 → 1.000 (0.500), 1.300 +0.217 → 2.083 (1.583)",
        "Text alpha 1.000: 1.300 +0.217 → 0.000 (0.817)",
        "TextClone scale 0.000: 0.200 +0.200 → 2.000 (1.500)",
        "TextClone alpha 1.000: 0.200 +0.200 → 0.000 (0.500)",
    ];

    /// <summary>
    /// Each row gives the name of the child to find, the run to play and the expected lines. The
    /// lines must follow the order in which the rectangles are read, which is why Stars sits
    /// between Picture and Word. The shared arrays are spread in where a callout moves just as they
    /// say; one that differs in a single number writes its lines out in full.
    /// </summary>
    public static TheoryData<string, int, string[]> Callouts() => new()
    {
        {
            "Turkey", 3,
            [
                .. TurkeyPicture,
                .. TurkeyWord,
                "sounds: 0.000 whooshIn, 0.217 ping turkeyGobble whooshGhost, 0.500 Announcer_Standard-07_Turkey, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "Clover", 4,
            [
                .. Picture,
                .. Word,
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-08_Clover, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "HighFive", 5,
            [
                "Hand_White scale 0.000: 0.000 +0.200 → 1.000 (0.104), 1.300 +0.217 → 0.000 (0.817)",
                "Hand_White alpha 1.000: 1.500 +0.017 → 0.000 (0.000)",
                "Hand_Blue scale 2.000: 0.000 +0.200 → 1.000 (1.896), 1.300 +0.217 → 2.000 (1.183)",
                "Hand_Blue alpha 0.000: 0.000 +0.200 → 1.000 (0.104), 1.300 +0.217 → 0.000 (0.817)",
                .. Stars,
                .. Word,
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-09_HighFive, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "SixPack", 6,
            [
                "Cans scale 0.000: 0.083 +0.367 → 1.000 (1.000), 1.150 +0.367 → 0.000 (0.085)",
                "Cans/Can1 scale 0.000: 0.000 +0.383 → 1.000 (1.006), 1.133 +0.383 → 0.000 (0.068)",
                "Cans/Can2 scale 0.000: 0.083 +0.367 → 1.000 (1.003), 1.150 +0.367 → 0.000 (0.085)",
                "Cans/Can3 scale 0.000: 0.167 +0.350 → 1.000 (1.005), 1.183 +0.333 → 0.000 (0.073)",
                "Cans/Can4 scale 0.000: 0.033 +0.367 → 1.000 (1.002), 1.150 +0.367 → 0.000 (0.073)",
                "Cans/Can5 scale 0.000: 0.033 +0.367 → 1.000 (1.003), 1.150 +0.367 → 0.000 (0.073)",
                "Cans/Can6 scale 0.000: 0.167 +0.333 → 1.000 (1.003), 1.183 +0.333 → 0.000 (0.070)",
                .. Word,
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-10_SixPack, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "LuckySeven", 7,
            [
                "Frame scale 0.000: 0.000 +0.200 → 1.000 (0.104), 0.217 +1.300 → 0.000 (1.000)",
                "Frame alpha 1.000: 1.500 +0.017 → 0.000 (0.000)",
                "FrameClone scale 1.000: 0.200 +0.200 → 2.000 (1.500)",
                "FrameClone alpha 0.000: 0.200 +0.200 → 0.000 (0.896)",
                "Sevens scale 1.000: 0.217 +1.300 → 0.000 (1.000)",
                "Sevens/Seven1 y 200.000: 0.250 +0.417 → 0.000 (-213.334)",
                "Sevens/Seven2 y 200.000: 0.317 +0.417 → 0.007 (-226.667)",
                "Sevens/Seven3 y 200.000: 0.367 +0.417 → 0.000 (-206.667)",
                "Text scale 0.000: 0.000 +0.200 → 1.000 (0.500), 1.300 +0.217 → 0.000 (1.583)",
                "Text alpha 1.000: 1.300 +0.217 → 0.000 (0.817)",
                "TextClone scale 1.000: 0.200 +0.200 → 2.000 (1.500)",
                "TextClone alpha 0.000: 0.200 +0.200 → 0.000 (0.896)",
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-11_LuckySeven, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "Octopus", 8,
            [
                "Image alpha 1.000: 1.500 +0.017 → 0.000 (0.000)",
                "Image/TentaclesLeft scale 0.000: 0.200 +0.400 → 1.000 (1.065), 0.867 +0.250 → 1.000 (1.004), 1.300 +0.217 → 0.000 (0.481)",
                "Image/TentaclesRight scale 0.000: 0.200 +0.200 → 1.000 (1.054), 0.567 +0.117 → 1.000 (1.004), 1.300 +0.217 → 0.000 (0.081)",
                .. Word,
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-12_Octopus, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "GoldenTurkey", 9,
            [
                .. TurkeyPicture,
                .. Stars,
                .. TurkeyWord,
                "sounds: 0.000 whooshIn, 0.217 ping turkeyGobbleGolden whooshGhost, 0.500 Announcer_Standard-13_GoldenTurkey, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "DimeBag", 10,
            [
                "BagBack scale 0.000: 0.000 +0.200 → 1.000 (0.104), 1.300 +0.217 → 0.000 (0.817)",
                "Coins scale 1.000: 1.300 +0.217 → 0.000 (0.817)",
                "Coins/Coin1 scale 0.000: 0.217 +0.117 → 1.000 (0.652)",
                "Coins/Coin1 y 710.000: 0.217 +0.417 → 9.754 (18.737)",
                "Coins/Coin2 scale 0.000: 0.233 +0.117 → 1.000 (0.636)",
                "Coins/Coin2 y 710.000: 0.233 +0.417 → 9.801 (17.109)",
                "Coins/Coin3 scale 0.000: 0.250 +0.117 → 1.000 (0.621)",
                "Coins/Coin3 y 710.000: 0.250 +0.417 → 9.842 (15.378)",
                "Coins/Coin4 scale 0.000: 0.267 +0.117 → 1.000 (0.606)",
                "Coins/Coin4 y 710.000: 0.267 +0.417 → 9.879 (13.549)",
                "Coins/Coin5 scale 0.000: 0.283 +0.117 → 1.000 (0.591)",
                "Coins/Coin5 y 710.000: 0.283 +0.417 → 9.911 (11.627)",
                "Coins/Coin6 scale 0.000: 0.300 +0.117 → 1.000 (0.576)",
                "Coins/Coin6 y 670.000: 0.300 +0.417 → -30.062 (-30.381)",
                "Coins/Coin7 scale 0.000: 0.317 +0.117 → 1.000 (0.561)",
                "Coins/Coin7 y 670.000: 0.317 +0.417 → -30.040 (-32.468)",
                "Coins/Coin8 scale 0.000: 0.333 +0.117 → 1.000 (0.545)",
                "Coins/Coin8 y 670.000: 0.333 +0.417 → -30.022 (-34.628)",
                "Coins/Coin9 scale 0.000: 0.350 +0.117 → 1.000 (0.530)",
                "Coins/Coin9 y 670.000: 0.350 +0.417 → -30.010 (-36.852)",
                "Coins/Coin10 scale 0.000: 0.367 +0.117 → 1.000 (0.515)",
                "Coins/Coin10 y 670.000: 0.367 +0.417 → -30.002 (-39.132)",
                "BagFront scale 0.000: 0.000 +0.200 → 1.000 (0.104), 1.300 +0.217 → 0.000 (0.817)",
                "Text scale 0.000: 0.000 +0.200 → 1.000 (0.500), 1.300 +0.217 → 2.083 (1.583)",
                "Text alpha 1.000: 1.300 +0.217 → 0.000 (0.817)",
                "TextClone scale 0.000: 0.200 +0.200 → 2.000 (1.500)",
                "TextClone alpha 1.000: 0.200 +0.200 → 0.000 (0.896)",
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-14_DimeBag, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "AcesHigh", 11,
            [
                .. Picture,
                .. Word,
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-15_AcesHigh, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
        {
            "DirtyDozen", 12,
            [
                .. Picture,
                .. Word,
                // the perfect game comes in the twelfth's last step
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-16_DirtyDozen, 1.267 tong whooshInOut, 1.317 whooshOut, 1.517 whooshIn",
            ]
        },
        {
            "PerfectGame", 0,
            [
                .. Picture,
                .. Stars,
                .. Word,
                "sounds: 0.000 whooshIn, 0.217 ping whooshGhost, 0.500 Announcer_Standard-17_PerfectGame, 1.267 tong whooshInOut, 1.317 whooshOut",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Callouts))]
    public void EachCalloutMovesItsPartsAndStartsItsSoundsOnItsTimeline(string name, int run, string[] timeline)
    {
        var lines = Timeline(name, run);
        // Compares line by line and in order, so an extra, missing or swapped line fails as surely
        // as a changed number.
        Assert.Equal(timeline, lines);
    }
}
