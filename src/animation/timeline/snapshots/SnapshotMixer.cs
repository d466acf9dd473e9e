using Lumwick.Orvu.InformationSave;

namespace Lumwick.Orvu.Timeline;

/// <summary>Blends a snapshot track's clips onto its bound object; a clip without both records is skipped.</summary>
public abstract class SnapshotMixer<TBinding, TBehaviour, TRecord> : TweenMixerBehaviour<TBinding, TBehaviour>
    where TBinding : Component
    where TBehaviour : SnapshotBehaviour<TRecord>
    where TRecord : InformationBase, new()
{
    public override void Blend(TBehaviour behaviour, float progress, float inputWeight)
    {
        // Once for each behaviour, at the first frame it is blended; the record joins no snapshot.
        if (!behaviour.UseStartLocation && !behaviour.IsInitStartLocation)
        {
            var start = new TRecord();
            Capture(start);
            behaviour.SetStartValue(start);
            behaviour.IsInitStartLocation = true;
        }

        if (behaviour.StartValue is not { } from || behaviour.EndValue is not { } to)
        {
            behaviour.ReportMissing(start: behaviour.StartValue is null);
            return;
        }

        BlendChannels(behaviour, from, to, progress, inputWeight);
    }

    /// <summary>Reads the bound object's values into a record, as a capture of the track's snapshot kind does.</summary>
    protected abstract void Capture(TRecord record);

    protected abstract void BlendChannels(TBehaviour behaviour, TRecord start, TRecord end, float progress, float weight);
}
