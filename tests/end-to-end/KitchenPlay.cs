namespace Orvu.EndToEnd.Tests;

/// <summary>
/// A child's juice for the bear, in the kitchen's window: two fruits from the basket into the blender, a blend, the cup onto
/// its saucer and then to the bear, until the quest's star lights. Places are those of a 1280 x 720 window, moved to where the
/// window at hand shows the same things.
/// </summary>
internal sealed class KitchenPlay(PlayerProcess player, KitchenView? window = null)
{
    private readonly KitchenView _view = window ?? KitchenView.Wide;

    public static readonly (byte, byte, byte) BearFur = (224, 165, 105);
    public static readonly (byte, byte, byte) Juice = (255, 146, 74);
    public static readonly (byte, byte, byte) LitStar = (255, 201, 74);
    public static readonly (byte, byte, byte) DimStar = (239, 228, 207);

    // What the log says as a fruit is taken from the basket.
    private const string NewFruit = "building entity: fruit";

    private static readonly (int X, int Y) Basket = (107, 387);
    private static readonly (int X, int Y) BlenderJar = (443, 319);

    // Beside the fruit in the jar, which may be orange too.
    private static readonly (int X, int Y) JuiceInTheJar = (484, 339);
    private static readonly (int X, int Y) BlenderButton = (443, 436);
    private static readonly (int X, int Y) CupStart = (608, 434);
    private static readonly (int X, int Y) Saucer = (539, 450);
    private static readonly (int X, int Y) CupOnSaucer = (520, 430);
    private static readonly (int X, int Y) Bear = (844, 387);

    // The words on the banner along the top of a 1280 x 720 window; the interface grows and shrinks with the window's narrower
    // side.
    private static readonly (int Left, int Top, int Width, int Height) TitleOnTheWide = (434, 20, 360, 60);

    public (int X, int Y) Star => OnTheInterface((821, 51), fromTheMiddle: true);

    public (int X, int Y) ThoughtOfJuice => At((694, 300));

    public (int X, int Y) HomeButton => OnTheInterface((61, 58), fromTheMiddle: false);

    /// <summary>The words on the banner, beside its star: left, top, width and height.</summary>
    public (int Left, int Top, int Width, int Height) Title
    {
        get
        {
            var (left, top, width, height) = TitleOnTheWide;
            var (fromX, fromY) = OnTheInterface((left, top), fromTheMiddle: true);
            var (toX, toY) = OnTheInterface((left + width, top + height), fromTheMiddle: true);
            return (fromX, fromY, toX - fromX, toY - fromY);
        }
    }

    /// <summary>The blender's jar, in which the fruits whirl as it blends: left, top, width and height.</summary>
    public (int Left, int Top, int Width, int Height) TheJar => Area((388, 252), (500, 376));

    /// <summary>Where the cup stands before it is moved: left, top, width and height.</summary>
    public (int Left, int Top, int Width, int Height) WhereTheCupStarts => Area((583, 407), (583 + 56, 407 + 67));

    /// <summary>Waits for the kitchen to show its quest's star, still dim.</summary>
    public void WaitForTheQuest() => player.WaitToShow("the quest's star", Star.X, Star.Y, DimStar);

    /// <summary>Where the blender's thought of the cup on its saucer shows: left, top, width and height.</summary>
    public (int Left, int Top, int Width, int Height) ThoughtOfTheCup => Area((335, 180), (420, 245));

    public (int X, int Y) Cup => At(CupStart);

    public void MakeJuiceForTheBear()
    {
        Blend();
        PutTheCupOnItsSaucer();
        GiveTheCupToTheBear();
    }

    /// <summary>Two fruits from the basket into the blender, and a tap on its button until the juice shows in the jar.</summary>
    public void Blend()
    {
        PutTwoFruitsIn();
        SwitchOn();
    }

    public void PutTwoFruitsIn()
    {
        var (jar, fruits) = (At(BlenderJar), player.Count(NewFruit));
        for (var fruit = 1; fruit <= 2; fruit++)
        {
            TakeAFruitTo(jar.X, jar.Y + (int)(12 * _view.Scale));
            player.WaitForLog(NewFruit, fruits + fruit);
        }
    }

    /// <summary>A tap on the blender's button until the juice shows in the jar.</summary>
    public void SwitchOn()
    {
        var juice = At(JuiceInTheJar);
        player.Repeat(TapTheBlender, "the blender", juice.X, juice.Y, Juice);
    }

    public void TapTheBlender()
    {
        var button = At(BlenderButton);
        player.Tap(button.X, button.Y);
    }

    /// <summary>A fruit from the basket into the bear's paws, which he eats.</summary>
    public void GiveAFruitToTheBear()
    {
        var (bear, fruits) = (At(Bear), player.Count(NewFruit));
        TakeAFruitTo(bear.X, bear.Y);
        player.WaitForLog(NewFruit, fruits + 1);
    }

    public void PutTheCupOnItsSaucer()
    {
        var (cup, saucer, cupOnSaucer) = (At(CupStart), At(Saucer), At(CupOnSaucer));
        player.Repeat(() => player.Drag(cup.X, cup.Y, saucer.X, saucer.Y), "the cup", cupOnSaucer.X, cupOnSaucer.Y, Juice);
    }

    public void GiveTheCupToTheBear()
    {
        var (cupOnSaucer, bear) = (At(CupOnSaucer), At(Bear));
        player.Repeat(() => player.Drag(cupOnSaucer.X, cupOnSaucer.Y, bear.X, bear.Y), "the quest's star", Star.X, Star.Y, LitStar);
    }

    private void TakeAFruitTo(int x, int y)
    {
        var basket = At(Basket);
        player.Drag(basket.X, basket.Y, x, y);
    }

    private (int X, int Y) At((int X, int Y) place) => _view.ShowAsWide(place);

    /// <summary>Where the window shows the area between two corners of a 1280 x 720 one: left, top, width and height.</summary>
    private (int Left, int Top, int Width, int Height) Area((int X, int Y) topLeft, (int X, int Y) bottomRight)
    {
        var (left, top) = At(topLeft);
        var (right, bottom) = At(bottomRight);
        return (left, top, right - left, bottom - top);
    }

    /// <summary>Where the window shows a point of the interface that hangs from the middle of its top, or from its top left.</summary>
    private (int X, int Y) OnTheInterface((int X, int Y) place, bool fromTheMiddle)
    {
        var (wide, window) = (KitchenView.Wide, _view);
        var scale = Math.Min(window.Width / (double)wide.Width, window.Height / (double)wide.Height);
        var across = fromTheMiddle ? window.Width / 2.0 + (place.X - wide.Width / 2.0) * scale : place.X * scale;
        return ((int)Math.Round(across), (int)Math.Round(place.Y * scale));
    }
}
