/*
 * Checks the verification gate and two values read from the host with a fallback. A gate opens
 * with Show and ends with the host's VerifyCallbackNative, or at once if it cannot be shown. The
 * outcomes are gathered in _ran.
 */
namespace Lumwick.Orvu.Tests;

public sealed class ProductServiceTests : HostFixture
{
    private readonly List<string> _ran = [];

    [Fact]
    public void One_gate_is_open_at_a_time_and_its_action_may_open_the_next()
    {
        // "meanwhile" is cancelled because this gate is open. The first "1" passes it and its
        // action opens "next", which "yes" then cancels; the last "1" finds no gate and does
        // nothing.
        ParentVerification.Show(ParentVerification.Type.KidVerify, () => ShowGate("next"));
        ShowGate("meanwhile");

        ParentVerification.VerifyCallbackNative("1");
        ParentVerification.VerifyCallbackNative("yes");
        ParentVerification.VerifyCallbackNative("1");

        Assert.Equal(["meanwhile cancelled", "next cancelled"], _ran);
        Assert.Equal("""{"kind":4,"place":"0","showAdState":1}""", Native.Calls[0].Json);
    }

    [Fact]
    public void A_gate_that_the_host_cannot_show_is_cancelled()
    {
        Native.Fail("business/showVerify");

        ShowGate("gate");

        Assert.Equal(["gate cancelled"], _ran);
        // The gate must also count as closed, or it would block the next one.
        Assert.False(ParentVerification.IsVerifyShown);
    }

    /// <summary>
    /// Units are decimal: 1.5 TB is 1.5 × 1,000,000 MB. Wording that cannot be read falls back to
    /// the free size, here 3 &lt;&lt; 20 = 3,145,728 bytes, which gives 3.
    /// </summary>
    [Theory]
    [InlineData("64.00 GB", 64_000)]
    [InlineData("1.5 TB", 1_500_000)]
    [InlineData("2 TB", 2_000_000)]
    [InlineData("64G", 3)]
    [InlineData("many GB", 3)]
    public void The_storage_size_is_read_from_its_wording_or_else_is_the_free_size(string wording, long megabytes)
    {
        Native.Answer("base/getSDTotalSize", wording).Answer("util/getSDAvailableSizeByte", 3 << 20);

        Assert.Equal(megabytes, LegacyFunctions.GetSDTotalSizeInMB());
    }

    /// <summary>
    /// For welcome_re_state the host's answer is passed on, and an empty one becomes "2". For "ads"
    /// the answers "" and "3" both become "1", and "0" stays "0".
    /// </summary>
    [Theory]
    [InlineData("welcome_re_state", "", "2")]
    [InlineData("welcome_re_state", "3", "3")]
    [InlineData("ads", "", "1")]
    [InlineData("ads", "3", "1")]
    [InlineData("ads", "0", "0")]
    public void A_switch_is_on_unless_the_host_says_otherwise(string key, string answer, string value)
    {
        Native.Answer("base/getStringForKey", answer);

        Assert.Equal(value, LegacyFunctions.GetStringForKey(key));
    }

    private void ShowGate(string name) => ParentVerification.Show(
        ParentVerification.Type.ParentVerify, () => _ran.Add($"{name} passed"), () => _ran.Add($"{name} cancelled"));
}
