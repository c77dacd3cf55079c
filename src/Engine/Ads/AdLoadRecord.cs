namespace Tenpin.Engine;

/// <summary>One load asked of the simulated network: the kind of ad, its ad unit and the frame it was asked in.</summary>
public readonly record struct AdLoadRecord(AdFormat Format, string AdUnitId, int Frame);
