namespace App.Main;

/// <summary>The current sub-app, as long as it has not been unloaded.</summary>
internal static class RunningSubApp
{
    public static SubApp? Value => SubAppSystem.IsCurrentValid() ? SubAppSystem.CurrentSubApp : null;

    public static string? Id => Value?.Id;
}
