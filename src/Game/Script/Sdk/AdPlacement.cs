namespace Vorlik;

/// <summary>Where a rewarded video's reward came from and what it is.</summary>
public sealed record AdPlacement(string PlacementName, string RewardName, int RewardAmount);
