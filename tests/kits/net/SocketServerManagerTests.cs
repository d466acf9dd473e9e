using System.Net;
using System.Net.Sockets;
using Lumwick.Testing;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class SocketServerManagerTests : KitTest
{
    private readonly TcpListener _server = new(IPAddress.Loopback, 0);

    public SocketServerManagerTests()
    {
        TestServices.UseEngineLog();
        _server.Start();
    }

    public override void Dispose()
    {
        _server.Stop();
        base.Dispose();
    }

    private int Port => ((IPEndPoint)_server.LocalEndpoint).Port;

    [Theory]
    [InlineData(new byte[] { 1, 2, 3 }, new byte[] { 7, 0, 0, 0, 2, 0, 0, 0, 0x0B, 0, 0, 0, 1, 2, 3 })]
    [InlineData(null, new byte[] { 7, 0, 0, 0, 2, 0, 0, 0, 8, 0, 0, 0 })]
    public void A_message_arrives_in_its_frame(byte[]? content, byte[] frame)
    {
        var manager = new SocketServerManager("127.0.0.1", Port);
        manager.Start();
        using var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);

        manager.Send(new Message(0, 2, [9]));
        manager.Send(new Message(7, 2, content));
        var received = new byte[frame.Length];
        peer.GetStream().ReadExactly(received);

        Assert.Equal(frame, received);
        Assert.Contains(Logged, line => line.EndsWith("消息名称不能为空", StringComparison.Ordinal));
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
        Assert.False(manager.IsRunning);
    }

    [Fact]
    public void Messages_that_wait_together_arrive_in_order_each_in_its_frame_and_each_logged()
    {
        var manager = new SocketServerManager("127.0.0.1", Port);
        Message[] messages =
        [
            .. Enumerable.Range(1, 300).Select(i => new Message(i, -i, i % 3 == 0 ? null : new byte[i % 50])),
            new Message(301, 1, new byte[100_000]),
            new Message(302, 2, [5]),
        ];
        foreach (var message in messages)
            manager.Send(message);

        manager.Start();
        using var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
        var expected = new byte[messages.Sum(SocketServerManager.FrameSize)];
        var at = 0;
        foreach (var message in messages)
            at += SocketServerManager.WriteFrame(message, expected.AsSpan(at));

        var received = new byte[expected.Length];
        peer.GetStream().ReadExactly(received);

        Assert.Equal(expected, received);
        Host.RunUntil(() => Logged.Count(line => line.Contains("Client Send ID: ", StringComparison.Ordinal)) == messages.Length, delta: 0);
        Assert.Contains(Logged, line => line.EndsWith("Client Send ID: 301 SubID: 1 Content Length: 100000", StringComparison.Ordinal));
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
    }

    /// <summary>
    /// Threads take turns at sending; a message that another thread queues after one of the first thread's, or before, keeps
    /// that place on the wire.
    /// </summary>
    [Fact]
    public void Messages_of_several_threads_arrive_in_the_order_they_were_queued()
    {
        var manager = new SocketServerManager("127.0.0.1", Port);
        var (id, expected) = (0, new List<int>());
        void SendFrom(bool otherThread, int count)
        {
            void Run()
            {
                for (var i = 0; i < count; i++)
                    manager.Send(new Message(++id, 0, [(byte)i]));
            }

            if (!otherThread)
            {
                Run();
                return;
            }

            var thread = new Thread(Run);
            thread.Start();
            thread.Join();
        }

        manager.Start();
        using var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
        for (var round = 0; round < 200; round++)
            SendFrom(otherThread: round % 3 != 0, count: 1 + (round % 7 * 40));

        var received = new byte[id * 13];
        peer.GetStream().ReadExactly(received);

        Assert.Equal(Enumerable.Range(1, id), Enumerable.Range(0, id).Select(i => BitConverter.ToInt32(received, i * 13)));
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
        Assert.Empty(Host.Failures);
    }

    /// <summary>The queued messages wait for the next start, whether it follows the loss at once or after a stop.</summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_server_that_closes_at_once_is_reported_lost_once_and_nothing_after_is_logged_as_sent(bool stopFirst)
    {
        var manager = new SocketServerManager("127.0.0.1", Port);
        manager.Start();
        manager.Start();
        Host.Run(_server.AcceptTcpClientAsync(), delta: 0).Dispose();

        // The sends follow the loss: a write that the system takes before the server's end has reached the loop is sent as far
        // as anyone on this side can tell, so sends that race the end prove nothing about what the loop does after it.
        Host.RunUntil(() => Logged.Any(line => line.Contains("was lost", StringComparison.Ordinal)), delta: 0);
        for (var i = 1; i <= 20; i++)
            manager.Send(new Message(i, 0, new byte[10]));

        Host.Run(manager.Loops, delta: 0);
        manager.Send(new Message(21, 0, null));
        Host.Step(3);

        Assert.Collection(
            Host.Failures,
            refused => Assert.Equal("SocketServerManager: 服务已经启动，请先Stop", refused.Message),
            lost => Assert.Matches(
                $"^SocketServerManager: The connection to 127.0.0.1:{Port} was lost: the server closed it. 0 queued messages wait for the next start.$",
                lost.Message));
        // Only this test's own frames count: ten bytes each, and the empty last one.
        Assert.DoesNotContain(
            Logged.SkipWhile(line => !line.Contains("was lost", StringComparison.Ordinal)),
            line => line.Contains("Client Send", StringComparison.Ordinal)
                && (line.EndsWith("SubID: 0 Content Length: 10", StringComparison.Ordinal) || line.Contains("ID: 21 ", StringComparison.Ordinal)));
        Assert.False(manager.IsRunning || manager.Connected);

        // None was taken and dropped: the next start sends all 21, in order.
        if (stopFirst)
            manager.Stop();

        manager.Start();
        using var next = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);

        // A dropped message would leave this read waiting: the time-out turns that into a failure.
        next.ReceiveTimeout = 10_000;
        var received = new byte[(20 * 22) + 12];
        next.GetStream().ReadExactly(received);
        Assert.Equal(Enumerable.Range(1, 21), Enumerable.Range(0, 21).Select(i => (int)received[i * 22]));

        // The loop logs each message after its write, which the server may read first; a line logged after the test would
        // land in the log of the next one.
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
    }

    [Fact]
    public void A_full_queue_refuses_with_one_error_and_a_stop_keeps_what_waits()
    {
        var manager = new SocketServerManager("127.0.0.1", Port);
        var content = new byte[1024];
        for (var i = 1; i <= 100_000; i++)
            manager.Send(new Message(i, 0, content));

        var held = SocketServerManager.MaxQueuedBytes / SocketServerManager.FrameSize(new Message(1, 0, content));
        Assert.Equal(
            [$"SocketServerManager: The send queue to 127.0.0.1:{Port} is full ({held} messages, {held * 1036} bytes): message {held + 1} and those after it are dropped until it drains."],
            Host.Failures.Select(entry => entry.Message));

        // Connected, the queue goes out, room is made again, and a stop while connected is quiet.
        manager.Start();
        using var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
        peer.GetStream().ReadExactly(new byte[held * 1036]);
        Host.RunUntil(() => Logged.Count(line => line.Contains("Client Send ID: ", StringComparison.Ordinal)) == held, delta: 0);
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
        Assert.Single(Host.Failures);

        // What is queued while stopped goes out at the next start, before what is queued after it.
        manager.Send(new Message(7, 0, content));
        manager.Start();
        using var next = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
        manager.Send(new Message(8, 0, null));
        var frames = new byte[1036 + 12];
        next.GetStream().ReadExactly(frames);
        Assert.Equal((7, 8), (frames[0], frames[1036]));
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
        Assert.Single(Host.Failures);
    }

    /// <summary>A stop that comes as the connection opens, before or while the loop begins, is as quiet as a later one.</summary>
    [Fact]
    public void A_stop_just_after_connecting_is_quiet()
    {
        for (var i = 0; i < 300; i++)
        {
            var manager = new SocketServerManager("127.0.0.1", Port);
            manager.Start();
            using var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
            for (var spin = 0; spin < i % 50; spin++)
                Thread.SpinWait(20);

            manager.Stop();
            Host.Run(manager.Loops, delta: 0);
        }

        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void Messages_sent_after_a_stop_all_reach_the_next_start_even_while_the_old_loop_gathers()
    {
        var content = new byte[100];
        for (var round = 0; round < 600; round++)
        {
            var manager = new SocketServerManager("127.0.0.1", Port);
            manager.Start();
            using var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
            Host.RunUntil(() => manager.Connected, delta: 0);

            // A sender keeps queueing across the stop, so the loop is often gathering a run when it comes; SubID 1 marks
            // the messages queued after the stop returned. Before the stop it queues no more than a small part of what the
            // queue holds, so that a slow loop on a busy machine never fills it.
            var stopped = 0;
            var sender = new Thread(() =>
            {
                for (int early = 0, late = 0; late < 200;)
                {
                    var after = Volatile.Read(ref stopped);
                    if (after == 0 && early >= 2_000)
                    {
                        Thread.Yield();
                        continue;
                    }

                    manager.Send(new Message(1, after, content));
                    early += 1 - after;
                    late += after;
                }
            });
            sender.Start();
            for (var spin = 0; spin < round % 20; spin++)
                Thread.SpinWait(40);

            manager.Stop();
            Volatile.Write(ref stopped, 1);
            sender.Join();
            manager.Start();
            using var next = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);

            // A lost message would leave this read waiting: the time-out turns that into a failure.
            next.ReceiveTimeout = 10_000;
            var frame = new byte[112];
            for (var late = 0; late < 200; late += frame[4])
                next.GetStream().ReadExactly(frame);

            manager.Stop();
            Host.Run(manager.Loops, delta: 0);
        }

        Assert.Empty(Host.Failures);
    }

    /// <summary>
    /// A server that stops reading leaves a write blocked, which a stop or the write's time-out then cuts short. Every frame
    /// reaches the server once, in order: whole on the first connection where the system took all of it, else on the next
    /// one, the frame that the cut split included, whose part on the first connection is followed only by its end.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Frames_that_a_cut_write_left_unsent_go_out_at_the_next_start_once_and_in_order(bool timeOut)
    {
        // A small window on the server's side, so that only the system's buffer on the manager's side takes what it writes.
        _server.Server.ReceiveBufferSize = 4096;
        var manager = new SocketServerManager("127.0.0.1", Port) { WriteTimeout = timeOut ? 500 : 60_000 };
        var random = new Random(5);
        var sent = new List<int>();
        for (var round = 0; round < 3; round++)
        {
            manager.Start();
            using var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
            peer.ReceiveTimeout = 10_000;

            // The server reads what the last connection left unsent, then stops reading.
            if (sent.Count > 0)
                ReadFrames(peer, until: sent[^1]);

            // Two large frames that the system's buffer takes, then many small ones that fill it, 4 MB at most, so that the
            // write blocks in a batch of small frames and the queue's bound refuses none of them.
            var before = SentCount();
            for (var i = 0; i < 1_202; i++)
            {
                sent.Add(sent.Count + 1);
                manager.Send(new Message(sent.Count, round, new byte[i < 2 ? 1_000_000 : 1_000 + random.Next(1_000)]));
            }

            if (timeOut)
            {
                Host.RunUntil(() => !manager.IsRunning, delta: 0);
            }
            else
            {
                // Written whole until the system's buffer is full, after which the count stands while the write waits.
                var (last, still) = (0, 0);
                Host.RunUntil(
                    () =>
                    {
                        var count = SentCount();
                        (last, still) = (count, count == last ? still + 1 : 0);
                        return count >= before + 2 && still >= 50;
                    },
                    delta: 0);
                manager.Stop();
            }

            Host.Run(manager.Loops, delta: 0);
            ReadFrames(peer);
            Assert.True(_received.Count < sent.Count, "The write should have been cut short.");
            if (timeOut)
                manager.Stop();
        }

        manager.Start();
        using var next = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
        next.ReceiveTimeout = 10_000;
        manager.Send(new Message(int.MaxValue, 0, null));
        ReadFrames(next, until: int.MaxValue);

        Assert.Equal([.. sent, int.MaxValue], _received.Select(frame => frame.ID));
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
        Assert.Equal(timeOut ? 3 : 0, Host.Failures.Count(entry => entry.Message.Contains("was lost", StringComparison.Ordinal)));
    }

    private int SentCount() => Logged.Count(line => line.Contains("Client Send ID: ", StringComparison.Ordinal));

    private readonly List<(int ID, int SubID)> _received = [];

    /// <summary>Notes the ID and sub-ID of each whole frame that the server receives, to the end of the connection or to a frame of
    /// <paramref name="until"/>; a frame that the end cuts short is not received.</summary>
    private void ReadFrames(TcpClient peer, int? until = null)
    {
        var stream = peer.GetStream();
        var header = new byte[Frame.HeaderSize];
        while (stream.ReadAtLeast(header, header.Length, throwOnEndOfStream: false) == header.Length)
        {
            var content = new byte[BitConverter.ToInt32(header, 8) - 8];
            if (stream.ReadAtLeast(content, content.Length, throwOnEndOfStream: false) < content.Length)
                return;

            var id = BitConverter.ToInt32(header, 0);
            _received.Add((id, BitConverter.ToInt32(header, 4)));
            if (id == until)
                return;
        }
    }

    /// <summary>No time-out of 0 or less limits anything, whichever of the four it is; none keeps the manager from connecting.</summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(-5)]
    [InlineData(int.MinValue)]
    public void Time_outs_of_0_or_less_set_no_limit(int timeout)
    {
        var manager = new SocketServerManager("127.0.0.1", Port)
        {
            SendTimeout = timeout, ReceiveTimeout = timeout, ReadTimeout = timeout, WriteTimeout = timeout,
        };
        manager.Start();
        using var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
        manager.Send(new Message(7, 2, [1, 2, 3]));
        var received = new byte[15];
        peer.GetStream().ReadExactly(received);

        Assert.Equal(7, received[0]);
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
        Assert.Empty(Host.Failures);
    }

    [Fact]
    public void A_refused_connection_is_logged_with_its_address()
    {
        _server.Stop();
        var manager = new SocketServerManager("127.0.0.1", Port);
        manager.Start();

        // Both lines, the cause last: one logged after the test would land among the failures of the next one.
        Host.RunUntil(() => Host.Failures.Count >= 2, delta: 0);
        Assert.Collection(
            Host.Failures,
            refused => Assert.Equal($"SocketServerManager: 连接服务器失败: 127.0.0.1:{Port}", refused.Message),
            cause => Assert.StartsWith("SocketServerManager: SocketException: ", cause.Message, StringComparison.Ordinal));
        Assert.True(manager.IsRunning);
        Assert.False(manager.Connected);
        manager.Stop();
    }

    /// <summary>
    /// Several threads queue across many stops and starts while the server reads nothing, so that writes are cut short, by
    /// the stop or by the write's time-out; a server that talks meanwhile leaves bytes unread on the manager's side, where
    /// closing the connection would reset it and throw away what the system took. Read afterwards, connection by
    /// connection, every frame arrives once and whole: those of each thread in its order, the large ones in theirs.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Frames_queued_from_several_threads_across_many_stops_arrive_once_whole_and_in_order(bool serverTalks, bool timeOut)
    {
        _server.Server.ReceiveBufferSize = 4096;
        var manager = new SocketServerManager("127.0.0.1", Port) { WriteTimeout = timeOut ? 20 : 60_000 };
        const int Threads = 3, PerThread = 2_000, Cycles = 30, Large = 50, Last = 99;
        var senders = Enumerable.Range(1, Threads).Select(thread => new Thread(() =>
        {
            var random = new Random(thread);
            for (var i = 0; i < PerThread; i++)
            {
                manager.Send(new Message(thread, i, new byte[random.Next(400)]));
                if (i % 100 == 0)
                    Thread.Yield();
            }
        })).ToList();
        var peers = new List<TcpClient>();
        manager.Start();
        senders.ForEach(thread => thread.Start());
        for (var cycle = 0; cycle < Cycles; cycle++)
        {
            var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
            peers.Add(peer);

            // More than the system's buffers on both sides take, so that the stop cuts a write short; all the frames together
            // stay well inside the queue's bound, which none may meet.
            manager.Send(new Message(Large, cycle, new byte[50_000]));
            if (serverTalks)
                peer.GetStream().WriteAsync(new byte[200_000]).AsTask().Forget();

            for (var spin = 0; spin < cycle % 5; spin++)
                Thread.SpinWait(20_000);

            manager.Stop();

            // The last connection is read only after all the others.
            if (cycle == Cycles - 1)
                manager.WriteTimeout = 60_000;

            manager.Start();
        }

        senders.ForEach(thread => thread.Join());
        peers.Add(Host.Run(_server.AcceptTcpClientAsync(), delta: 0));
        manager.Send(new Message(Last, 0, null));
        foreach (var peer in peers)
        {
            peer.ReceiveTimeout = 10_000;
            ReadFrames(peer, until: Last);
        }

        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
        Assert.DoesNotContain(Host.Failures, entry => !(timeOut && entry.Message.Contains("was lost", StringComparison.Ordinal)));
        for (var thread = 1; thread <= Threads; thread++)
            Assert.Equal(Enumerable.Range(0, PerThread), _received.Where(frame => frame.ID == thread).Select(frame => frame.SubID));

        Assert.Equal(Enumerable.Range(0, Cycles), _received.Where(frame => frame.ID == Large).Select(frame => frame.SubID));
        Assert.Equal((Last, 0), _received[^1]);
        peers.ForEach(peer => peer.Dispose());
    }

    private sealed record Message(int ID, int SubID, byte[]? Content) : ISocketServerRequest;
}
