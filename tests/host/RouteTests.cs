/*
 * Checks the path from a route call to the host and back: how arguments are sent, how the reply's
 * envelope is read, and what is logged. Native plays the host, with a reply, an error code or an
 * exception for each route. OpenProtocol, LegacyFunctions, OpenProtocolQuick, RouteAsync and
 * NativeReflect are the ways in.
 */
namespace Lumwick.Orvu.Tests;

public sealed class RouteTests : HostFixture
{
    /// <summary>
    /// Only status 1 succeeds, and member names may be in either case. Data is text that is parsed
    /// as JSON if it can be, so "hello" stays a string, and empty data becomes null. A refusal, or
    /// a bare 1, fails quietly; a reply that cannot be read also logs a failure.
    /// </summary>
    [Theory]
    [InlineData("""{"status":1,"data":""}""", true, null, false)]
    [InlineData("""{"Status":1,"Data":"{\"a\":1}"}""", true, """{"a":1}""", false)]
    [InlineData("""{"status":1,"data":"hello"}""", true, "\"hello\"", false)]
    [InlineData("""{"status":2,"data":"1"}""", false, null, false)]
    [InlineData("1", false, null, false)]
    [InlineData("""{"status":"many"}""", false, null, true)]
    [InlineData("""{"status":""", false, null, true)]
    [InlineData("", false, null, true)]
    public void Replies_are_read_from_their_envelope(string reply, bool success, string? data, bool logsFailure)
    {
        Native.Reply("a/b", _ => reply);

        var result = OpenProtocol.Invoke("a/b", new { kind = 1, place = "x & #y" });

        Assert.Equal((success, data, logsFailure), (result.Success, result.Data?.ToString(), App.Failures.Count > 0));
        Assert.Equal("""{"kind":1,"place":"x & #y"}""", Assert.Single(Native.Calls).Json);
    }

    /// <summary>
    /// After a 404 the route is remembered as unknown. The second call differs in its arguments and
    /// in its address form, yet counts as the same route and never reaches the host.
    /// </summary>
    [Fact]
    public void An_unknown_route_reaches_the_host_once()
    {
        Native.Fail("a/b", 404);

        Assert.False(OpenProtocol.Invoke("a/b", new { n = 1 }).Success);
        Assert.False(OpenProtocol.Invoke("lumwick://a/b", new { n = 2 }).Success);

        Assert.Single(Native.Calls);
    }

    [Fact]
    public void The_bridge_needs_no_services()
    {
        // The new host gets none of the services that the fixture's constructor sets up. The
        // fixture disposes of App once more at the end, so Dispose must bear a second call.
        App.Dispose();
        using var bare = new HeadlessHost();
        new ScriptedHost().Answer("base/getLanguage", "fr");

        Assert.Equal("fr", LegacyFunctions.GetLanguage());
        Assert.Empty(bare.Failures);
    }

    [Fact]
    public void Key_chain_values_stay_out_of_the_log()
    {
        LegacyFunctions.SetKeyChain("pin", "hunter2");
        Native.Reply("base/getKeyChain", _ => ScriptedHost.Envelope(1, "hunter2"));
        Assert.Equal("hunter2", LegacyFunctions.GetKeyChain("pin"));
        // A bare value is no valid envelope. The read fails and gives "", and the failure it logs
        // must not quote the reply.
        Native.Reply("base/getKeyChain", _ => "hunter2");
        Assert.Equal("", LegacyFunctions.GetKeyChain("pin"));

        Assert.Contains(App.Log, line => line.Message == "lumwick://base/setKeyChain");
        Assert.DoesNotContain(App.Log, line => line.ToString().Contains("hunter2"));
    }

    /// <summary>
    /// The id is found whether the data is an object or a string that holds the object as JSON,
    /// even with spaces around it. Data of another kind gives an empty id.
    /// </summary>
    [Theory]
    [InlineData("""{"OpenID":"7"}""", "7")]
    [InlineData("""  "{\"OpenID\":\"7\"}"  """, "7")]
    [InlineData("5", "")]
    public void The_open_id_is_unwrapped(string data, string id)
    {
        Native.Reply("account/getBaseHeadInfo", _ => ScriptedHost.Envelope(1, data));

        Assert.Equal(id, OpenProtocolQuick.GetOpenID());
    }

    /// <summary>
    /// RouteAsync.Send catches the host's exception and logs it once, while
    /// NativeReflect.OpenProtocol lets it through to the caller.
    /// </summary>
    [Fact]
    public void A_host_failure_passes_the_plain_call_and_stops_at_the_one_way_call()
    {
        Native.Reply("a/b", _ => throw new IOException());

        RouteAsync.Send("a/b");
        Assert.Single(App.Failures);
        Assert.Throws<IOException>(() => NativeReflect.OpenProtocol("lumwick://a/b"));
    }
}
