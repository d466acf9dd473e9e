/*
 * Covers downloads whose result stays in memory: the blocking, awaited and detail forms, size
 * queries, decoding, failures and restarts. The tests call the static helpers of DL or use
 * EWRDownloader directly, and the host runs the awaited calls to their end.
 */
using JQV.Impl.Downloads;
using static JQV.DL;

namespace JQV.Tests.Downloads;

public sealed class MemoryDownloadTests : DownloadFixture
{
    [Fact]
    public void Bodies_and_sizes_arrive_in_every_form()
    {
        Assert.Equal(Content, GetBytes(Url));
        Assert.Equal(Content, Host.Run(HttpDownloader.GetAsync(Url), delta: 0));
        Assert.Equal(Content, Host.Run(GetUrlAsync(Url), delta: 0)!.ResultBytes());
        // Traffic is 3000 for the three bodies fetched above; the two size queries add nothing.
        Assert.Equal((1000, 1000, 3000), (GetSize(Url), Host.Run(GetSizeAsync(Url), delta: 0), Traffic));
    }

    [Fact]
    public void A_text_is_decoded_as_from_a_file_with_its_byte_order_mark_honoured()
    {
        // The first three bytes are the UTF-8 byte order mark, which must not show up in the text,
        // where it would also get in the parser's way.
        var url = Server.Publish("list.json", [0xEF, 0xBB, 0xBF, .. """{ "名": 1 }"""u8]);

        Assert.Equal("""{ "名": 1 }""", Host.Run(GetUrlAsync(url), delta: 0)!.ResultString());
        Assert.Equal("""{ "名": 1 }""", GetString(url));
        Assert.Equal(1, Lumwick.Zorv.LWJson.Deserialize(GetString(url))!.AsDictionary()!["名"].AsInt());
    }

    [Fact]
    public void Failures_give_empty_results()
    {
        var missing = Server.Url + "none";
        var detail = Finish(GetUrlDetail(missing));

        Assert.Equal(("[HttpError] http请求错误", 404, null), (detail.Exception?.Message, detail.HttpCode, detail.ResultRaw));
        // On failure the blocking size query gives -1 and the awaited one 0, so callers cannot
        // test both alike.
        Assert.Equal((null, -1, 0), (GetBytes(missing), GetSize(missing), Host.Run(GetSizeAsync(missing), delta: 0)));
    }

    /// <summary>
    /// The random bytes are neither a picture nor a sound: the transfer succeeds and the decoding
    /// fails.
    /// </summary>
    [Theory]
    [InlineData(DLType.Texture)]
    [InlineData(DLType.Audio)]
    public void A_body_that_cannot_be_decoded_is_incomplete(DLType type) =>
        Assert.Equal(ErrorType.ContentIncomplete, ErrorOf(Host.Run(new EWRDownloader(Url, type).StartAsync())));

    [Fact]
    public void A_stopped_download_stays_cancelled_and_can_start_again()
    {
        var download = new EWRDownloader(Url, DLType.Bytes);
        var running = download.StartAsync();
        // The stopped run still completes, with Cancelled as its error, and the same object can
        // then be started again.
        download.Stop();
        Assert.Equal(ErrorType.Cancelled, ErrorOf(Host.Run(running)));

        Assert.Equal(Content, Host.Run(download.StartAsync()).ResultBytes());
        Assert.Equal(DownloadStatus.Success, download.Status);
    }
}
