namespace ScriptRuntime.Kelpmoor;

/// <summary>Names an asset by its resource key without loading it. In a file it is written as that key.</summary>
public class AssetReference : IShorthand
{
    /// <summary>What to ask the sub-app's resource manager for.</summary>
    public string Key = "";

    public override string ToString() => Key;

    bool IShorthand.TryRead(DataValue value)
    {
        if (value.Kind != System.Text.Json.JsonValueKind.String)
            return false;

        Key = value.Text;
        return true;
    }
}

/// <summary>Names a node template without loading it.</summary>
public sealed class AssetReferenceSceneNode : AssetReference;
