namespace Lumwick.Zorv;

/// <summary>The node, kept across scenes, under which the library hangs its long-lived components.</summary>
public static class GlobalObject
{
    public static SceneNode Ins => field.IsAlive() ? field : field = new SceneNode("{Lumwick.Zorv}").KeepAcrossScenes();
}
