using Lumwick.Orvu.SimWorld;
using Lumwick.Platform;
using Orvu.Testing;

namespace Orvu.Kitchen.Tests;

/// <summary>
/// A fruit that the full blender cannot take goes back to where it was picked up, to the basket or to the table, and never
/// onto or about the blender; and a kitchen saved with a pile of fruit on and about its blender, as a full blender that threw
/// fruit out once left it, opens tidy, its blender answering a tap.
/// </summary>
public sealed class FullBlenderTests
{
    [Fact]
    public void A_fruit_dropped_on_the_full_blender_goes_back_to_the_basket_or_the_table_it_came_from()
    {
        using var app = new KitchenApp();
        app.Enter();
        var blender = Blender();
        var jar = blender.Transform.TransformPoint(new Vector3(0, 2.3f, -0.2f));
        app.CarryFruit(jar);
        app.CarryFruit(jar);
        var inside = Fruits().Where(fruit => fruit.GetParentId() == blender.InstanceId).ToList();
        Assert.Equal(2, inside.Count);

        // From the basket, again and again onto the jar, the lid and the side: each goes back into the basket, and the basket
        // gives the same one again, so nothing piles up.
        Vector3[] drops = [jar, blender.Transform.TransformPoint(new Vector3(0, 3.9f, -0.2f)), blender.Transform.TransformPoint(new Vector3(1.2f, 1.2f, -0.2f))];
        for (var drop = 0; drop < 12; drop++)
        {
            app.CarryFruit(drops[drop % drops.Length]);
            Assert.Equal(inside, Fruits().Where(fruit => fruit.GetParentId() == blender.InstanceId));
            var loose = Fruits().Where(fruit => fruit.GetParentId() == 0).ToList();
            Assert.True(loose.Count <= 1, $"After {drop + 1} drops on the full blender, {loose.Count} fruits lie loose.");
            foreach (var fruit in loose)
                Assert.True(Vector3.Distance(fruit.Transform.position, KitchenApp.Basket) < 1.5f, $"A turned-away fruit lies at {fruit.Transform.position}.");
        }

        // Turned away in visit after visit, no more than one fruit waits by the basket when the kitchen opens again.
        for (var visit = 0; visit < 2; visit++)
        {
            app.Leave();
            app.Enter();
            app.CarryFruit(jar);
            var waiting = Fruits().Count(fruit => fruit.GetParentId() == 0);
            Assert.True(waiting <= 1, $"After {visit + 1} more visits, {waiting} fruits lie loose by the basket.");
        }

        // From the table, it goes back to its place there.
        app.CarryFruit(KitchenApp.Table);
        var onTheTable = Fruits().Single(fruit => fruit.GetParentId() == 0 && fruit.Transform.position.x > -2);
        var place = onTheTable.Transform.position;
        app.Carry(place + new Vector3(0, 0.4f, 0), jar);
        Assert.Equal(0u, onTheTable.GetParentId());
        Assert.True(Vector3.Distance(place, onTheTable.Transform.position) < 0.05f, $"The fruit from {place} came back to {onTheTable.Transform.position}.");
    }

    [Fact]
    public void A_kitchen_saved_with_a_pile_of_fruit_on_and_about_its_blender_opens_tidy_and_the_blender_answers_a_tap()
    {
        using var app = new KitchenApp();
        app.Enter();
        var blender = Blender().Transform;
        var button = blender.TransformPoint(new Vector3(0, 0.6f, -0.2f));

        // Where a full blender's throws left fruit: in front of its button, in a column beside it, in a tower on its lid, and
        // on the floor under the window's bottom edge. One more rests on the table, where a child put it; the column's foot
        // stands on the counter clear of the blender, as one that a child put there, and stays too.
        Vector3[] pile =
        [
            blender.TransformPoint(new Vector3(0, 0.1f, -0.5f)), blender.TransformPoint(new Vector3(-2.4f, 0, -0.2f)),
            blender.TransformPoint(new Vector3(-2.4f, 1, -0.2f)), blender.TransformPoint(new Vector3(-2.4f, 2, -0.2f)),
            blender.TransformPoint(new Vector3(0.2f, 4.2f, 0)), blender.TransformPoint(new Vector3(0.2f, 5.2f, 0)),
            blender.TransformPoint(new Vector3(0.2f, 6.2f, 0)), new(-7, 0, -9),
        ];
        foreach (var _ in pile)
            app.CarryFruit(KitchenApp.Table + Vector3.Right * 2);

        app.CarryFruit(KitchenApp.Table);
        var fruits = Fruits();
        var kept = fruits.Single(fruit => Math.Abs(fruit.Transform.position.x - KitchenApp.Table.x) < 0.05f);
        var keptAt = kept.Transform.position;
        foreach (var (fruit, place) in fruits.Where(fruit => fruit != kept).Zip(pile))
        {
            fruit.Transform.position = place;
            fruit.SaveTransform();
        }

        app.Leave();
        app.Enter();
        var left = Fruits().Select(fruit => fruit.Transform.position).OrderByDescending(place => place.x).ToList();
        var at = string.Join(", ", left);
        Assert.True(left.Count == 2, $"The kitchen opens with fruits at {at}.");
        Assert.True(Vector3.Distance(keptAt, left[0]) < 0.05f, $"The table's fruit from {keptAt} is at {left[0]}.");
        Assert.True(Vector3.Distance(pile[1], left[1]) < 0.05f, $"The column's foot from {pile[1]} is at {left[1]}.");

        // The empty blender thinks of a fruit when its button is pressed.
        var want = Blender().Transform.Find("Want")!;
        app.Press(button);
        app.Engine.Advance(0.5f);
        Assert.True(want.localScale.x > 0.9f, $"The blender's wish is at {want.localScale} after a tap.");
        app.Release();
    }

    /// <summary>
    /// Fruit that a child put down on the counter beside the blender, a little way off and snug against it, is where the child
    /// left it when the kitchen opens again: only fruit on, in front of or over the blender goes back to the basket.
    /// </summary>
    [Fact]
    public void Fruit_put_on_the_counter_beside_the_blender_stays_there_from_visit_to_visit()
    {
        using var app = new KitchenApp();
        app.Enter();
        var blender = Blender().Transform;
        Vector3[] beside = [blender.TransformPoint(new Vector3(-2.6f, 0.4f, -0.6f)), blender.TransformPoint(new Vector3(-1.6f, 0.4f, -1.4f))];
        foreach (var place in beside)
            app.CarryFruit(place);

        var put = Fruits().Where(fruit => fruit.GetParentId() == 0).Select(fruit => fruit.Transform.position).OrderBy(at => at.x).ToList();
        Assert.Equal(beside.Length, put.Count);
        Assert.All(put, at => Assert.Equal(blender.position.y, at.y, tolerance: 0.1f));

        app.Leave();
        app.Enter();
        var left = Fruits().Where(fruit => fruit.GetParentId() == 0).Select(fruit => fruit.Transform.position).OrderBy(at => at.x).ToList();
        Assert.True(left.Count == put.Count, $"Fruit put at {string.Join(", ", put)} came back at {string.Join(", ", left)}.");
        foreach (var (before, after) in put.Zip(left))
            Assert.True(Vector3.Distance(before, after) < 0.05f, $"The fruit put at {before} came back at {after}.");
    }

    private static SWEntity Blender() => Scenes.FindComponents<SWEntity>().Single(entity => entity.EntityId == "blender");

    private static List<SWEntity> Fruits() => [.. Scenes.FindComponents<SWEntity>().Where(entity => entity.EntityId == "fruit")];
}
