namespace JQV.Impl.Perf;

/// <summary>An evaluator that gives every aspect the same level: Poor until it has evaluated.</summary>
public abstract class BasePerf : Sys.IPerf
{
    private const string WhitelistResource = "Perf/Whitelist";

    public virtual Sys.PerfLevel IO => Overall;

    public virtual Sys.PerfLevel Memory => Overall;

    public virtual Sys.PerfLevel Graphics => Overall;

    public virtual Sys.PerfLevel Computing => Overall;

    public virtual Sys.PerfLevel Overall => Level == Sys.PerfLevel.None ? Sys.PerfLevel.Poor : Level;

    protected Sys.PerfLevel Level { get; set; }

    public abstract void Evaluate();

    public void SetPerfLevel(Sys.PerfLevel level)
    {
        if (level != Sys.PerfLevel.None)
            Level = level;
        else if (level != Level)
            Log.Error($"设备性能类型不允许设置为：{level}");
    }

    /// <summary>Lets the app's list of device models overrule the evaluated level.</summary>
    protected void TryApplyWhitelist()
    {
        if (BuiltInResources.Load<TextAsset>(WhitelistResource) is { } asset
            && LWJson.Deserialize<Whitelist>(asset.Text)?.TryGetLevel(Device.Model) is { } listed and not Sys.PerfLevel.None)
        {
            Level = listed;
        }
    }
}

/// <summary>Takes every device for an average one.</summary>
public class DefaultPerf : BasePerf
{
    public override void Evaluate() => Level = Sys.PerfLevel.Average;
}

/// <summary>The evaluator of authoring tools.</summary>
public sealed class EditorPerf : DefaultPerf;
