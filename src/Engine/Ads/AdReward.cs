namespace Tenpin.Engine;

/// <summary>What a rewarded ad grants once it has been watched to its end.</summary>
public sealed record AdReward(string Type, int Amount);
