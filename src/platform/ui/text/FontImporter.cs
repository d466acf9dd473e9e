/*
 * Turns .ttf, .otf and .ttc assets into fonts through Font.Decode, which throws when the bytes
 * cannot be decoded.
 */
using Lumwick.Platform;
using Lumwick.Platform.UI;

[assembly: AssetImporter(typeof(FontImporter), typeof(Font), ".ttf", ".otf", ".ttc")]

namespace Lumwick.Platform.UI;

internal sealed class FontImporter : IAssetImporter
{
    public EngineObject Import(AssetFile file) => Font.Decode(file.Name, file.Bytes);
}
