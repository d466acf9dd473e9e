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
const int SpreadRounds = 400;

// The idle figure waits for the work before it to settle, then measures long enough for a wake a second to show.
var idleSettle = TimeSpan.FromSeconds(2);
var idleTime = TimeSpan.FromSeconds(5);

using var host = new HeadlessHost();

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

using var queued = new TcpClient();
queued.Connect(IPAddress.Loopback, port);
using var queuedPeer = listener.AcceptTcpClient();
using var queueSender = new QueueSender(queued.Client);

void SendThroughManager()
{
    foreach (var frame in frames)
        manager.Send(frame);

    Expect(managerPeer);
}

void SendThroughQueue()
{
    foreach (var frame in frames)
        queueSender.Send(frame);

    Expect(queuedPeer);
}

// The peer of the manager's shape: the caller's thread only queues, and a thread of the sender's own writes. They split the
// work differently: the manager's caller writes each frame into the queue, where the loop sends it from, while the peer's
// caller queues a reference and its thread writes the frames. So the manager's caller writes into arrays that the loop's
// writes read last, and on this machine a run meets, at times for seconds, a state in which the caller waits for each of
// their lines: it queues a round in about 430 us rather than 130, while the peer's caller, a loop writing the same frames
// into an array of its own, and the manager's loop (a sleep, four takes and three writes a round, no write waiting for room)
// take as long as ever. The caller clears the arrays that it takes for a new segment, which makes that state rarer (in
// alternating processes, from about a quarter of 30 ms blocks to one in twenty); more rounds cannot narrow what is left of
// it, since it lasts longer than the figure.
Figure.Ratio(
    "socket-send-vs-queue",
    SendThroughManager,
    SendThroughQueue,
    rounds: 61,

    // A sound build read 0.76 to 1.31 in twelve runs on this machine at loads of 20 to 100, and 0.83 to 1.72 in thirteen at
    // loads of 2 to 17 while the loop cleared the arrays; 0.69 to 0.93 in three since, at loads of 12 to 17. Both sides hand
    // every frame to a thread of their own, so no clock reads them alike: by the wall clock 0.92 and 0.96 at loads of 0 to 4,
    // 0.68 to 0.95 at 20 to 176; by the process's processor time, which the waits for the sending threads' turns leave out,
    // 0.98 at 20 and 0.75 to 0.85 at 123 to 176, as a busy machine changes how the two threads meet as well as when.
    limit: Limit.AtMost(
        1.4,
        because: "the manager's caller writes each frame into arrays that the loop's writes read last, and on this machine "
            + "the wait for their lines at times triples its cost a message for seconds, while the peer's caller and the "
            + "loop take as long as ever; a run that stays in that state reads 1.3 to 1.7, past this guard, which may be "
            + "no looser",
        goal: 1.0));

// The peers that write on the caller's thread show the price of the hand-off to another thread, which the manager pays so that
// any thread may send: the peer that counts writes through a 64 KB buffer, as a careful sender would, and the frames gathered
// into one 64 KB array that goes to the socket in one call. One write a frame stays as a third figure.
const string HandOff = "the manager takes messages from any thread and writes on its own, so each round pays for handing "
    + "10,000 messages to that thread and for waking it, which a peer that writes on the caller's thread never pays; on this "
    + "busy machine those wake-ups swing the readings, and the guard sits above the spread of a sound build's with a margin";
var buffered = new BufferedStream(bareStream, 64 * 1024);
Figure.Ratio(
    "socket-send-vs-bare",
    SendThroughManager,
    () =>
    {
        foreach (var frame in frames)
            buffered.Write(buffer, 0, SocketServerManager.WriteFrame(frame, buffer));

        buffered.Flush();
        Expect(barePeer);
    },
    rounds: 61,

    // A sound build read 1.15 to 2.05 in twelve runs on this machine at loads of 20 to 100; 1.07 and 1.18 at loads of 0 to 4,
    // 1.08 to 1.63 at 20 to 176. The processor time of the whole process moves as much (1.58 to 1.91), since the wake-ups
    // that a busy machine holds back are work too: fewer wakes each carry more frames.
    limit: Limit.AtMost(2.5, because: HandOff, goal: 1.2));

Figure.Ratio(
    "socket-send-vs-unbuffered",
    SendThroughManager,
    () =>
    {
        foreach (var frame in frames)
            bareStream.Write(buffer, 0, SocketServerManager.WriteFrame(frame, buffer));

        Expect(barePeer);
    }, limit: Limit.None);

var gathered = new byte[64 * 1024];
Figure.Ratio(
    "socket-send-vs-direct",
    SendThroughManager,
    () =>
    {
        var used = 0;
        foreach (var frame in frames)
        {
            if (used + SocketServerManager.FrameSize(frame) > gathered.Length)
                used = QueueSender.SendAll(bare.Client, gathered.AsSpan(0, used));

            used += SocketServerManager.WriteFrame(frame, gathered.AsSpan(used));
        }

        QueueSender.SendAll(bare.Client, gathered.AsSpan(0, used));
        Expect(barePeer);
    },
    rounds: 61,

    // A sound build read 1.71 to 2.94 in twelve runs on this machine at loads of 20 to 100; 1.49 and 1.61 at loads of 0 to 4,
    // 1.53 to 2.08 at 20 to 176, and by the process's processor time 1.46 to 2.16, for the reason above.
    limit: Limit.AtMost(3.5, because: HandOff, goal: 1.2));

// How widely single rounds of the manager and of the queue's peer spread, in alternating rounds: the tenth and the ninetieth
// percentile of each.
var (managerRounds, queueRounds) = (new List<double>(), new List<double>());
for (var round = 0; round < SpreadRounds; round++)
{
    managerRounds.Add(Microseconds(SendThroughManager));
    queueRounds.Add(Microseconds(SendThroughQueue));
}

foreach (var (side, rounds) in new[] { ("send", managerRounds), ("queue", queueRounds) })
{
    rounds.Sort();
    Figure.Print($"socket-{side}-round-p10", rounds[rounds.Count / 10], "us", Limit.None);
    Figure.Print($"socket-{side}-round-p90", rounds[rounds.Count * 9 / 10], "us", Limit.None);
}

// What a connection that has nothing to send costs a tablet's battery: the processor time of the whole process, in
// milliseconds a second, while the manager stays connected and idle. It comes before the loaders' figure: the content
// server's timers tick in this process, and so do those of the pool of connections that the loaders' requests leave
// behind, which closes them on a tick of its own well after the server has stopped; neither is the manager's. The figure is
// the wakes of the process's threads times what each costs, and what a wake costs moves with the machine's state: it read
// 0.149 and 0.164 at loads of 0 to 4, 0.055 to 0.087 at 55 to 176, where the threads woke 1.0 to 1.2 times a second at 45 to
// 78 us a wake. The two secondary figures tell which of the two moved: a manager that woke more often would show in the
// wakes whatever the machine.
Thread.Sleep(idleSettle);
var idleStart = (Wakes: Wakes.Count, Cpu: Environment.CpuUsage.TotalTime, Wall: Stopwatch.GetTimestamp());
Thread.Sleep(idleTime);
var idleCpu = Environment.CpuUsage.TotalTime - idleStart.Cpu;
var idleWall = Stopwatch.GetElapsedTime(idleStart.Wall);
var idleWakes = Wakes.Count - idleStart.Wakes;
if (!manager.Connected)
    throw new InvalidOperationException("The manager lost its connection while idle.");

Figure.Print(
    "socket-idle-cpu", idleCpu.TotalMilliseconds / idleWall.TotalSeconds, "ms",
    Limit.AtMost(1, because: "what a wake costs the processor moves with the machine's state"));
Figure.Print("socket-idle-wakes", idleWakes / idleWall.TotalSeconds, "/s", Limit.None);
Figure.Print("socket-idle-cpu-per-wake", idleCpu.TotalMicroseconds / Math.Max(idleWakes, 1), "us", Limit.None);

manager.Stop();
listener.Stop();

// The loaders, over the content server.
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
server.Dispose();

static double Microseconds(Action action)
{
    var start = Stopwatch.GetTimestamp();
    action();
    return Stopwatch.GetElapsedTime(start).TotalMicroseconds;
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
