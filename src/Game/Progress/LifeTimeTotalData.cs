namespace Tenpin.Progress;

/// <summary>Games finished since the first run.</summary>
public sealed class LifeTimeTotalData
{
    public long gamesPlayed;
}
