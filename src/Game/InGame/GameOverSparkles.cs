namespace Tenpin.InGame;

/// <summary>
/// The game-over screen's twinkling stars: each star fades in and out on its own beat while the screen
/// is up, and all of them go dark and still when it leaves.
/// </summary>
public class GameOverSparkles : Component
{
    public Image[] stars = Array.Empty<Image>();
    public bool isPlaying;

    public void Play()
    {
        StopAndClear();
        isPlaying = true;
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star is null) continue;
            Tween.Alpha(star, 1f, 0.6f + 0.17f * (i % 5)).SetDelay(0.11f * i).SetEase(Ease.InOutSine).SetPingPong(-1);
        }
    }

    public void StopAndClear()
    {
        isPlaying = false;
        foreach (var star in stars)
        {
            if (star is null) continue;
            Tween.Cancel(star.gameObject);
            star.color = star.color.WithAlpha(0f);
        }
    }
}
