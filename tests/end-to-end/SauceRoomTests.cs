namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The playroom's sauce room in the real window and in each language, as a child pours: the sauce lies on the rice as a ribbon
/// of sauce with round ends, also on a 4:3 screen, and the bottle, carried to the Serve button, comes along under the finger and
/// passes in front of it. With ORVU_SCREENSHOTS set to a folder, pictures of the poured and the served sauce and of the carried
/// bottle are kept there.
/// </summary>
public sealed class SauceRoomTests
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

    /// <summary>
    /// Carried to the Serve button, the bottle comes along under the finger, on a 4:3 screen as on the 16:9 one the room was laid
    /// out for, and passes in front of the button. The button's rounded corners are left out.
    /// </summary>
    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_bottle_carried_to_the_serve_button_stays_under_the_finger_and_passes_in_front_of_the_button(
        string language, int width, int height)
    {
        using var visit = new PlayroomVisit(language, width, height);
        var room = visit.Enter("sauce");
        var view = new RoomView(width, height);
        var (bottle, serve, rice) = (view.Show(room["Bottle"]), room["bake"], view.Show(room["Rice"]));
        var heapTop = rice.Y - (int)(0.7 * view.PixelsPerUnit);
        var scale = Math.Min(width / 1280.0, height / 720.0);
        var (left, top, across, down) = ((int)(serve.X - 108 * scale), (int)(serve.Y - 32 * scale), (int)(216 * scale), (int)(64 * scale));
        var near = BottleHeight / 4 * view.PixelsPerUnit;
        var player = visit.Player;

        var before = player.Settled(RestingTime, AtRest);
        Assert.NotNull(RedMiddle(before, heapTop));
        player.Hold(bottle, serve);
        var over = player.WaitUntilShown($"the bottle within {near:F0} pixels of the finger at {serve}", picture =>
            RedMiddle(picture, heapTop) is { } middle && Math.Abs(middle.X - serve.X) < near && Math.Abs(middle.Y - serve.Y) < near);
        player.LetGo(serve, serve);
        PlayroomVisit.Keep(over, $"playroom-sauce-bottle-{language}");
        var hidden = over.DifferenceIn(before, left, top, across, down);
        Assert.True(hidden > 0.2, $"The bottle carried over the Serve button shows in {hidden:P0} of the button only.");
        player.Kill();
        Assert.Empty(player.Failures);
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
    }

    /// <summary>A red of sauce or of its bottle, dark or bright, which the rice, its bowl and the table are not.</summary>
    private static bool IsSauce((byte R, byte G, byte B) colour) => colour.R > 100 && colour.R > 2 * colour.G && colour.R > 2 * colour.B;
}
