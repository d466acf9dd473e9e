using static JQV.Request;

namespace JQV.Impl.Requests;

/// <summary>Installs the three managers of the request service.</summary>
public sealed class Bootstrapper : IBootstrapper
{
    public void Execute()
    {
        SetHttpRequestManager(new HttpRequestManager());
        SetLWServerRequestManager(new LWServerRequestManager());
        SetOpenProtocolRequestManager(new OpenProtocolRequestManager());
    }
}
