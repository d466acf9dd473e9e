/*
 * Imports .wav, .ogg and .mp3 assets as clips; the bytes decide the encoding, not the extension.
 */
using Lumwick.Platform;

[assembly: AssetImporter(typeof(AudioClipImporter), typeof(AudioClip), ".wav", ".ogg", ".mp3")]

namespace Lumwick.Platform;

internal sealed class AudioClipImporter : IAssetImporter
{
    public EngineObject Import(AssetFile file) => AudioClip.Decode(file.Name, file.Bytes);
}
