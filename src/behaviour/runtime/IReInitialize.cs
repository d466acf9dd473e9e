namespace CobaltMarten;

/// <summary>A framework object that can be initialised again for the owner it has.</summary>
public interface IReInitialize
{
    void ReInitialize(ReInitializeOptions options);
}

/// <summary><paramref name="Force"/> also drops what was prepared earlier, such as a prewarm or a composition.</summary>
public readonly record struct ReInitializeOptions(bool Force);
