using System.Numerics;

namespace Tenpin.Core;

/// <summary>
/// The cloth curtain hanging over the back of the pit, pushed by the ball and the pins as they fly in.
/// The alley hands its colliders (the ball's sphere and every pin's cloth spheres and capsules) to the
/// cloth when a game is loaded. It restarts its cloth whenever the recorded bodies jump: at every replay take and
/// when a replay ends or is cancelled.
/// </summary>
public class PitCurtain : Component
{
    public static PitCurtain? instance => Instances<PitCurtain>.Get();

    private Cloth? _cloth;
    private ReplayManager? _subscribedReplay;

    /// <summary>Restarts of the cloth so far.</summary>
    public int resets;

    protected override void Awake()
    {
        Instances<PitCurtain>.Set(this);
        _cloth = GetComponent<Cloth>();
        Ports.Session.GameLoaded += OnGameLoaded;
    }

    protected override void OnDestroy()
    {
        UnsubscribeReplay();
        Ports.Session.GameLoaded -= OnGameLoaded;
        Instances<PitCurtain>.Clear(this);
    }

    public Cloth? GetCloth() => _cloth;

    private void OnGameLoaded(object? sender, EventArgs e)
    {
        Ports.Session.GameLoaded -= OnGameLoaded;
        UnsubscribeReplay();
        // this game's replay manager, held only to leave it again: the curtain outlives it
        if (ReplayManager.instance is { } replay)
        {
            _subscribedReplay = replay;
            replay.ReplayEnded += OnReplayCancelledOrEnded;
            replay.ReplayCancelled += OnReplayCancelledOrEnded;
        }
    }

    private void UnsubscribeReplay()
    {
        if (_subscribedReplay is not null && _subscribedReplay)
        {
            _subscribedReplay.ReplayEnded -= OnReplayCancelledOrEnded;
            _subscribedReplay.ReplayCancelled -= OnReplayCancelledOrEnded;
        }
        _subscribedReplay = null;
    }

    /// <summary>Sent by name when a game is loaded again in this alley: the next load is joined again.</summary>
    [Message]
    public void OnRestart()
    {
        var loader = Ports.Session;
        loader.GameLoaded -= OnGameLoaded;
        loader.GameLoaded += OnGameLoaded;
    }

    /// <summary>Restarts the cloth: its transform motion forgotten, then switched off and on again.</summary>
    public void ResetCloth()
    {
        resets++;
        if (_cloth is null) return;
        _cloth.ClearTransformMotion();
        _cloth.enabled = false;
        _cloth.enabled = true;
    }

    public void PreReplay() => ResetCloth();

    public void OnReplayCancelledOrEnded(object? sender, EventArgs e) => ResetCloth();
}
