using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>The hub: the way home, and a button into each kit's room.</summary>
[SceneEntrance("playroom")]
public sealed class PlayroomScene : SScene
{
    protected override void OnAssemble() =>
        TPKMObjectRegistry.GetByID("home")!.GetComponent<Button>()!.Clicked.AddListener(() => TPKMTunnel.Caster?.Send(MessageNames.Quit));
}
