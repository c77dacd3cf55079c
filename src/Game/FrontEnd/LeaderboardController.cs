namespace Tenpin;

/// <summary>The front end's leaderboard panel's controller, in the form the front end's root needs: made and torn down with it.</summary>
public sealed class LeaderboardController
{
    public static LeaderboardController? instance => Instances<LeaderboardController>.Get();

    public LeaderboardController() => Instances<LeaderboardController>.Set(this);

    public void Teardown() => Instances<LeaderboardController>.Clear(this);
}
