using Lumwick.Orvu.Animation;

namespace App.Main;

/// <summary>What the loaders of all launch procedures do to a sub-app.</summary>
public static class LaunchCommon
{
    /// <summary>Loads the sub-app's keyframe animations, if it has any, into the group named after it.</summary>
    public static void LoadSimpleAnimationLibrary(SubApp sa)
    {
        if (sa.Data.GetBetterPerfFilePathSync("sa-libs.json") is { Length: > 0 } path)
            SimpleAnimationDatabase.Load(FiDi.ReadAllText(path), sa.Id, SimpleAnimationDatabase.LoadStrategy.ClearBeforeLoad);
    }

    public static SubApp PreProcessSubApp(SubApp subapp) => subapp;
}
