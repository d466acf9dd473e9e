/*
 * Drives the bottle pouring game with simulated touches on a scene built in the constructor: a
 * bottle with a mouth node, an area behind it, a food slab and an inactive line template. Each
 * test presses on the bottle, drags it in world positions turned into screen points, then reads
 * the game's flags and its controller's lines and drops. Host.Advance between moves matters,
 * because pouring begins only once the tilt has had time to finish.
 */
namespace Lumwick.Orvu.Kits.Tests;

public sealed class SauceBottleTests : GestureTest
{
    /// <summary>
    /// The food is centred at y = -2 and scaled to 0.5 in height, so its top lies at -2 + 0.25 =
    /// -1.75, where landed drops must rest.
    /// </summary>
    private const float FoodTop = -1.75f;

    private readonly SceneNode _bottle;
    private readonly DragToDrawLine _game;

    public SauceBottleTests()
    {
        _bottle = Box("Bottle", new Vector3(-5, 1, 0));
        // The mouth is a child of the bottle, so it moves and turns with it.
        new SceneNode(DragToDrawLine.MouthName, _bottle.Transform).Transform.localPosition = new Vector3(0, 0.8f, 0);
        var area = Box("Area", new Vector3(0, 0, 5));
        // Six wide around x = 0, the area spans x from -3 to 3. The bottle's start at x = -5 is
        // therefore outside, and a drag to x = 0 is inside.
        area.Transform.localScale = new Vector3(6, 12, 1);
        var food = Box("pz-rice", new Vector3(0, -2, 0));
        food.Transform.localScale = new Vector3(8, 0.5f, 2);
        var template = new SceneNode("Sauce line");
        template.AddComponent<LineRenderer>();
        template.SetActive(false);

        _game = new SceneNode("Game").AddComponent<DragToDrawLine>();
        (_game._maincamera, _game.Saladbottle, _game.Area, _game.Linetemplate) = (Camera, _bottle, area, template);
        _game.BakeMeshContainer = new SceneNode("Baked").AddComponent<MeshRenderer>();
        Host.Step();
    }

    [Fact]
    public void Dragged_over_the_food_the_bottle_tilts_pours_drops_that_land_on_the_surface_and_bakes_them()
    {
        Assert.Equal(DragToDrawLine.FrameRate, Time.TargetFrameRate);
        Down(0, OnScreen(_bottle.Transform.position));
        Host.Advance(0.2);
        Assert.Equal(1.1f, _bottle.Transform.localScale.x, 3);
        for (var x = -5f; x <= 1; x += 0.1f)
        {
            MoveTo(0, OnScreen(new Vector3(x, 1, 0)));
        }

        Assert.True(_game.IsTilted && _game.CanDraw);
        Assert.Equal(150, _bottle.Transform.eulerAngles.z, 1);
        Assert.Equal(1, _bottle.Transform.position.y, 3);
        Host.Advance(1);
        var drops = _game.Controller.Animations.SelectMany(line => line.Points).ToList();
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(drops.Count > 20, $"{drops.Count} drops");
        Assert.All(drops, drop => Assert.Equal(FoodTop, drop.CurPositionWS.y, 3));

        Up(0);
        Host.Advance(0.5);
        Assert.False(_game.IsTilted);
        Assert.Equal(new Vector3(-5, 1, 0), Rounded(_bottle.Transform.position));
        Assert.Equal(1, _bottle.Transform.localScale.x, 3);

        _game.BakeMesh();
        Assert.True(_game.BakeMeshContainer!.SharedMesh!.VertexCount > 0);

        // Once the game is gone the app runs at its own rate again.
        _game.Node.DestroyNow();
        Assert.Equal(60, Time.TargetFrameRate);
    }

    /// <summary>
    /// Zero, negative and infinite drop times must all behave as an immediate landing.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.PositiveInfinity)]
    public void Drops_of_no_life_time_land_on_the_food_at_once_and_those_of_the_last_pour_too(float dropTime)
    {
        _game.DropTime = dropTime;
        Down(0, OnScreen(_bottle.Transform.position));
        for (var x = -5f; x <= 0; x += 0.1f)
        {
            MoveTo(0, OnScreen(new Vector3(x, 1, 0)));
        }

        Host.Advance(0.3);
        // This last move comes just before the release and only one frame follows, so drops it
        // pours have no time for a flight.
        MoveTo(0, OnScreen(new Vector3(0.5f, 1, 0)));
        Up(0);
        Host.Step();

        var drops = _game.Controller.Animations.SelectMany(line => line.Points).ToList();
        Assert.True(drops.Count > 10, $"{drops.Count} drops");
        Assert.All(drops, drop => Assert.Equal(FoodTop, drop.CurPositionWS.y, 3));
    }

    [Fact]
    public void Leaving_the_area_untilts_the_bottle_and_ends_the_line_and_the_next_pour_waits_for_the_next_tilt()
    {
        Down(0, OnScreen(_bottle.Transform.position));
        for (var x = -5f; x <= 0; x += 0.1f)
        {
            MoveTo(0, OnScreen(new Vector3(x, 1, 0)));
        }

        var lines = _game.Controller.TotalLines.Count;
        Assert.True(lines >= 1);
        // Back at x = -5 the finger is still down but outside the area, which alone must end the
        // line.
        MoveTo(0, OnScreen(new Vector3(-5, 1, 0)));
        Assert.False(_game.IsTilted);
        Assert.Null(_game.Controller.CurLineRenderer);

        // The two moves follow with no wait for the new tilt, so the line count must stay as it
        // was.
        MoveTo(0, OnScreen(new Vector3(0, 1, 0)));
        MoveTo(0, OnScreen(new Vector3(0.2f, 1, 0)));
        Assert.Equal(lines, _game.Controller.TotalLines.Count);
        Up(0);
    }

    [Fact]
    public void Released_before_its_tilt_has_finished_the_bottle_rests_and_pours_only_once_the_next_tilt_has_finished()
    {
        Down(0, OnScreen(_bottle.Transform.position));
        MoveTo(0, OnScreen(new Vector3(0, 1, 0)));
        Assert.True(_game.IsTilted && !_game.CanDraw);
        Up(0);
        // Waiting past the tilt's length shows that the interrupted tilt doesn't allow drawing
        // later.
        Host.Advance(0.5);
        Assert.False(_game.CanDraw);
        // An angle just below zero can read as nearly 360, so the shortest difference is compared:
        // 359.99 counts as -0.01.
        Assert.Equal(0, Scalar.DeltaAngle(_bottle.Transform.eulerAngles.z, 0), 1);

        Down(0, OnScreen(_bottle.Transform.position));
        MoveTo(0, OnScreen(new Vector3(0, 1, 0)));
        MoveTo(0, OnScreen(new Vector3(0.2f, 1, 0)));
        Assert.Empty(_game.Controller.TotalLines);
        Host.Advance(0.3);
        // The wait alone draws nothing here; this move after it lays the first line.
        MoveTo(0, OnScreen(new Vector3(0.4f, 1, 0)));
        Assert.True(_game.CanDraw);
        Assert.Single(_game.Controller.TotalLines);
        Up(0);
    }

    /// <summary>
    /// Rounds to two decimals so that an exact vector comparison tolerates small float errors, as
    /// -4.998 becomes -5.
    /// </summary>
    private static Vector3 Rounded(Vector3 value) =>
        new(MathF.Round(value.x, 2), MathF.Round(value.y, 2), MathF.Round(value.z, 2));
}
