namespace Hotfix;

/// <summary>What a sub-app's code offers the loaders: its resource manager, counted as it is read.</summary>
public static class ZodIvad
{
    public static JQV.Res.IResourceManager? Manager { get; set; }

    public static int Reads { get; set; }

    public static JQV.Res.IResourceManager? Res
    {
        get
        {
            Reads++;
            return Manager;
        }
    }
}
