/*
 * Tests downloads of several files in a row as one operation: its overall progress, its end at the
 * first failure, and stopping it midway. QueueFiles starts the queue, and CurrentDetail and
 * CurrentIndex show the item at work.
 */
using JQV.Impl.Downloads;
using Orvu.Tools;
using static JQV.DL;

namespace JQV.Tests.Downloads;

public sealed class QueueTests : DownloadFixture
{
    [Fact]
    public void Progress_is_weighed_by_size_and_a_healthy_queue_outlives_the_request_time_out()
    {
        // The item gets generous limits so that it survives the 5 seconds below. The short default
        // of 2 then shows that the queue as a whole is not held to it.
        EngineWebRequestDownloadDetail.slowCheckTime = 100;
        var patient = new ComplexDownloadOptions { RequestTimeout = 100 };
        defaultRequestTimeout = 2;
        Server.Inject(new Fault { Path = "a.zip", StallAfter = 500 });
        var queue = QueueFiles([Url, new(Server.Publish("b.zip", new byte[3000])) { FileName = "c.zip" }], Folder, patient);
        WaitFor(() => queue.CurrentDetail?.Progress >= 0.5f);

        Host.Advance(5);
        // 500 of 1000 + 3000 bytes give 0.125; counting files alone would give 0.25.
        Assert.Equal(0.125f, queue.Progress);
        Server.Heal();

        Assert.Equal((DownloadStatus.Success, 1), (Finish(queue).Status, queue.Progress));
        Assert.Equal(["a.zip", "c.zip"], FileNames);
    }

    [Fact]
    public void The_first_failure_ends_the_queue()
    {
        var queue = Finish(QueueFiles([Url, Server.Url + "none", Server.Publish("b.zip", [1])], Folder));

        // Index 1 is the item that failed; b.zip after it is not fetched.
        Assert.Equal((ErrorType.HttpError, 404, 1), (ErrorOf(queue), queue.HttpCode, queue.CurrentIndex));
        Assert.Equal(["a.zip"], FileNames);
        // An empty queue has failed by the time the call returns, so there is nothing to wait for.
        Assert.Equal(ErrorType.DataEmpty, ErrorOf(QueueFiles([], Folder)));
    }

    [Fact]
    public void Stopping_reaches_the_running_item()
    {
        Server.Inject(new Fault { StallAfter = 500 });
        var queue = QueueFiles([Url, Server.Publish("b.zip", [1])], Folder);
        WaitFor(() => queue.CurrentDetail?.Progress > 0);

        queue.Stop();
        Host.Advance(1);

        // The index falls back to -1, while CurrentDetail still holds the stopped item.
        Assert.Equal((DownloadStatus.Stopped, ErrorType.Cancelled, -1), (queue.Status, ErrorOf(queue), queue.CurrentIndex));
        Assert.Equal((Url, DownloadStatus.Stopped), (queue.CurrentDetail!.Url, queue.CurrentDetail.Status));
    }
}
