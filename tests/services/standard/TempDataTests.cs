/*
 * Checks that the store tells values apart by type, gives up a one-time value on its first read,
 * and clears by a predicate over keys.
 */
namespace JQV.Tests;

public sealed class TempDataTests : ServicesFixture
{
    [Fact]
    public void A_value_reads_only_as_its_own_type_and_any_read_uses_up_a_one_time_value()
    {
        TempData.SetFloat("kept", 1.5f);
        TempData.SetFloat("once", 1.5f, oneTimeUse: true);
        TempData.SetString("none", null);

        Assert.True(TempData.Has("once"));
        // Reading a float as an int gives the default 7, yet that read already consumes "once", so
        // the float read after it gives 0.
        Assert.Equal((7, 7), (TempData.GetInt("kept", 7), TempData.GetInt("once", 7)));
        Assert.Equal((1.5f, 0f), (TempData.GetFloat("kept"), TempData.GetFloat("once")));
        Assert.Equal((null, 7), (TempData.GetString("none", "default"), TempData.GetInt("none", 7)));

        TempData.Clear(key => key == "kept");
        Assert.Equal((false, true), (TempData.Has("kept"), TempData.Has("none")));
    }
}
