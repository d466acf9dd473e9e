using System.Diagnostics;

namespace Orvu.EndToEnd.Tests;

/// <summary>
/// The sauce room as a child pours slowly, holds still and zigzags: the bottle pours from one height above the rice on both
/// shapes of screen and all along the rice, to its ends; held still it keeps running and the sauce builds up; the ribbon shows
/// no seam where it turns or where lines meet, and the stream runs straight down from the mouth; after Serve, the words follow
/// what the child does. With ORVU_SCREENSHOTS set, the pictures taken 20 times a second while the bottle is held still are kept.
/// </summary>
public sealed partial class SauceRoomTests
{
    // Where the sauce lands, in the room's units: the top of the collider among the grains; and the rice's flat top.
    private const double SauceLevel = -1.75;
    private const double RiceMiddle = 1;
    private const double RiceLeft = -2;
    private const double RiceRight = 4;

    // Where the finger rests to pour: on the rice, below where the bottle can go.
    private const double OnTheRice = -1.6;

    // How far the tipped, held bottle's mouth lies to the left of its middle, and how long the stream may run: the bottle tips
    // only within a little of the lowest it goes.
    private const double MouthAside = 0.52;
    private const double HighestPour = 0.75;
    private const double LowestPour = 0.3;

    private static readonly TimeSpan Held = TimeSpan.FromSeconds(3);
    private static readonly TimeSpan Frame = TimeSpan.FromMilliseconds(50);

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1200, 900)]
    public void A_bottle_held_still_over_the_rice_runs_a_moving_stream_and_the_sauce_builds_up_where_it_lands(
        string language, int width, int height)
    {
        using var sauce = new SauceVisit(language, width, height);
        var (_, _, view, bottle, _, _, player) = sauce;
        var finger = view.Pixel(RiceMiddle, OnTheRice);
        var mouthX = finger.X - (int)(MouthAside * view.PixelsPerUnit);
        player.Hold(bottle, (bottle.X, finger.Y), finger);
        player.WaitUntilShown("the stream from the tipped bottle's mouth", picture => StreamOf(picture, view, mouthX) is not null);

        var frames = Recorded(player, Held);
        player.LetGo(finger, finger);
        for (var i = 0; i < frames.Count; i++)
            PlayroomVisit.Keep(frames[i], $"playroom-sauce-held-{language}-{i:D2}");

        // The stream runs: from one picture to the next, it is not the same.
        var stream = StreamOf(frames[^1], view, mouthX) ?? throw new Xunit.Sdk.XunitException("The held bottle stopped pouring.");
        var (left, top, across) = (stream.X - (int)(0.1 * view.PixelsPerUnit), stream.Top, (int)(0.2 * view.PixelsPerUnit));
        var down = view.Pixel(0, SauceLevel).Y - (int)(0.2 * view.PixelsPerUnit) - top;
        var changes = frames.Zip(frames.Skip(1)).Count(pair => pair.Second.ChangedIn(pair.First, left, top, across, down));
        Assert.True(changes >= 0.7 * (frames.Count - 1), $"The stream changed in {changes} of {frames.Count - 1} pictures.");

        // The sauce builds up where it lands: more of it shows at the end than at the start, and more halfway than at the start.
        int Sauce(WindowPicture picture) => SauceAround(picture, view, stream.X);
        var (first, middle, last) = (Sauce(frames[0]), Sauce(frames[frames.Count / 2]), Sauce(frames[^1]));
        Assert.True(middle > first && last > 1.3 * first, $"Where it lands, the sauce showed {first}, then {middle}, then {last} pixels.");
        player.Kill();
        Assert.Empty(player.Failures);
    }

    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1200, 900)]
    public void A_zigzag_lies_as_one_smooth_sauce_poured_by_a_stream_that_runs_straight_down(string language, int width, int height)
    {
        using var sauce = new SauceVisit(language, width, height);
        var (_, _, view, bottle, _, _, player) = sauce;
        (int X, int Y) At(double x, double y) => view.Pixel(x, y);

        // Two strokes, the second over the first: each turns back sharply, and the finger rests a moment at each turn.
        var strokes = new[]
        {
            new[] { At(-0.6, OnTheRice), At(3, OnTheRice), At(3, OnTheRice), At(0, OnTheRice - 0.1), At(0, OnTheRice - 0.1), At(2.4, OnTheRice) },
            new[] { At(3.4, OnTheRice), At(0.4, OnTheRice), At(0.4, OnTheRice), At(2, OnTheRice - 0.1) },
        };
        var moving = new List<WindowPicture>();
        foreach (var stroke in strokes)
        {
            While(() => player.Trace([bottle, (bottle.X, stroke[0].Y), .. stroke]), () => moving.Add(player.Picture()));
            player.Settled(RestingTime, AtRest);
        }

        var poured = player.Settled(RestingTime, AtRest);
        PlayroomVisit.Keep(poured, $"playroom-sauce-zigzag-{language}");

        // Where the second stroke turned back at the right, the ribbon ends round, not cut square.
        var heap = AlongTheRice(view);
        var ribbon = Ribbon.Of(poured, heap);
        Assert.True(ribbon.RightTip < 0.7 * ribbon.Width, $"Where it turned back, the ribbon is cut square, {ribbon.RightTip} of {ribbon.Width} pixels wide.");
        PlayroomVisit.Keep(moving[moving.Count / 2], $"playroom-sauce-zigzag-pouring-{language}");

        // Across the sauce, no line darker than the sauce shows: no end of a line, no cap's edge, no seam.
        var (seams, columns, deepest) = SeamsAcross(poured, view);
        Assert.True(columns > 2 * view.PixelsPerUnit, $"Only {columns} columns of the rice show sauce.");
        Assert.True(seams == 0, $"{seams} of the {columns} columns of sauce show a darker line across it, {deepest:F0} darker at most.");

        // Between the ribbon and the bottle's mouth, only the stream shows: no sauce bends up to the mouth beside it.
        var widest = moving.Max(picture => WidestAboveTheSauce(picture, view));
        Assert.True(widest < 0.2 * view.PixelsPerUnit, $"Above the sauce, a row showed {widest} pixels of red, wider than a stream.");
        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>
    /// Carried slowly down over the rice, the bottle starts to pour at one height above it, the same on both shapes; carried on
    /// along the rice to its right end and back to its left end, it pours from that height all along and reaches both ends,
    /// under the finger. Served, and then poured on, the words say so.
    /// </summary>
    [Theory]
    [InlineData("en", 1600, 900)]
    [InlineData("zh", 1600, 900)]
    [InlineData("en", 1200, 900)]
    [InlineData("zh", 1200, 900)]
    public void The_bottle_pours_from_one_height_all_along_the_rice_and_the_words_follow_a_pour_after_serve(
        string language, int width, int height)
    {
        using var sauce = new SauceVisit(language, width, height);
        var (visit, room, view, bottle, _, _, player) = sauce;
        (int X, int Y) At(double x, double y) => view.Pixel(x, y);

        // Down in small steps from high above the rice's middle, then along it, beyond each end, and down below the rice.
        var down = Enumerable.Range(0, 12).Select(step => At(RiceMiddle, 1.6 - step * 0.3)).ToArray();
        var along = Enumerable.Range(1, 8).Select(step => At(RiceMiddle + step * 0.5, OnTheRice))
            .Concat(Enumerable.Range(1, 16).Select(step => At(RiceRight + 1 - step * 0.5, OnTheRice)))
            .Append(At(RiceMiddle, OnTheRice - 0.8)).ToArray();
        var heights = new List<(double Height, int X)>();
        While(() => player.Hold([bottle, .. down, .. along]), () =>
        {
            if (StreamOf(player.Picture(), view, At(RiceMiddle, 0).X, (RiceRight - RiceLeft + 2) / 2 * view.PixelsPerUnit) is { } stream)
                heights.Add((stream.Height, stream.X));
        });
        var below = player.Settled(RestingTime, AtRest);
        player.LetGo(along[^1], along[^1]);
        Assert.True(heights.Count > 10, $"The bottle poured in {heights.Count} pictures only.");
        Assert.All(heights, seen => Assert.True(seen.Height is > LowestPour and < HighestPour,
            $"At x {seen.X}, the bottle poured from {seen.Height:F2} above the sauce."));

        // With the finger below the rice, the bottle stands above it, at the height it pours from.
        var held = RedMiddle(below, view.Pixel(0, SauceLevel + HighestPour).Y);
        Assert.NotNull(held);
        Assert.True(Math.Abs(held.Value.X - along[^1].X) < 0.3 * view.PixelsPerUnit,
            $"The bottle stands at x {held.Value.X:F0} over the finger at x {along[^1].X}.");

        // The sauce reaches the rice's flat top at both ends.
        var heap = AlongTheRice(view);
        var poured = player.Settled(RestingTime, AtRest);
        var (from, to) = Ends(poured, heap);
        Assert.True(from <= At(RiceLeft + 0.2, 0).X && to >= At(RiceRight - 0.2, 0).X,
            $"The sauce runs from x {from} to {to}, where the rice's top runs from {At(RiceLeft, 0).X} to {At(RiceRight, 0).X}.");

        var serve = room["bake"];
        visit.TellsAfter(language == "zh" ? "真香！酱汁饭做好啦" : "Yum! Rice with sauce, ready to eat", () => player.Tap(serve.X, serve.Y));
        visit.TellsAfter(language == "zh" ? "又加了酱汁，浇好了再上菜吧" : "More sauce! Serve it again when it looks yummy",
            () => player.Trace(bottle, (bottle.X, At(0, OnTheRice).Y), At(0, OnTheRice), At(2.5, OnTheRice)));
        PlayroomVisit.Keep(player.Settled(RestingTime, AtRest), $"playroom-sauce-more-{language}");
        player.Kill();
        Assert.Empty(player.Failures);
    }

    /// <summary>Where the sauce lies on the rice's flat top, from a unit beyond its left end to a unit beyond its right end.</summary>
    private static (int Left, int Top, int Width, int Height) AlongTheRice(RoomView view) =>
        (view.Pixel(RiceLeft - 1, 0).X, view.Pixel(0, SauceLevel + 0.3).Y, (int)((RiceRight - RiceLeft + 2) * view.PixelsPerUnit),
            (int)(0.6 * view.PixelsPerUnit));

    /// <summary>Does one thing again and again while the finger does another, and then gives what failed in either.</summary>
    private static void While(Action finger, Action meanwhile)
    {
        Exception? failed = null;
        var moving = new Thread(() =>
        {
            try
            {
                finger();
            }
            catch (Exception exception)
            {
                failed = exception;
            }
        });
        moving.Start();
        while (moving.IsAlive)
            meanwhile();

        moving.Join();
        if (failed is not null)
            throw new InvalidOperationException("The finger's moves failed.", failed);
    }

    /// <summary>Pictures of the window, one every 50 ms or as fast as they come, for that long.</summary>
    private static List<WindowPicture> Recorded(PlayerProcess player, TimeSpan time)
    {
        var frames = new List<WindowPicture>();
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed < time)
        {
            var next = frames.Count * Frame;
            if (watch.Elapsed < next)
                Thread.Sleep(next - watch.Elapsed);

            frames.Add(player.Picture());
        }

        return frames;
    }

    /// <summary>
    /// The stream near a column, found a little above the sauce as a narrow run of red, and followed up to where it leaves the
    /// bottle's mouth; its height from the sauce's level in the room's units. None where no stream shows.
    /// </summary>
    private static (int X, int Top, double Height)? StreamOf(WindowPicture picture, RoomView view, int near, double within = 0)
    {
        var ppu = view.PixelsPerUnit;
        var row = view.Pixel(0, SauceLevel + 0.25).Y;
        var reach = within > 0 ? within : 0.4 * ppu;
        var (from, to) = (Math.Max(4, near - (int)reach), Math.Min(picture.Width - 5, near + (int)reach));
        int? best = null;
        for (var x = from; x <= to; x++)
        {
            if (!IsSauce(picture[x, row]))
                continue;

            var end = x;
            while (end + 1 <= to && IsSauce(picture[end + 1, row]))
                end++;

            if (end - x < 0.25 * ppu && (best is null || Math.Abs((x + end) / 2 - near) < Math.Abs(best.Value - near)))
                best = (x + end) / 2;

            x = end;
        }

        if (best is not { } column)
            return null;

        var top = row;
        while (top > 0 && Enumerable.Range(-3, 7).Any(dx => IsSauce(picture[column + dx, top - 1])))
            top--;

        return (column, top, (view.Pixel(0, SauceLevel).Y - top) / ppu);
    }

    /// <summary>The pixels of sauce on the heap within half a unit of a column.</summary>
    private static int SauceAround(WindowPicture picture, RoomView view, int column)
    {
        var (top, bottom) = (view.Pixel(0, SauceLevel + 0.22).Y, view.Pixel(0, SauceLevel - 0.35).Y);
        var half = (int)(0.5 * view.PixelsPerUnit);
        var count = 0;
        for (var y = top; y < bottom; y++)
        {
            for (var x = column - half; x <= column + half; x++)
                count += IsSauce(picture[x, y]) ? 1 : 0;
        }

        return count;
    }

    /// <summary>
    /// The columns across the sauce on the heap that are clearly darker than the sauce a few pixels to either side of them, as
    /// where a line's end, a cap's edge or a thin dark line lies across the sauce; and how many columns hold sauce.
    /// </summary>
    private static (int Seams, int Columns, double Deepest) SeamsAcross(WindowPicture picture, RoomView view)
    {
        const int Aside = 4;
        const int Edge = 3;
        const double Darker = 5;
        var (top, bottom) = (view.Pixel(0, SauceLevel + 0.3).Y, view.Pixel(0, SauceLevel - 0.3).Y);
        var (left, right) = (view.Pixel(RiceLeft - 0.5, 0).X, view.Pixel(RiceRight + 0.5, 0).X);
        var reds = new double[right - left];
        for (var x = left; x < right; x++)
        {
            var column = Enumerable.Range(top, bottom - top).Where(y => IsSauce(picture[x, y])).Select(y => (int)picture[x, y].R).ToArray();
            reds[x - left] = column.Length > 4 * Edge ? column[Edge..^Edge].Average() : double.NaN;
        }

        var (seams, deepest) = (0, 0.0);
        for (var i = Aside; i < reds.Length - Aside; i++)
        {
            var dip = Math.Min(reds[i - Aside], reds[i + Aside]) - reds[i];
            seams += dip > Darker ? 1 : 0;
            deepest = dip > deepest ? dip : deepest;
        }

        return (seams, reds.Count(red => !double.IsNaN(red)), deepest);
    }

    /// <summary>The most red in one row between the sauce's top and the bottle's mouth, over the heap's width.</summary>
    private static int WidestAboveTheSauce(WindowPicture picture, RoomView view)
    {
        var (top, bottom) = (view.Pixel(0, SauceLevel + LowestPour - 0.04).Y, view.Pixel(0, SauceLevel + 0.24).Y);
        var (left, right) = (view.Pixel(RiceLeft - 0.5, 0).X, view.Pixel(RiceRight + 0.5, 0).X);
        var widest = 0;
        for (var y = top; y < bottom; y++)
        {
            var count = 0;
            for (var x = left; x < right; x++)
                count += IsSauce(picture[x, y]) ? 1 : 0;

            widest = Math.Max(widest, count);
        }

        return widest;
    }

    /// <summary>The leftmost and rightmost columns of an area in which sauce shows.</summary>
    private static (int From, int To) Ends(WindowPicture picture, (int Left, int Top, int Width, int Height) area)
    {
        var (from, to) = (int.MaxValue, int.MinValue);
        for (var x = area.Left; x < area.Left + area.Width; x++)
        {
            for (var y = area.Top; y < area.Top + area.Height; y++)
            {
                if (IsSauce(picture[x, y]))
                {
                    (from, to) = (Math.Min(from, x), Math.Max(to, x));
                    break;
                }
            }
        }

        return (from, to);
    }
}
