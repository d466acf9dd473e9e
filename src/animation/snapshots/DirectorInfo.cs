namespace Lumwick.Orvu.InformationSave;

/// <summary>Named records of which objects a director binds to the outputs of its current timeline.</summary>
public sealed partial class DirectorInfo
{
    /// <summary>Records each output's stream name and what the director binds to it now, in the outputs' order.</summary>
    public override void Save(int index)
    {
        var record = At(index);
        var director = SnapshotTargets.Need<Director>(Node);
        (record.trackNames, record.bindingSourceObjects) = ([], []);
        foreach (var output in director.Asset?.Outputs ?? [])
        {
            record.trackNames.Add(output.name);
            record.bindingSourceObjects.Add(director.GetBinding(output));
        }
    }

    /// <summary>Binds each recorded name again; a name that the current timeline lacks is skipped.</summary>
    public override void Switch(int index)
    {
        var record = At(index);
        var director = SnapshotTargets.Need<Director>(Node);
        if (record.bindingSourceObjects.Count < record.trackNames.Count)
        {
            throw new InvalidOperationException(
                $"A DirectorInfo record \"{record.desc}\" of \"{Node.Path}\" names {record.trackNames.Count} tracks and binds "
                    + $"only {record.bindingSourceObjects.Count}.");
        }

        for (var i = 0; i < record.trackNames.Count; i++)
            SetBinding(director, record.trackNames[i], record.bindingSourceObjects[i]);
    }

    /// <summary>Binds the target to the first output of the director's timeline with that stream name, if there is one.</summary>
    public static void SetBinding(Director director, string name, EngineObject? target)
    {
        foreach (var output in director.Asset?.Outputs ?? [])
        {
            if (string.Equals(output.name, name, StringComparison.Ordinal))
            {
                director.SetBinding(output, target);
                return;
            }
        }
    }
}
