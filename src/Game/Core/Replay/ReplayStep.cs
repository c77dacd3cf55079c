namespace Tenpin.Core;

/// <summary>What the shot replay is doing at a step, for those who record and play back alongside it (the sounds).</summary>
public enum ReplayStage
{
    /// <summary>A new capture starts.</summary>
    CAPTURE,
    /// <summary>A captured step is stored (<c>Frame</c> is the step).</summary>
    STORE,
    /// <summary>Playback is about to start from a step.</summary>
    PREPARE,
    /// <summary>A step is played back.</summary>
    PLAY,
}

/// <summary>The shot replay reached a stage at a step.</summary>
public readonly record struct ReplayStep(ReplayStage Stage, int Frame);
