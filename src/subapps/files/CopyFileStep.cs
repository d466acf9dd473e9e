using static Lumwick.Orvu.SubAppSys.AppMainSubAppFileLoadingService;

namespace Lumwick.Orvu.SubAppSys;

/// <summary>Copies a packaged file to a plain one, unless that has been done before.</summary>
internal abstract class CopyFileStep : FileStep
{
    protected CopyFileStep(string existingPath, string persistantFilePath)
    {
        (ExistingFilePath, PersistantFilePath) = (existingPath, persistantFilePath);
        Run(Begin);
    }

    protected string ExistingFilePath { get; }

    protected string PersistantFilePath { get; }

    protected abstract void OnFileCopied();

    private void Begin()
    {
        if (CheckFileExists(PersistantFilePath) || !IsJarFile(ExistingFilePath))
        {
            OnFileCopied();
            return;
        }

        LogMaker.Info($"正在将文件从\n{ExistingFilePath}\n拷贝到:\n{PersistantFilePath}");
        FiDi.CreateParentDirectory(PersistantFilePath);

        // A name of its own, or one of two copies of the same file could publish what the other has half written.
        var staged = $"{PersistantFilePath}.{Guid.NewGuid():N}.tmp";
        Send(WebRequest.Get(ExistingFilePath.ToEWRUrl(), new FileBody(staged)), request => Publish(request, staged));
    }

    private void Publish(WebRequest request, string staged)
    {
        if (request.Error is not null || CheckFileExists(PersistantFilePath))
            FiDi.Delete(staged);
        else if (CheckFileExists(staged))
            FiDi.Move(staged, PersistantFilePath);
        else
            throw new IOException($"大概率因为空间不足的原因无法完成文件拷贝:\n{request.Url}");

        if (request.Error is not null)
            throw new IOException($"{request.Error}\n{request.Url}");

        OnFileCopied();
    }
}

internal sealed class TryCopyFileStep(string existingPath, string persistantFilePath)
    : CopyFileStep(existingPath, persistantFilePath)
{
    protected override void OnFileCopied()
    {
    }
}

/// <summary>Opens the copy, and falls back to reading the original into memory.</summary>
internal sealed class TryCopyAndReadStep(string existingPath, string persistantFilePath)
    : CopyFileStep(existingPath, persistantFilePath)
{
    public override IFileStreamLoadingStep? NextStep() => LoadedStream is null ? new LoadIntoMemoryStep(ExistingFilePath) : null;

    protected override void OnFileCopied()
    {
        if (CheckFileExists(PersistantFilePath))
            LoadedStream = File.OpenRead(PersistantFilePath);
    }
}
