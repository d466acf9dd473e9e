namespace JQV.Impl;

/// <summary>The values that differ from one app to the next, authored in the built-in resource of this name.</summary>
public sealed class ServiceSettings : ConfigAsset
{
    /// <summary>32 bytes in hexadecimal. With another key, multiplier or iteration count, old saves cannot be read.</summary>
    public string saveKey = "";

    public uint saveSaltMultiplier;
    public int saveHashIterationCount;

    /// <summary>The base address of the debug log server; empty switches the upload off.</summary>
    public string logServer = "";

    /// <summary>The app's settings; all empty when it has none.</summary>
    public static ServiceSettings Current => BuiltInResources.Load<ServiceSettings>(nameof(ServiceSettings)) ?? new();
}
