namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The playroom's sauce room in the real window and in each language, as a child pours: the sauce lies on the rice as a ribbon
/// of sauce with round ends, also on a 4:3 screen, and runs down to it from the tipped bottle's mouth; the bottle, carried high
/// to the Serve button and along the top, comes along under the finger, pours nothing on the way and passes in front of the
/// button and of the room's line. With ORVU_SCREENSHOTS set to a folder, pictures of the poured, pouring and served sauce and
/// of the carried bottle are kept there.
/// </summary>
public sealed partial class SauceRoomTests
{
    private const double RibbonUnits = 0.24;
    private const double BottleHeight = 1.8;

    private static readonly TimeSpan RestingTime = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan AtRest = TimeSpan.FromSeconds(1);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("zh", 1200, 900)]
    public void Poured_sauce_lies_on_the_rice_as_a_ribbon_of_sauce_with_round_ends(string language, int width, int height)
    {
        using var sauce = new SauceVisit(language, width, height);
        var (visit, room, view, bottle, rice, heap, player) = sauce;
        int Pixels(double units) => (int)(units * view.PixelsPerUnit);
        var (from, to) = ((rice.X - Pixels(2), rice.Y - Pixels(0.8)), (rice.X + Pixels(2), rice.Y - Pixels(0.8)));
        var ribbonWidth = RibbonUnits * view.PixelsPerUnit;
        visit.Repeat(() => Ribbon.Of(player.Picture(), heap).Length > 4 * ribbonWidth, () => player.Trace(bottle, from, to), "sauce on the rice");
        var poured = player.Settled(RestingTime, AtRest);
        var ribbon = Ribbon.Of(poured, heap);
        PlayroomVisit.Keep(poured, $"playroom-sauce-poured-{language}");

        Assert.InRange(ribbon.Width, 0.8 * ribbonWidth, 1.3 * ribbonWidth);
        Assert.True(ribbon.Red > 170, $"The sauce is a dark bar, of red {ribbon.Red}.");
        foreach (var (end, tip, inside) in new[] { ("left", ribbon.LeftTip, ribbon.LeftInside), ("right", ribbon.RightTip, ribbon.RightInside) })
        {
            Assert.True(inside > 0.75 * ribbon.Width, $"A quarter of its width in from its {end} end, the ribbon is {inside} of {ribbon.Width} pixels wide.");
            Assert.True(tip < 0.7 * ribbon.Width, $"At its {end} end the ribbon is cut square, {tip} of {ribbon.Width} pixels wide.");
        }

        // Held still, tipped low over the rice, the bottle pours from its mouth: every picture shows the stream from the mouth
        // down to the sauce on the heap.
        var over = view.Pixel(RiceMiddle, OnTheRice);
        var (streamX, streamTop, streamBottom) =
            (over.X - Pixels(MouthAside), view.Pixel(0, SauceLevel + LowestPour).Y, view.Pixel(0, SauceLevel + 0.15).Y);
        double Shown(WindowPicture picture) => Stream(picture, streamX, streamTop, streamBottom);
        player.Hold(bottle, (bottle.X, over.Y), over);
        var streams = new List<WindowPicture>();
        player.WaitUntilShown("the stream from the tipped bottle's mouth", picture => Shown(picture) > 0.9);
        for (var frame = 0; frame < 5; frame++)
        {
            Thread.Sleep(150);
            streams.Add(player.Picture());
        }

        player.LetGo(over, over);
        PlayroomVisit.Keep(streams[^1], $"playroom-sauce-stream-{language}");
        Assert.All(streams, picture => Assert.True(Shown(picture) > 0.9,
            $"Of the stream from the mouth at ({streamX}, {streamTop}) down to the rice, {Shown(picture):P0} shows."));

        // Served, the rice keeps its sauce as it was poured.
        var serve = room["bake"];
        visit.TellsAfter(language == "zh" ? "真香！酱汁饭做好啦" : "Yum! Rice with sauce, ready to eat", () => player.Tap(serve.X, serve.Y));
        var served = player.Settled(RestingTime, AtRest);
        PlayroomVisit.Keep(served, $"playroom-sauce-served-{language}");
        Assert.InRange(Ribbon.Of(served, heap).Red, ribbon.Red - 20, ribbon.Red + 20);
        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Carried to the Serve button, the bottle comes along under the finger, on a 4:3 screen as on the 16:9 one the room was laid
    /// out for, and passes in front of the button, pouring nothing on the way. The button's rounded corners are left out.
    /// </summary>
    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_bottle_carried_to_the_serve_button_stays_under_the_finger_and_passes_in_front_of_the_button(
        string language, int width, int height)
    {
        using var sauce = new SauceVisit(language, width, height);
        var (_, room, view, bottle, _, heap, player) = sauce;
        var (serve, heapTop) = (room["bake"], heap.Top);
        var scale = Math.Min(width / 1280.0, height / 720.0);
        var (left, top, across, down) = ((int)(serve.X - 108 * scale), (int)(serve.Y - 32 * scale), (int)(216 * scale), (int)(64 * scale));

        var before = player.Settled(RestingTime, AtRest);
        Assert.NotNull(RedMiddle(before, heapTop));
        var over = CarriedTo(player, view, heapTop, bottle, serve);
        PlayroomVisit.Keep(over, $"playroom-sauce-bottle-{language}");
        var hidden = over.DifferenceIn(before, left, top, across, down);
        Assert.True(hidden > 0.2, $"The bottle carried over the Serve button shows in {hidden:P0} of the button only.");

        // Carried high over the rice on its way to the button, the bottle stayed upright and poured nothing.
        var poured = Ribbon.Of(player.Settled(RestingTime, AtRest), heap).Length;
        Assert.True(poured == 0, $"The bottle carried to the Serve button poured {poured} pixels of sauce on the way.");

        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>Carried up and along the top to the room's line, the bottle passes in front of the banner and its words.</summary>
    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_bottle_carried_along_the_top_passes_in_front_of_the_room_s_line(string language, int width, int height)
    {
        using var sauce = new SauceVisit(language, width, height);
        var (_, _, view, bottle, _, heap, player) = sauce;
        var heapTop = heap.Top;
        var scale = Math.Min(width / 1280.0, height / 720.0);
        var banner = (X: width / 2, Y: (int)(60 * scale));
        var words = (Left: banner.X - (int)(40 * scale), Top: banner.Y - (int)(20 * scale), Width: (int)(80 * scale),
            Height: (int)(40 * scale));

        var before = player.Settled(RestingTime, AtRest);
        var atTheTop = CarriedTo(player, view, heapTop, bottle, banner, (bottle.X, banner.Y));
        PlayroomVisit.Keep(atTheTop, $"playroom-sauce-banner-{language}");
        var covered = atTheTop.DifferenceIn(before, words.Left, words.Top, words.Width, words.Height);
        Assert.True(covered > 0.5, $"The bottle carried over the room's line shows in {covered:P0} of the words' middle only.");
        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Carries the bottle from where it rests, on that way, to a place, and gives the window's picture once the bottle has come
    /// there under the finger; then lets go.
    /// </summary>
    private static WindowPicture CarriedTo(
        PlayerProcess player, RoomView view, int heapTop, (int X, int Y) bottle, (int X, int Y) place, params (int X, int Y)[] way)
    {
        var near = BottleHeight / 4 * view.PixelsPerUnit;
        player.Hold([bottle, .. way, place]);
        var seen = player.WaitUntilShown($"the bottle within {near:F0} pixels of the finger at {place}", picture =>
            RedMiddle(picture, heapTop) is { } middle && Math.Abs(middle.X - place.X) < near && Math.Abs(middle.Y - place.Y) < near);
        player.LetGo(place, place);
        return seen;
    }

    /// <summary>The share of the rows from top to bottom in which the sauce's red shows a few pixels about a column.</summary>
    private static double Stream(WindowPicture picture, int x, int top, int bottom)
    {
        const int Aside = 4;
        var rows = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var at = x - Aside; at <= x + Aside; at++)
            {
                if (IsSauce(picture[at, y]))
                {
                    rows++;
                    break;
                }
            }
        }

        return rows / (double)Math.Max(1, bottom - top);
    }

    /// <summary>
    /// The middle of the red that shows above a row, which is the bottle's alone above the rice's sauce; null when none shows.
    /// </summary>
    private static (double X, double Y)? RedMiddle(WindowPicture picture, int bottom)
    {
        const int Step = 2;
        var (sumX, sumY, count) = (0L, 0L, 0);
        for (var y = 0; y < bottom; y += Step)
        {
            for (var x = 0; x < picture.Width; x += Step)
            {
                if (IsSauce(picture[x, y]))
                    (sumX, sumY, count) = (sumX + x, sumY + y, count + 1);
            }
        }

        return count == 0 ? null : (sumX / (double)count, sumY / (double)count);
    }

    /// <summary>
    /// The sauce room, entered from the playroom's hub in a window of that size and language: where its camera shows the
    /// bottle and the middle of the rice, and the heap of rice, from its top down a unit and four units to either side of its
    /// middle, where the sauce lies.
    /// </summary>
    private sealed class SauceVisit : IDisposable
    {
        public SauceVisit(string language, int width, int height)
        {
            Visit = new PlayroomVisit(language, width, height);
            try
            {
                Room = Visit.Enter("sauce");
            }
            catch
            {
                Visit.Dispose();
                throw;
            }

            View = new RoomView(width, height);
            (Bottle, Rice) = (View.Show(Room["Bottle"]), View.Show(Room["Rice"]));
            int Pixels(double units) => (int)(units * View.PixelsPerUnit);
            Heap = (Rice.X - Pixels(4), Rice.Y - Pixels(0.7), Pixels(8), Pixels(1));
        }

        public PlayroomVisit Visit { get; }

        public ScenePlaces Room { get; }

        public RoomView View { get; }

        public (int X, int Y) Bottle { get; }

        public (int X, int Y) Rice { get; }

        public (int Left, int Top, int Width, int Height) Heap { get; }

        public PlayerProcess Player => Visit.Player;

        public void Deconstruct(out PlayroomVisit visit, out ScenePlaces room, out RoomView view, out (int X, int Y) bottle,
            out (int X, int Y) rice, out (int Left, int Top, int Width, int Height) heap, out PlayerProcess player) =>
            (visit, room, view, bottle, rice, heap, player) = (Visit, Room, View, Bottle, Rice, Heap, Player);

        public void Dispose() => Visit.Dispose();
    }

    /// <summary>
    /// Where the room's camera shows what the scene places where a 16:9 view would show it: on a narrower screen the camera
    /// sees more above the table, which stays at the bottom.
    /// </summary>
    internal readonly record struct RoomView(int Width, int Height)
    {
        private const double AuthoredSize = 3.6;

        private double Grow => Math.Max(1, 16.0 / 9 / (Width / (double)Height));

        public double PixelsPerUnit => Height / (2 * AuthoredSize * Grow);

        /// <summary>Where a point of the room, in its units, shows in the window.</summary>
        public (int X, int Y) Pixel(double x, double y) =>
            ((int)Math.Round(Width / 2.0 + x * PixelsPerUnit), (int)Math.Round(Height / 2.0 - (y - AuthoredSize * (Grow - 1)) * PixelsPerUnit));

        public (int X, int Y) Show((int X, int Y) laidOut)
        {
            var authored = Height / (2 * AuthoredSize);
            var (x, y) = ((laidOut.X - Width / 2.0) / authored, (Height / 2.0 - laidOut.Y) / authored);
            var cameraY = AuthoredSize * (Grow - 1);
            return ((int)(Width / 2.0 + x * PixelsPerUnit), (int)(Height / 2.0 - (y - cameraY) * PixelsPerUnit));
        }
    }

    /// <summary>
    /// The sauce on the heap, found by its red: how far it runs, how wide it is in its middle, how wide at each tip and a quarter
    /// of its width in from it, and how red its middle is.
    /// </summary>
    private readonly record struct Ribbon(int Length, double Width, int LeftTip, int LeftInside, int RightTip, int RightInside, double Red)
    {
        public static Ribbon Of(WindowPicture picture, (int Left, int Top, int Width, int Height) heap)
        {
            // How far from its highest to its lowest pixel of sauce each column of the heap reaches, across a glossy streak.
            var (columns, reds) = (new int[heap.Width], new List<int>());
            for (var x = 0; x < heap.Width; x++)
            {
                var (highest, lowest) = (-1, -1);
                for (var y = heap.Top; y < heap.Top + heap.Height; y++)
                {
                    if (IsSauce(picture[heap.Left + x, y]))
                        (highest, lowest) = (highest < 0 ? y : highest, y);
                }

                columns[x] = highest < 0 ? 0 : lowest - highest + 1;
            }

            var first = Array.FindIndex(columns, count => count > 2);
            var last = Array.FindLastIndex(columns, count => count > 2);
            if (first < 0 || last - first < 8)
                return default;

            var middle = columns[(first + (last - first) / 4)..(last - (last - first) / 4)].Order().ToArray();
            var width = middle[middle.Length / 2];
            for (var y = heap.Top; y < heap.Top + heap.Height; y++)
            {
                var colour = picture[heap.Left + (first + last) / 2, y];
                if (IsSauce(colour))
                    reds.Add(colour.R);
            }

            var quarter = Math.Max(1, width / 4);
            return new Ribbon(last - first, width, columns[first + 1], columns[first + quarter], columns[last - 1], columns[last - quarter],
                reds.Count > 0 ? reds.Average() : 0);
        }
    }

    /// <summary>A red of sauce or of its bottle, dark or bright, which the rice, its bowl and the table are not.</summary>
    private static bool IsSauce((byte R, byte G, byte B) colour) => colour.R > 100 && colour.R > 2 * colour.G && colour.R > 2 * colour.B;
}
