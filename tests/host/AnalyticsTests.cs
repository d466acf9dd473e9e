/*
 * Sends one fixed set of events through the analytics channels and compares the recorded native
 * calls, in order, with the exact route and JSON expected of each.
 */
namespace Lumwick.Orvu.Tests;

public sealed class AnalyticsTests : HostFixture
{
    [Fact]
    public void Each_channel_sends_its_own_shape()
    {
        RecordOnEveryChannel();

        Assert.Equal(
            [
                """analysis/nerithRecordEvent {"var1":"x"}""",
                """analysis/quorlenRecordEvent {"eventName":"e","customMap":{"a":"1","b":""},"pageCode":"p","playTime":1500}""",
                """analysis/umengSendEvent {"eventName":"9dd4e461268c8034f5c8564e155c67a6"}""",
                """analysis/umengDuration {"eventName":"x","eventDescription":"null","duration":250}""",
                """analysis/nerithStartEvent {"var1":"开始","var3":"\"b","autoRecordEnterBackground":"true"}""",
            ],
            Native.Calls.Select(call => $"{call.Route} {call.Json}"));
    }

    [Fact]
    public void Only_the_coded_channel_sends_in_a_preview()
    {
        TestServices.UseDeviceInfo(new { IsPreviewMode = true });

        RecordOnEveryChannel();

        Assert.Equal("analysis/nerithStartEvent", Assert.Single(Native.Calls).Route);
    }

    private static void RecordOnEveryChannel()
    {
        Analytics.Nerith.Event("x", null, "z");
        // A blank name sends nothing, so the six calls here make five records.
        Analytics.Quorlen.Record("  ");
        // An empty argument is left out of the JSON, while a null inside the map becomes an empty
        // string; 1.5 seconds are sent as 1500.
        Analytics.Quorlen.RecordMore("e", new { a = 1, b = (string?)null }, "", "p", playTime: TimeSpan.FromSeconds(1.5));
        Analytics.Umeng.Event("x", hash: true);
        Analytics.Umeng.EventDuration("x", 250);
        // The empty second value is skipped without ending the list, so var3 is still sent.
        Analytics.NerithV2.Start("开始", "", var3: "\"b", autoRecordEnterBackground: true);
    }
}
