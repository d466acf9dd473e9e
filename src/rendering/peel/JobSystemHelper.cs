namespace Tarnel.Peel;

/// <summary>The inner batch size of the peel module's parallel jobs.</summary>
public static class JobSystemHelper
{
    /// <summary>(max(0, n − P) ÷ P) + 1 for P processors: about n ÷ P, never below 1.</summary>
    public static int GetAutoInternalLoopCount(int length) => Core.ComputeInnerloopBatchCount(length);
}
