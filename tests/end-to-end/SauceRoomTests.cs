namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The playroom's sauce room in the real window and in each language, as a child pours: the sauce lies on the rice as a ribbon
/// of sauce with round ends, also on a 4:3 screen, and the bottle, lifted over the Serve button and its hint, passes in front of
/// them. With ORVU_SCREENSHOTS set to a folder, pictures of the poured and the served sauce and of the lifted bottle are kept
/// there.
/// </summary>
public sealed class SauceRoomTests
{
    private const int Width = 1600;
    private const int Height = 900;

    private const double RibbonUnits = 0.24;

    private static readonly TimeSpan RestingTime = TimeSpan.FromSeconds(4);
    private static readonly TimeSpan AtRest = TimeSpan.FromSeconds(1);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("zh", 1200, 900)]
    public void Poured_sauce_lies_on_the_rice_as_a_ribbon_of_sauce_with_round_ends(string language, int width, int height)
    {
        using var visit = new PlayroomVisit(language, width, height);
        var room = visit.Enter("sauce");
        var view = new RoomView(width, height);
        var (bottle, rice) = (view.Show(room["Bottle"]), view.Show(room["Rice"]));
        int Pixels(double units) => (int)(units * view.PixelsPerUnit);
        var (from, to) = ((rice.X - Pixels(2), rice.Y - Pixels(0.8)), (rice.X + Pixels(2), rice.Y - Pixels(0.8)));
        var heap = (Left: rice.X - Pixels(3), Top: rice.Y - Pixels(0.7), Width: Pixels(6), Height: Pixels(1));
        var ribbonWidth = RibbonUnits * view.PixelsPerUnit;
        var player = visit.Player;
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

        // Served, the rice keeps its sauce as it was poured.
        var serve = room["bake"];
        visit.TellsAfter(language == "zh" ? "真香！酱汁饭做好啦" : "Yum! Rice with sauce, ready to eat", () => player.Tap(serve.X, serve.Y));
        var served = player.Settled(RestingTime, AtRest);
        PlayroomVisit.Keep(served, $"playroom-sauce-served-{language}");
        Assert.InRange(Ribbon.Of(served, heap).Red, ribbon.Red - 20, ribbon.Red + 20);
        player.Kill();
        Assert.Empty(player.Failures);
    }

    [Theory]
    [InlineData("en")]
    [InlineData("zh")]
    public void The_lifted_bottle_passes_in_front_of_the_serve_button_and_its_hint(string language)
    {
        using var visit = new PlayroomVisit(language, Width, Height);
        var room = visit.Enter("sauce");
        var (bottle, serve) = (room["Bottle"], room["bake"]);
        var player = visit.Player;

        // The bottle keeps its height as it is carried, and the button stands above it: the finger holds it below both the
        // button and its hint, which show only the bottle where it is in front of them. The button's rounded corners are left
        // out.
        var (left, top, width, height) = (serve.X - 135, serve.Y - 40, 270, 80);
        var before = player.Settled(RestingTime, AtRest);
        var held = (serve.X, bottle.Y + 70);
        player.Hold(bottle, held);
        var over = player.Settled(RestingTime, AtRest);
        player.LetGo(held, held);
        PlayroomVisit.Keep(over, $"playroom-sauce-bottle-{language}");
        var hidden = over.DifferenceIn(before, left, top, width, height);
        Assert.True(hidden > 0.15, $"The bottle carried over the Serve button shows in {hidden:P0} of the button only.");
        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Where the room's camera shows what the scene places where a 16:9 view would show it: on a narrower screen the camera
    /// sees more above the table, which stays at the bottom.
    /// </summary>
    private readonly record struct RoomView(int Width, int Height)
    {
        private const double AuthoredSize = 3.6;

        private double Grow => Math.Max(1, 16.0 / 9 / (Width / (double)Height));

        public double PixelsPerUnit => Height / (2 * AuthoredSize * Grow);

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

        /// <summary>A red of sauce, dark or bright, which the rice, its bowl and the table are not.</summary>
        private static bool IsSauce((byte R, byte G, byte B) colour) => colour.R > 100 && colour.R > 2 * colour.G && colour.R > 2 * colour.B;
    }
}
