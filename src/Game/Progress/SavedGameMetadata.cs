namespace Tenpin.Progress;

/// <summary>A saved game opened on the game services: its name and when it was last written (none yet: null).</summary>
public sealed record SavedGameMetadata(string Name, DateTime? LastModifiedUtc);
