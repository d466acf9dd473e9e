using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Lumwick.Orvu.Kits.Tests;

public sealed class ConnectionTests
{
    /// <summary>
    /// The manager's loop sleeps on the read's signal and, woken, looks whether the read has ended; a signal that came
    /// before the end would leave the loop asleep for good, with the connection's loss never reported. A thread that spins
    /// on the signal looks at the read the moment it comes.
    /// </summary>
    [Fact]
    public async Task The_read_signals_its_end_only_once_it_has_ended()
    {
        using var server = new TcpListener(IPAddress.Loopback, 0);
        server.Start();
        for (var round = 0; round < 300; round++)
        {
            using var client = new Connection();
            client.Connect((IPEndPoint)server.LocalEndpoint);
            var ended = new ManualResetEventSlim(false);
            var read = client.Read(client.Client, ended);
            server.AcceptTcpClient().Dispose();

            var waited = Stopwatch.StartNew();
            while (!ended.IsSet)
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "The read never signalled the server's end.");
                Thread.SpinWait(1);
            }

            Assert.True(read.IsCompleted, $"Round {round}: the read signalled its end while it was still running.");
            Assert.Null(await read);
        }
    }
}
