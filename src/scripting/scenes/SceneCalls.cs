namespace ScriptRuntime.Kelpmoor;

/// <summary>The life-cycle methods of a script scene, called by name. What they throw is logged.</summary>
internal static class SceneCalls
{
    public static void Assemble(IObjectShell scene) => Call(scene, "Assemble", required: true);

    public static void PrepareDispose(IObjectShell scene) => Call(scene, "PrepareDispose");

    public static void Dispose(IObjectShell scene) => Call(scene, "Dispose");

    /// <summary>A switch disposes a script object directly, and fails when that does.</summary>
    public static void DisposeForSwitch(IObjectShell scene)
    {
        if (scene.Target is ISObject scriptObject)
            scriptObject.Dispose();
        else
            Dispose(scene);
    }

    private static void Call(IObjectShell scene, string methodName, bool required = false)
    {
        try
        {
            if (required || ILReflectCache.GetMethod(scene.Type, methodName, 0) is not null)
                ILReflectCache.Invoke(scene.Type, scene, methodName);
        }
        catch (Exception failure)
        {
            Log.Exception(failure);
        }
    }
}
