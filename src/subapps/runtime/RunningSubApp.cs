namespace Lumwick.Orvu.SubAppSys;

/// <summary>The current sub-app, as long as it has not been unloaded.</summary>
public static class RunningSubApp
{
    public static SubApp? Value => SubAppSystem.IsCurrentValid() ? SubAppSystem.CurrentSubApp : null;

    public static string? Id => Value?.Id;
}
