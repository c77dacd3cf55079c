namespace Tenpin.Tests;

/// <summary>What the HUD shows, read from its widgets as a player would see them.</summary>
public static class HudReading
{
    private static GameHudViewPresenter View(GameHudController hud) => hud.gameHudViewPresenter!;

    /// <summary>Whether the gameplay part of the HUD (pause button, preview strip) is shown or on its way in.</summary>
    public static bool IsGameHudShown(this GameHudController hud) => View(hud).IsScorePreviewShowing();

    /// <summary>Whether a frame banner (a frame's or the last frame's) is up.</summary>
    public static bool AreFrameCalloutsVisible(this GameHudController hud) =>
        View(hud).GameFrame!.IsVisible() || View(hud).LastFrame!.IsVisible();

    /// <summary>The frame the banner greets: the last frame's banner, "Strikora!" for 1, "Frame N"; 0 with no banner up.</summary>
    public static int GreetedFrame(this GameHudController hud)
    {
        var view = View(hud);
        if (view.LastFrame!.IsVisible()) return LoadManager.instance!.gameNumFrames;
        if (!view.GameFrame!.IsVisible()) return 0;
        var text = view.GameFrame.GetText(0) ?? "";
        if (text == "Strikora!") return 1;
        return text.StartsWith("Frame ", StringComparison.Ordinal) ? int.Parse(text[6..], System.Globalization.CultureInfo.InvariantCulture) : -1;
    }

    /// <summary>The cells of the preview strip its frame uncovers, as (frame number, text).</summary>
    public static IReadOnlyList<(int frame, string score)> GetScorePreview(this GameHudController hud)
    {
        var view = View(hud);
        int n = Math.Min(view.GetScorePreviewSize(), view.ScorePreview_ScoreText.Length);
        var cells = new List<(int, string)>();
        for (int i = 0; i < n; i++)
            cells.Add((int.Parse(view.ScorePreview_FrameText[i].GetText(), System.Globalization.CultureInfo.InvariantCulture), view.ScorePreview_ScoreText[i].GetText()));
        return cells;
    }
}
