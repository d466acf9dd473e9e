/*
 * Gives each test its own engine and scripted host, and disposes of the engine afterwards. App and
 * Native are made by their initializers, so both exist before the constructor body sets up the
 * services.
 */
namespace Lumwick.Orvu.Tests;

/// <summary>A running engine with a scripted native side, in a debug build.</summary>
public abstract class HostFixture : IDisposable
{
    protected HostFixture()
    {
        TestServices.UseEngineLog();
        TestServices.UseDeviceInfo(new { IsDebugBuild = true, NetworkInfo = Sys.NetworkInfoValue.Local });
        // Two of the request managers are mere stubs; open-protocol requests go through Routes to
        // the real OpenProtocol, and so on to the scripted host.
        TestServices.Register("Request", () =>
        {
            Request.SetHttpRequestManager(Stub.Of<Request.IHttpRequestManager>());
            Request.SetLWServerRequestManager(Stub.Of<Request.ILWServerRequestManager>());
            Request.SetOpenProtocolRequestManager(new Routes());
        });
    }

    protected HeadlessHost App { get; } = new();

    protected ScriptedHost Native { get; } = new();

    public void Dispose() => App.Dispose();

    private sealed class Routes : Request.IOpenProtocolRequestManager
    {
        public (bool Success, LWJsonObject? Data) Invoke(string protocol, object? keyValueObject) =>
            OpenProtocol.Invoke(protocol, keyValueObject);
    }
}
