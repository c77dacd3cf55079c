namespace Tenpin.Tests;

/// <summary>
/// Each alley as the game starts one, the ball waiting on the approach: its props, characters and
/// effects keep moving, and none of that may allocate, or the collector would run mid-game.
/// </summary>
public class AlleyAtRestTests
{
    [Theory]
    [InlineData(Environment.THEME.STANDARD)]
    [InlineData(Environment.THEME.STANDARD_COSMIC)]
    [InlineData(Environment.THEME.STANDARD_CHAMPIONS)]
    [InlineData(Environment.THEME.PIRATE)]
    [InlineData(Environment.THEME.CANDY)]
    public void AWaitingAlleyAllocatesNothing(Environment.THEME theme)
    {
        var dir = Directory.CreateTempSubdirectory("tenpin-rest-").FullName;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { Seed = Program.Seed, DataDir = dir }) { FrameTime = 1.0 / 60 };
            Program.AddModules(host.Runtime, new InputModule(null, host.Runtime));
            Program.StartGame(host.Runtime, atFrontEnd: () => GameEngine.environment = theme);
            Assert.True(host.RunUntil(() => GameStateManager.instance?.gameState == GameStateManager.GAME_STATE.GAME, 30), "the game never started");
            // the scene settles and every prop has run through its first cycle
            host.Run(10);
            Assert.True(Game.instance!.CanBallBeThrown(), "the ball is not waiting");
            // 20 s: several cycles of every prop's loop (the cosmic hall's lightning crackles every 4.2 s)
            var worst = (frame: -1, bytes: 0L);
            long total = 0;
            for (int i = 0; i < 1200; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                total += bytes;
                if (bytes > worst.bytes) worst = (i, bytes);
            }
            Assert.True(total == 0, $"{total} B in 1200 frames, the most {worst.bytes} B in frame {worst.frame}");
            Assert.Equal(0, host.Runtime.ErrorCount);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
