using System.Collections;

namespace Tenpin.UI;

/// <summary>
/// Measures the frames per second every <see cref="frequency"/> seconds of game time, against the real
/// clock, and announces each new value. The reading and its subscribers belong to the running game.
/// </summary>
public class FPSCounter : Component
{
    public delegate void FPSUpdate();

    /// <summary>Seconds of one measuring interval.</summary>
    public float frequency = 0.5f;

    /// <summary>Raised after each measurement.</summary>
    public static event FPSUpdate? onFPSUpdate
    {
        add { if (Readings.Current is { } r) r.update += value; }
        remove { if (Readings.Current is { } r) r.update -= value; }
    }

    /// <summary>The last measured frame rate; 0 until the first measurement.</summary>
    public static int FramesPerSec => Readings.Current?.framesPerSec ?? 0;

    protected override void Start() => StartCoroutine(FPS(), nameof(FPS));

    private IEnumerator FPS()
    {
        var clock = Runtime.Current.Clock;
        var wait = new WaitForSeconds(frequency);
        while (true)
        {
            int frames = clock.frameCount;
            double since = clock.realtimeSinceStartup;
            yield return wait;
            double seconds = clock.realtimeSinceStartup - since;
            if (Readings.Current is not { } r) continue;
            // a half goes to the even neighbour
            r.framesPerSec = seconds > 0 ? (int)Math.Round((clock.frameCount - frames) / seconds, MidpointRounding.ToEven) : 0;
            r.update?.Invoke();
        }
    }

    /// <summary>The current runtime's reading and subscribers, made on first use.</summary>
    private sealed class Readings
    {
        public int framesPerSec;
        public FPSUpdate? update;

        public static Readings? Current
        {
            get
            {
                if (Runtime.CurrentOrNull is null) return null;
                if (Instances<Readings>.Get() is { } r) return r;
                var made = new Readings();
                Instances<Readings>.Set(made);
                return made;
            }
        }
    }
}
