using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using JQV;
using Lumwick.Orvu.Assets;
using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Tools;

const int Loaders = 20;
const int Messages = 10_000;

// The idle figure waits for the work before it to settle, then measures long enough for a wake a second to show.
var idleSettle = TimeSpan.FromSeconds(2);
var idleTime = TimeSpan.FromSeconds(5);

using var host = new HeadlessHost();
var server = ContentServer.Start(Path.Combine(host.DataFolder, "served"));
TestServices.UseDeviceInfo(new { NetworkInfo = Sys.NetworkInfoValue.Local });
Bootstrapper.AddBootstrapper(nameof(FiDi), new JQV.Impl.Files.Bootstrapper());
OrvuCaching.Intiailize(new DefaultCacheItemFactory());

// One picture under one address, and the same picture under twenty; all are cached before timing. Noise keeps the file
// large, so that decoding it weighs as it does for a photograph.
var noise = new Texture2D(1024, 1024);
var pixels = noise.EditPixels<Color32>();
var random = new Random(7);
for (var i = 0; i < pixels.Length; i++)
    pixels[i] = new Color32((byte)random.Next(256), (byte)random.Next(256), (byte)random.Next(256), 255);

var picture = noise.EncodePng();
var one = server.Publish("one.png", picture);
var copies = Enumerable.Range(0, Loaders).Select(i => server.Publish($"copy-{i}.png", picture)).ToArray();
var shared = MakeLoaders(Enumerable.Repeat(one, Loaders));
var separate = MakeLoaders(copies);
LoadAndReset(shared);
LoadAndReset(separate);
if (Textures(shared) != 1 || Textures(separate) != Loaders)
    throw new InvalidOperationException("The shared loaders should show one texture and the separate ones twenty.");

ResetAll(shared);
ResetAll(separate);
Figure.Ratio("loader-shared-vs-separate", () => LoadAndReset(shared), () => LoadAndReset(separate), limit: Limit.AtMost(0.25));

// The same frames through the manager and straight onto a stream, each to a listener that checks what it received.
var frames = Enumerable.Range(1, Messages).Select(i => new Message(i, i % 7, BitConverter.GetBytes(i))).ToArray();
var expected = Checksum(frames);
var listener = new TcpListener(IPAddress.Loopback, 0);
listener.Start();
var port = ((IPEndPoint)listener.LocalEndpoint).Port;
var frameBytes = frames.Sum(SocketServerManager.FrameSize);

var manager = new SocketServerManager("127.0.0.1", port);
manager.Start();
using var managerPeer = listener.AcceptTcpClient();
while (!manager.Connected)
    Thread.Sleep(1);

using var bare = new TcpClient();
bare.Connect(IPAddress.Loopback, port);
using var barePeer = listener.AcceptTcpClient();
var bareStream = bare.GetStream();
var buffer = new byte[64];

// The peer that counts writes through a 64 KB buffer, as a careful sender would; one write a frame stays as a second figure.
// The manager hands its writes to a thread of its own, which a busy machine now and then leaves waiting for a core, so this
// figure takes the median of more rounds.
var buffered = new BufferedStream(bareStream, 64 * 1024);
Figure.Ratio(
    "socket-send-vs-bare",
    () =>
    {
        foreach (var frame in frames)
            manager.Send(frame);

        Expect(managerPeer);
    },
    () =>
    {
        foreach (var frame in frames)
            buffered.Write(buffer, 0, SocketServerManager.WriteFrame(frame, buffer));

        buffered.Flush();
        Expect(barePeer);
    },
    rounds: 61, limit: Limit.AtMost(1.2));

Figure.Ratio(
    "socket-send-vs-unbuffered",
    () =>
    {
        foreach (var frame in frames)
            manager.Send(frame);

        Expect(managerPeer);
    },
    () =>
    {
        foreach (var frame in frames)
            bareStream.Write(buffer, 0, SocketServerManager.WriteFrame(frame, buffer));

        Expect(barePeer);
    }, limit: Limit.None);

// The peer as a user would write it: frames gathered into one 64 KB array, each full array handed to the socket in one call.
var gathered = new byte[64 * 1024];
Figure.Ratio(
    "socket-send-vs-direct",
    () =>
    {
        foreach (var frame in frames)
            manager.Send(frame);

        Expect(managerPeer);
    },
    () =>
    {
        var used = 0;
        foreach (var frame in frames)
        {
            if (used + SocketServerManager.FrameSize(frame) > gathered.Length)
                used = SendAll(bare.Client, gathered.AsSpan(0, used));

            used += SocketServerManager.WriteFrame(frame, gathered.AsSpan(used));
        }

        SendAll(bare.Client, gathered.AsSpan(0, used));
        Expect(barePeer);
    },
    rounds: 61, limit: Limit.AtMost(1.2));

// What a connection that has nothing to send costs a tablet's battery: the processor time of the whole process, in
// milliseconds a second, while the manager stays connected and idle. The content server, whose timers tick in this
// process, is stopped first: an app keeps none.
server.Dispose();
Thread.Sleep(idleSettle);
var idleStart = (Cpu: Environment.CpuUsage.TotalTime, Wall: Stopwatch.GetTimestamp());
Thread.Sleep(idleTime);
var idleCpu = Environment.CpuUsage.TotalTime - idleStart.Cpu;
var idleWall = Stopwatch.GetElapsedTime(idleStart.Wall);
if (!manager.Connected)
    throw new InvalidOperationException("The manager lost its connection while idle.");

Figure.Print("socket-idle-cpu", idleCpu.TotalMilliseconds / idleWall.TotalSeconds, "ms", Limit.AtMost(1));

manager.Stop();
listener.Stop();

static int SendAll(Socket socket, ReadOnlySpan<byte> bytes)
{
    while (!bytes.IsEmpty)
        bytes = bytes[socket.Send(bytes)..];

    return 0;
}

void Expect(TcpClient peer)
{
    var received = new byte[frameBytes];
    peer.GetStream().ReadExactly(received);
    if (!SHA256.HashData(received).AsSpan().SequenceEqual(expected))
        throw new InvalidOperationException("The listener received other bytes than the frames.");
}

byte[] Checksum(Message[] all)
{
    var bytes = new byte[all.Sum(SocketServerManager.FrameSize)];
    var at = 0;
    foreach (var message in all)
        at += SocketServerManager.WriteFrame(message, bytes.AsSpan(at));

    return SHA256.HashData(bytes);
}

UrlLoader[] MakeLoaders(IEnumerable<string> urls) =>
[
    .. urls.Select(url =>
    {
        var loader = new SceneNode("loader").AddComponent<UrlLoader>();
        (loader.url, loader.loadType) = (url, LoaderUtil.LoadType.Texture);
        return loader;
    }),
];

void LoadAndReset(UrlLoader[] loaders)
{
    ResetAll(loaders);
    host.Run(Task.WhenAll(loaders.Select(loader => loader.LoadAsync())));
}

void ResetAll(UrlLoader[] loaders)
{
    foreach (var loader in loaders)
        loader.Reset();
}

int Textures(UrlLoader[] loaders) =>
    loaders.Select(loader => loader.Node.GetComponentsBelow<Lumwick.Platform.UI.RawImage>().Single().Texture).Distinct().Count();

internal sealed record Message(int ID, int SubID, byte[]? Content) : ISocketServerRequest;
