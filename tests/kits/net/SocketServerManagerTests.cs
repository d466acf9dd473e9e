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

    [Fact]
    public void The_peer_closing_ends_the_receive_loop_and_a_second_start_is_refused()
    {
        var manager = new SocketServerManager("127.0.0.1", Port);
        manager.Start();
        manager.Start();
        var peer = Host.Run(_server.AcceptTcpClientAsync(), delta: 0);
        Host.RunUntil(() => manager.Connected, delta: 0);
        peer.GetStream().Write([1, 2, 3]);
        peer.Dispose();

        Host.RunUntil(() => Logged.Any(line => line.EndsWith("消息接收线程退出", StringComparison.Ordinal)), delta: 0);
        Assert.Single(Logged, line => line.EndsWith("服务已经启动，请先Stop", StringComparison.Ordinal));
        manager.Stop();
        Host.Run(manager.Loops, delta: 0);
    }

    [Fact]
    public void A_refused_connection_is_logged_with_its_address()
    {
        _server.Stop();
        var manager = new SocketServerManager("127.0.0.1", Port);
        manager.Start();
        Host.RunUntil(() => Logged.Any(line => line.Contains($"连接服务器失败: 127.0.0.1:{Port}", StringComparison.Ordinal)), delta: 0);
        Assert.True(manager.IsRunning);
        Assert.False(manager.Connected);
        manager.Stop();
    }

    private sealed record Message(int ID, int SubID, byte[]? Content) : ISocketServerRequest;
}
