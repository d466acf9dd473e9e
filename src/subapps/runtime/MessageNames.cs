namespace Lumwick.Orvu.SubAppSys;

/// <summary>The keys of the messages that a sub-app's code sends to the app on its caster.</summary>
public enum MessageNames
{
    Back,
    Quit,
    PredefinedJump,
    ModuleFinished,
}
