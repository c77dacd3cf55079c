using System.Numerics;
using Xunit.Abstractions;

namespace Tenpin.Tests;

/// <summary>
/// Follows a throw step by step: when each pin first moves from where it stood, and when the game first hears
/// of a contact of that pin with the ball or another pin. A pin that moves must have been told of what moved it
/// by the end of that same step.
/// </summary>
public sealed class ContactWatch : Component
{
    private sealed class Ear : Component, ICollisionHandler
    {
        public ContactWatch watch = null!;
        public int index;
        public void OnCollisionEnter(Collision collision) => watch.Heard(index, collision.gameObject);
    }

    private Pin[] pins = Array.Empty<Pin>();
    private SceneObject ball = null!;
    /// <summary>Physics steps since the watch was put on; a contact reported after step n is heard at n.</summary>
    public int Step { get; private set; }
    /// <summary>Per pin, the step whose result first saw it move (-1: never moved).</summary>
    public int[] FirstMoved { get; private set; } = Array.Empty<int>();
    /// <summary>Per pin, the step after which its first contact with the ball or a pin was reported (-1: none).</summary>
    public int[] FirstHeard { get; private set; } = Array.Empty<int>();
    /// <summary>The first pin the ball moved and the step that moved it; the first ball-pin contact heard and its step.</summary>
    public (int pin, int step) FirstKick { get; private set; } = (-1, -1);
    public (int pin, int step) FirstBallContact { get; private set; } = (-1, -1);

    /// <summary>A pin moving faster than this has left rest (a standing pin reads 0).</summary>
    public const float MovingSpeed = 0.05f;

    public static ContactWatch On(LaneFixture lane)
    {
        var w = lane.Ball.gameObject.AddComponent<ContactWatch>();
        w.ball = lane.Ball.gameObject;
        w.pins = Enumerable.Range(0, PinsManager.NUM_PINS).Select(i => lane.Pins.GetPin(i)!).ToArray();
        w.FirstMoved = Enumerable.Repeat(-1, w.pins.Length).ToArray();
        w.FirstHeard = Enumerable.Repeat(-1, w.pins.Length).ToArray();
        for (int i = 0; i < w.pins.Length; i++)
        {
            var ear = w.pins[i].gameObject.AddComponent<Ear>();
            ear.watch = w;
            ear.index = i;
        }
        return w;
    }

    /// <summary>Set once the shot has ended (the pins are counted): the pin setter's moves that follow are no contacts.</summary>
    public bool Closed { get; private set; }

    protected override void FixedUpdate()
    {
        if (Closed || (Catcher.instance is { } c && c._caughtBall && !c._isDelayTurnEnd)) { Closed = true; return; }
        // what the last step did, before the next one runs
        for (int i = 0; i < pins.Length; i++)
        {
            if (FirstMoved[i] >= 0 || pins[i].GetRigidbody().velocity.Length() <= MovingSpeed) continue;
            FirstMoved[i] = Step;
            if (FirstKick.pin < 0) FirstKick = (i, Step);
        }
        Step++;
    }

    private void Heard(int pin, SceneObject other)
    {
        if (Closed) return;
        bool byBall = ReferenceEquals(other, ball);
        if (!byBall && other.GetComponent<Pin>() is null) return;
        if (FirstHeard[pin] < 0) FirstHeard[pin] = Step;
        if (byBall && FirstBallContact.pin < 0) FirstBallContact = (pin, Step);
    }

    /// <summary>The pins that moved in a step after which none of their contacts with the ball or a pin had been reported.</summary>
    public IEnumerable<string> Unheard() =>
        Enumerable.Range(0, pins.Length)
            .Where(i => FirstMoved[i] >= 0 && (FirstHeard[i] < 0 || FirstHeard[i] > FirstMoved[i]))
            .Select(i => FirstHeard[i] < 0
                ? $"pin {i + 1} moved at step {FirstMoved[i]} and never heard of the ball or a pin"
                : $"pin {i + 1} moved at step {FirstMoved[i]}, heard of it {FirstHeard[i] - FirstMoved[i]} steps late");
}

/// <summary>Real throws through the game: the first contact of the ball with a pin is reported in the step it moves the pin.</summary>
public class FirstContactTests
{
    private readonly ITestOutputHelper output;
    public FirstContactTests(ITestOutputHelper output) => this.output = output;

    public sealed record Result(ThrowSpec Spec, ContactWatch Watch, ThrowRecord Record);

    /// <summary>Throws <paramref name="spec"/> through the game (aimed first) with a watch on the ball and the pins.</summary>
    public static Result Run(ThrowSpec spec)
    {
        var (x0, dir) = ThrowLab.Aim(spec);
        ContactWatch? watch = null;
        var record = ThrowLab.Run(spec, new Vector3(x0, LaneGeometry.BallRadius, GameSceneBuilder.BallStartZ), dir, lane => watch = ContactWatch.On(lane));
        return new Result(spec, watch!, record);
    }

    /// <summary>Runs the throws on the lab's threads; the results come back in the throws' order.</summary>
    public static Result[] RunAll(IReadOnlyList<ThrowSpec> specs)
    {
        var results = new Result[specs.Count];
        // the lab runs records; each run keeps its whole result in its own slot
        ThrowLab.RunAll(Enumerable.Range(0, specs.Count).Select(i => new ThrowSpec(i, 0f, 0f)).ToList(), s =>
        {
            int i = (int)s.Speed;
            results[i] = Run(specs[i]);
            return results[i].Record;
        });
        return results;
    }

    public const string Header = "| throw | first pin moved | at s | first ball contact heard | at s | late steps |\n|---|---|---|---|---|---|";

    public static string Row(Result r)
    {
        var w = r.Watch;
        string At(int step) => step < 0 ? "-" : FormattableString.Invariant($"{step * 0.02:0.00}");
        string late = w.FirstKick.step < 0 ? "-" : w.FirstBallContact.step < 0 ? "never" : $"{w.FirstBallContact.step - w.FirstKick.step}";
        return $"| {r.Spec} | {(w.FirstKick.pin < 0 ? "-" : $"pin {w.FirstKick.pin + 1}")} | {At(w.FirstKick.step)} | " +
               $"{(w.FirstBallContact.pin < 0 ? "-" : $"pin {w.FirstBallContact.pin + 1}")} | {At(w.FirstBallContact.step)} | {late} |";
    }

    // straight, hooked and left-handed throws on the pocket, the head pin and off it, slow and fast
    private static readonly ThrowSpec[] Throws =
    {
        new(7f, 0f, 17.5f), new(7f, 0f, 20f), new(7f, 0f, 23f), new(6f, 0.5f, 17f),
        new(8f, 1f, 18f), new(9f, -1f, 17.5f), new(9f, 0f, 19f), new(8f, -0.5f, 20f),
    };

    [Fact]
    public void EveryPinTheBallOrAPinMovesHearsOfItInThatStep()
    {
        var results = RunAll(Throws);
        output.WriteLine(Header);
        var faults = new List<string>();
        foreach (var r in results)
        {
            output.WriteLine(Row(r));
            Assert.True(r.Watch.FirstKick.step >= 0, $"{r.Spec}: the ball moved no pin");
            faults.AddRange(r.Watch.Unheard().Select(u => $"{r.Spec}: {u}"));
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
