/*
 * Checks how OrvuLibrarySettings finds the group of an asset and the archive of a group, in play
 * and from the source folder.
 */
using Lumwick.Orvu.SimWorld;

namespace App.Main.Tests;

public class LibrarySettingsTests
{
    private const string Base = OrvuLibrarySettings.ASSET_BASE_PATH;

    /// <summary>
    /// An asset inside a .seg folder belongs to that folder, another to its top folder, and one in
    /// no folder to _Default. Birds.seg itself still belongs to Forest.
    /// </summary>
    [Theory]
    [InlineData("Loose", "_Default", "_com/simworld/lib.swmpa", "_Default/_Com/SimWorld/lib.swmpa")]
    [InlineData("Forest/Tiles/A", "Forest", "$_com/simworld/lib.swmpa", "Forest/_Com/SimWorld/lib.swmpa")]
    [InlineData("Forest/Birds.seg", "Forest", "$_com/simworld/lib.swmpa", "Forest/_Com/SimWorld/lib.swmpa")]
    [InlineData(
        "Forest/Birds.seg/Nest", "Forest/Birds.seg", "$birds.seg/simworld/lib.swmpa", "Forest/Birds.seg/SimWorld/lib.swmpa")]
    public void An_asset_leads_to_its_groups_archive(string asset, string group, string address, string source)
    {
        // The stub returns its key unchanged, so the address checked is the key asked for.
        var settings = new OrvuLibrarySettings
        {
            ResourceManager = Stub.Of<Res.IResourceManager>(new { GetStaticAssetPath = (Func<string, string>)(key => key) }),
        };

        Assert.Equal(group, settings.ExtractGroupId(Base + asset));
        Assert.Equal(group, settings.GetGroupId($"{group}#id#nested"));
        Assert.Equal(address, settings.GetGroupFileName(group, isPlaying: true, ""));
        Assert.Equal(Base + source, settings.GetGroupFileName(group, isPlaying: false, ""));
    }
}
