namespace Tenpin.Tests;

/// <summary>The game from its start to a finished game and back, headless, then started again on the same data folder.</summary>
public class WholeRunTests
{
    [Fact]
    public void APerfectGameFromTheFrontEndIsKeptAndReadBackByTheNextRun()
    {
        var dir = Path.Combine(Path.GetTempPath(), "tenpin-run-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using (var lane = new LaneFixture(1, 10, dataDir: dir))
            {
                // the fixture came through the front end, as a player does: the game's scenes are there, the front end's gone
                string[] game = { Constants.SCENE_BOOT, Constants.SCENE_BOOT_ASSETS, Environment.GetSceneName(Environment.THEME.STANDARD), Constants.SCENE_GAME_ASSETS, Constants.SCENE_GAME };
                Assert.Equal(game.Order(), Runtime.Current.Scenes.Loaded.Select(s => s.name).Where(game.Contains).Order());
                Assert.False(Runtime.Current.Scenes.IsLoaded(Constants.SCENE_FE));
                Assert.Null(Tenpin.FrontEnd.FE.instance);
                lane.BowlGame(new[] { Enumerable.Repeat(10, 12).ToArray() });
                Assert.Equal(300, lane.Sheet.GetScore(1, 10));
                var menu = lane.Menu;
                Assert.True(lane.Host.RunUntil(() => menu.CurrentView() == menu.GetGameOverView(), 10), "no game-over screen");
                // the end of a one-bowler game saved it
                Assert.True(File.Exists(Path.Combine(dir, SaveLoad.saveLoadFilename)));

                // Escape on the game-over screen: back to the front end (a first Escape closes the game-over
                // ad when one came up over it)
                for (int i = 0; i < 3 && lane.State.gameState == GameStateManager.GAME_STATE.GAME; i++)
                {
                    lane.Input.InjectKey(KeyCode.Escape, true);
                    lane.Host.Step();
                    lane.Input.InjectKey(KeyCode.Escape, false);
                    lane.Host.Run(1);
                }
                Assert.True(lane.Host.RunUntil(() => lane.State.gameState == GameStateManager.GAME_STATE.FE, 20), "the front end never came back");
                Assert.NotNull(Tenpin.FrontEnd.FE.instance);
                Assert.NotNull(SceneObject.Find(FrontEndSceneBuilder.CANVAS_PATH));
                Assert.Null(Game.instance);
                Assert.Null(GameAssets.instance);
                Assert.Equal(0, lane.Host.Runtime.ErrorCount);
            }

            // the next run reads the game back
            using var next = new HeadlessHost(new RuntimeOptions { Seed = 1, DataDir = dir });
            Program.AddModules(next.Runtime, new InputModule(null, next.Runtime));
            Program.Boot(next.Runtime);
            var progress = SaveLoadManager.instance;
            Assert.Equal(1, progress.GetGamesPlayed());
            Assert.Equal(300, progress.GetHighScore(Environment.THEME.STANDARD));
            Assert.Equal(1, progress.GetNumPerfectGames(Environment.THEME.STANDARD));
            Assert.Equal("STANDARD", progress.currentAlley);
        }
        finally { Directory.Delete(dir, true); }
    }
}
