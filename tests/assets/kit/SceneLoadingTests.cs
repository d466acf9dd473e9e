/*
 * Checks scenes loaded through Manager: deferred activation, the release of added scenes and keys
 * that name no scene. After a release the tests step the host before they look at the result.
 */
namespace Lumwick.Orvu.Assets.Tests;

public sealed class SceneLoadingTests : AssetKitTest
{
    [Fact]
    public void A_scene_loaded_without_activation_stays_hidden_until_activated()
    {
        var barn = Host.Run(Manager.LoadSceneAsync(Barn, activateOnLoad: false));
        // The steps give the scene a chance to appear by itself; it must count as loaded and still
        // show no components.
        Host.Step(3);
        Assert.True(barn.IsLoaded);
        Assert.Empty(Scenes.FindComponents<SpriteRenderer>());

        Host.Run(barn.ActivateAsync());

        Assert.Equal(barn.Result, Scenes.Active);
        Assert.Single(Scenes.FindComponents<SpriteRenderer>());
    }

    [Fact]
    public void Releasing_an_added_scene_unloads_only_it_and_the_last_one_frees_their_assets()
    {
        var first = Manager.LoadScene(Barn, additive: true);
        var second = Manager.LoadScene(Barn, additive: true);
        var sprite = Scenes.FindComponents<SpriteRenderer>()[0].Sprite!;

        // Both copies of the scene use one sprite, so it has to live until the second is released.
        first.Dispose();
        Host.Step();
        Assert.Single(Scenes.FindComponents<SpriteRenderer>());
        Assert.False(sprite.IsDestroyed);

        second.Dispose();
        Host.Step();
        Assert.True(sprite.IsDestroyed);
    }

    /// <summary>
    /// Apple is a valid key but no scene, and fails just as an unknown key does; a blank key has a
    /// message of its own.
    /// </summary>
    [Theory]
    [InlineData(" ", "[LoadScene] Param assetName is null")]
    [InlineData("nowhere", "appId: farm, 加载错误： nowhere")]
    [InlineData(Apple, $"appId: farm, 加载错误： {Apple}")]
    public void A_key_that_names_no_scene_gives_a_handle_that_does_nothing(string key, string lastLine)
    {
        var scene = Manager.LoadScene(key);
        scene.Activate();
        scene.Dispose();

        Assert.False(scene.IsLoaded);
        Assert.EndsWith(lastLine, Host.Failures[^1].Message);
    }
}
