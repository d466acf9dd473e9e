using JQV.Impl.Android;
using Lumwick.Orvu.Product;

namespace JQV.Impl.Info;

/// <summary>The kind of distribution channel, as the host tells it; failing that, by the manifest and the language.</summary>
public sealed class BasicChannelInfo : Sys.IChannelInfo
{
    private bool? _isForeign;

    public bool IsForeignChannel =>
        _isForeign ??= Ask("lumwick://base/isInternationalApp") ?? ApplicationMetadata.GetBoolean("IS_GOOGLE");

    public bool IsMainlandChannel => !IsForeignChannel && !ServesOverseas;

    public bool IsMainlandChannelOversea => !IsForeignChannel && ServesOverseas;

    public bool IsPureMainlandChannel => IsMainlandChannel;

    private static bool ServesOverseas =>
        Ask("lumwick://business/isDomesticChannelInternationalApp") ?? Sys.Info.Language != BasicInfo.Chinese;

    private static bool? Ask(string route) => OpenProtocol.Invoke(route) is (true, { } answer) ? answer.AsBool() : null;
}
