using CobaltMarten;
using Lumwick.Orvu.SimWorld;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform.UI;

namespace Kitchen;

/// <summary>The interface over the room: the way home, the bear's wish, and the star for granting it.</summary>
[SceneEntrance("kitchen")]
public sealed class KitchenScene : SScene
{
    private const string QuestGraph = "kitchen";
    private const string Quest = "juice-for-bear";

    protected override void OnAssemble()
    {
        Find<Button>("home").Clicked.AddListener(() => TPKMTunnel.Caster?.Send(MessageNames.Quit));

        // The "$" picks the file from the folder of the device's language.
        var resources = Res.GetManager(HotfixStartup.DomainName, appId: HotfixStartup.DomainName);
        Find<Text>("wish").Content = resources.Load<TextAsset>("$wish.txt").Result?.Text.Trim() ?? "";

        var star = Find<Image>("star");
        star.Enabled = QuestMan.CheckComplete(QuestGraph, Quest);
        var completion = QuestSignalHelper.BuildTopic(QuestSignalHelper.EVENT_COMPLETE, QuestGraph, Quest);
        SignalBus.Probe(completion, star.Node.GetDestroyable(), () => star.Enabled = true);
    }

    private static T Find<T>(string id) where T : Component => TPKMObjectRegistry.GetByID(id)!.GetComponent<T>()!;
}
