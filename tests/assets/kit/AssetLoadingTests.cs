/*
 * Checks how long a loaded asset lives and what a caller gets when loading fails. Loads go through
 * Manager, which shares one handle among loads of the same address and type. A handle ends by
 * Dispose, an unload or a tear-down, and under OnSceneChange also by a scene switch. A bad key or
 * bundle gives a handle with IsLoaded false, whereas cancellation and a disposed manager throw.
 */
using static JQV.Res.ReleasePolicy;

namespace Lumwick.Orvu.Assets.Tests;

public sealed class AssetLoadingTests : AssetKitTest
{
    [Fact]
    public void A_texture_loaded_twice_is_one_handle_and_one_release_frees_it()
    {
        var first = Manager.Load<Texture2D>(Apple);
        var texture = first.Result!;

        Assert.Same(first, Host.Run(LoadApple()));
        Assert.Equal(new Color(1, 0, 0), texture.GetPixel(2, 2));
        Assert.Equal($"farm-{Apple}-{typeof(Texture2D).FullName}", first.AssetName);

        // Two loads need just one Dispose, since the handle does not count its callers; reading
        // Result afterwards gives null and logs the failure checked below.
        first.Dispose();
        Assert.True(texture.IsDestroyed);
        Assert.Null(first.Result);
        Assert.Contains($"调用无效的资源: {first.AssetName}", Assert.Single(Host.Failures).Message);
    }

    /// <summary>
    /// Manual wins in either order: a-b is loaded first as a follower and then as Manual, the
    /// texture the other way round, and both outlive the switch.
    /// </summary>
    [Fact]
    public void A_scene_switch_ends_what_follows_the_scene_and_spares_what_was_ever_manual()
    {
        var follower = Manager.Load<TextAsset>("a");
        var widened = Manager.Load<TextAsset>("a-b");
        Manager.Load<TextAsset>("a-b", Manual);
        var manual = Manager.Load<Texture2D>(Apple, Manual);
        Manager.Load<Texture2D>(Apple, OnSceneChange);

        Manager.LoadScene(TestSubApp.EntryScene);

        Assert.Equal((false, true, true), (follower.IsLoaded, widened.IsLoaded, manual.IsLoaded));
        Assert.True(manual.Result.IsAlive());
    }

    [Fact]
    public void Overlapping_loads_share_one_live_handle_and_leak_nothing()
    {
        // One Manual load among three overlapping ones keeps the shared handle through the switch.
        // A single Dispose must still free the texture, which shows that the other loads hold no
        // reference.
        var loads = Host.Run(Task.WhenAll(LoadApple(Manual), LoadApple(), LoadApple()));
        Manager.LoadScene(TestSubApp.EntryScene);

        var handle = Assert.Single(loads.Distinct());
        var texture = handle.Result!;
        Assert.False(texture.IsDestroyed);
        handle.Dispose();
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void A_load_that_a_scene_switch_overtakes_gives_an_error_handle()
    {
        var load = LoadApple();
        // The switch comes while the load is pending and removes its record, so the finished load
        // finds none and releases its asset.
        Manager.LoadScene(TestSubApp.EntryScene);

        var handle = Host.Run(load);
        Assert.False(handle.IsLoaded);
        Assert.Equal($"[LoadAssetAsync] 异步记录中未找到，直接释放： {handle.AssetName}", handle.Exception!.Message);
    }

    [Fact]
    public void A_manual_load_in_flight_survives_a_scene_switch_although_a_following_one_overlaps_it()
    {
        var loads = Task.WhenAll(LoadApple(Manual), LoadApple());
        Manager.LoadScene(TestSubApp.EntryScene);

        Assert.True(Host.Run(loads)[0].Result.IsAlive());
    }

    [Fact]
    public void A_cancelled_load_keeps_nothing()
    {
        using var source = new CancellationTokenSource();
        var load = Manager.LoadAsync<Texture2D>(Apple, source.Token);
        source.Cancel();
        Assert.Throws<TaskCanceledException>(() => Host.Run(load));

        // If the cancelled load still held a reference, this one Dispose would leave the texture
        // alive.
        var later = Manager.Load<Texture2D>(Apple);
        var texture = later.Result!;
        later.Dispose();
        Assert.True(texture.IsDestroyed);
    }

    [Fact]
    public void A_dead_handle_does_not_unload_a_newer_load_of_its_key()
    {
        var old = Manager.Load<TextAsset>("a");
        old.Dispose();
        var newer = Manager.Load<TextAsset>("a");

        old.Dispose();
        Manager.Unload(old);

        Assert.Equal("short", newer.Result!.Text);
    }

    /// <summary>
    /// The key a is a prefix of a-b, so matching by prefix would end longer as well; Apple is
    /// loaded as two types and loses both.
    /// </summary>
    [Fact]
    public void Unloading_by_key_takes_every_type_of_exactly_that_address()
    {
        var longer = Manager.Load<TextAsset>("a-b");
        Res.IRes<EngineObject>[] gone =
            [Manager.Load<TextAsset>("a"), Manager.Load<Sprite>(Apple), Manager.Load<Texture2D>(Apple)];

        Manager.Unload("a");
        Manager.Unload(Apple);

        Assert.DoesNotContain(gone, handle => handle.IsLoaded);
        Assert.True(longer.IsLoaded);
    }

    [Fact]
    public void Managers_unload_only_their_own_and_a_disposed_one_cancels()
    {
        var own = Manager.Load<Texture2D>(Apple, Manual);
        var other = Res.GetManager("other");
        Assert.Same(own.Result, other.Load<Texture2D>(Apple, Manual).Result);

        // Both managers share one texture, so disposing of the other must give up its own claim
        // and no more.
        Res.DisposeManager(other);

        Assert.True(own.Result.IsAlive());
        Assert.Throws<AssetKitDestoryedException>(() => other.Load<Texture2D>(Apple));
        Manager.UnloadAll(Manual);
        Assert.False(own.IsLoaded);
    }

    [Fact]
    public void What_a_tear_down_released_is_forgotten_and_loaded_anew()
    {
        var before = Manager.Load<TextAsset>("a", Manual);
        ContentLoader.TearDown();

        Assert.Equal((false, false), (before.IsLoaded, Manager.HasAsset<TextAsset>("a")));
        // The tear-down also dropped the catalog, so it is added back before the key is loaded
        // again.
        Catalogs.Add(CatalogFile.Read(PackedPath("catalog.json")));
        Assert.Equal("short", Manager.Load<TextAsset>("a").Result!.Text);
    }

    /// <summary>
    /// The address is listed as Sprite and as Texture2D; the base type Texture is not listed, yet a
    /// load by it succeeds.
    /// </summary>
    [Fact]
    public void Presence_goes_by_exact_type()
    {
        Assert.True(Manager.HasAsset<Sprite>(Apple));
        Assert.True(Host.Run(Manager.HasAssetAsync<Texture2D>(Apple)));
        Assert.False(Manager.HasAsset<Texture>(Apple));
        Assert.True(Manager.Load<Texture>(Apple).IsLoaded);
    }

    /// <summary>
    /// The order of the loads matters. yes.txt exists in French, so no fallback is needed and the
    /// candidates stay fr, en, de. bye.txt exists in German alone, which settles the fallback on
    /// de; hello.txt then gives Hallo, although English has it too and comes earlier in the list.
    /// </summary>
    [Fact]
    public void A_language_key_takes_the_device_language_then_settles_on_one_fallback()
    {
        Assert.Equal("Oui", Manager.Load<TextAsset>("$yes.txt").Result!.Text);
        var kit = ((AssetKitResManager)Manager).Raw!;
        Assert.Equal(["fr_yes.txt", "en_yes.txt", "de_yes.txt"], kit.BuildAddressNames("$yes.txt"));
        Assert.Equal("Tschüss", Manager.Load<TextAsset>("$bye.txt").Result!.Text);
        Assert.Equal("Hallo", Manager.Load<TextAsset>("$hello.txt").Result!.Text);
        Assert.Empty(Reports);
    }

    [Fact]
    public void A_language_that_is_not_installed_falls_back()
    {
        Directory.Delete(PackedPath("res#lang_fr"), recursive: true);

        Assert.Equal("Yes", Host.Run(Manager.LoadAsync<TextAsset>("$yes.txt", default)).Result!.Text);
        Assert.Empty(Reports);
    }

    /// <summary>
    /// An unknown key carries no exception, text asked for as a texture fails the cast, and a
    /// static file cannot be loaded as an asset.
    /// </summary>
    [Theory]
    [InlineData("nothing.svg", "[LoadAsset] 无效的Key", null)]
    [InlineData("a", "[LoadAsset] 加载a失败", nameof(InvalidCastException))]
    [InlineData("static/map.bin", "[LoadAsset] 加载static/map.bin失败", nameof(InvalidOperationException))]
    public void A_wrong_key_gives_an_error_handle_and_a_report(string key, string message, string? exception)
    {
        var handle = Manager.Load<Texture2D>(key);

        Assert.Equal((false, key, exception), (handle.IsLoaded, handle.AssetName, handle.Exception?.GetType().Name));
        Assert.Equal(("asset", message, exception), (Reports[0]["type"], Reports[0]["msg"], Reports[0].GetValueOrDefault("ex")));
    }

    [Fact]
    public void A_cut_bundle_gives_error_handles_and_reports()
    {
        Cut("res/default.bundle");

        Assert.IsType<InvalidDataException>(Host.Run(LoadApple()).Exception!.InnerException);
        Assert.False(Manager.LoadScene(Barn).IsLoaded);
        Assert.Equal([$"[LoadAssetAsync] 加载{Apple}失败", $"[LoadScene] 加载{Barn}失败"], Reports.Select(report => report["msg"]));
    }

    private Task<Res.IRes<Texture2D>> LoadApple(Res.ReleasePolicy policy = OnSceneChange) =>
        Manager.LoadAsync<Texture2D>(Apple, default, policy);
}
