using Lumwick.Orvu.InformationSave;

namespace Lumwick.Orvu.Timeline;

/// <summary>
/// One clip of a snapshot track: the records it tweens between, or a start taken from the object when first blended.
/// </summary>
public abstract class SnapshotBehaviour<TRecord> : TweenBehaviour where TRecord : InformationBase, new()
{
    [Authored]
    private bool _useStartLocation = true;

    [NotAuthored]
    private TRecord? _startValue;

    [NotAuthored]
    private TRecord? _endValue;

    private bool _reported;

    public bool UseStartLocation => _useStartLocation;

    /// <summary>Set once the start was taken from the object.</summary>
    public bool IsInitStartLocation { get; set; }

    public TRecord? StartValue => _startValue;

    public TRecord? EndValue => _endValue;

    /// <summary>The clip's name and keys, for the error of a clip that cannot be blended.</summary>
    internal (string Clip, string StartKey, string EndKey) ClipOrigin { get; set; } = ("", "", "");

    public void SetStartValue(TRecord? record) => _startValue = record;

    public void SetEndValue(TRecord? record) => _endValue = record;

    /// <summary>Logs once that a record is missing, naming the clip and the key.</summary>
    internal void ReportMissing(bool start)
    {
        if (_reported)
            return;

        _reported = true;
        var (clip, startKey, endKey) = ClipOrigin;
        EngineLog.Error(
            $"The {GetType().Name} clip \"{clip}\" cannot be blended: it has no {(start ? "start" : "end")} record "
            + $"\"{(start ? startKey : endKey)}\".");
    }
}
