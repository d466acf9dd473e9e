namespace Lumwick.Orvu.SubAppSys;

/// <summary>A running comparison of one sub-app's files with their hashes, which repairs those that differ.</summary>
public interface ICheckProcess
{
    string Id { get; }

    float Progress { get; }

    bool IsDone { get; }

    int NumFileRepaired { get; }

    Exception? Exception { get; }

    void Stop();
}

/// <summary>Creates integrity checks, which start by themselves.</summary>
public interface ICheckProvider
{
    ICheckProcess? CreateChecker(string subAppId);
}
