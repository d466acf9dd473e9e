using Lumwick.Orvu.SimWorld;
using Lumwick.Platform;
using Orvu.Testing;

namespace Orvu.Kitchen.Tests;

public sealed class PlayTests
{
    [Fact]
    public void The_basket_gives_a_fruit_for_every_drag_and_each_rests_on_the_table_where_it_was_let_go()
    {
        using var app = new KitchenApp();
        app.Enter();
        Vector3[] places = [KitchenApp.Table, KitchenApp.Table + Vector3.Right];
        app.Press(KitchenApp.Basket);
        app.MoveTo(places[0]);
        Assert.True(KitchenApp.IsCarrying);
        app.Release();
        Assert.False(KitchenApp.IsCarrying);
        foreach (var place in places[1..])
            app.CarryFruit(place);

        var fruits = Scenes.FindComponents<SWEntity>().Where(entity => entity.EntityId == "fruit").ToList();
        Assert.Equal(places.Length, fruits.Count);
        foreach (var (place, fruit) in places.Zip(fruits))
        {
            Assert.Equal(place.x, fruit.Transform.position.x, tolerance: 0.01f);
            Assert.Equal(KitchenApp.TableTop, fruit.Transform.position.y, tolerance: 0.02f);
        }
    }
}
