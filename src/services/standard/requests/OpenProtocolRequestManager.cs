using Lumwick.Orvu.Product;

namespace JQV.Impl.Requests;

internal sealed class OpenProtocolRequestManager : Request.IOpenProtocolRequestManager
{
    public (bool Success, LWJsonObject? Data) Invoke(string protocol, object? keyValueObject) =>
        OpenProtocol.Invoke(protocol, keyValueObject);
}
