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

        // Once he has had his juice, the star stays lit and he wishes for it no more, also after a restart.
        var star = Find<Image>("star");
        var thought = Find("thought");
        ShowGranted(QuestMan.CheckComplete(QuestGraph, Quest));
        var completion = QuestSignalHelper.BuildTopic(QuestSignalHelper.EVENT_COMPLETE, QuestGraph, Quest);
        SignalBus.Probe(completion, star.Node.GetDestroyable(), () => ShowGranted(true));

        void ShowGranted(bool granted)
        {
            star.Enabled = granted;
            thought.SetActive(!granted);
        }
    }

    private static SceneNode Find(string id) => TPKMObjectRegistry.GetByID(id)!;

    private static T Find<T>(string id) where T : Component => Find(id).GetComponent<T>()!;
}
