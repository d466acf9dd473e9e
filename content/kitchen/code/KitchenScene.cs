using CobaltMarten;
using Lumwick.Orvu.SimWorld;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform.UI;

namespace Kitchen;

/// <summary>
/// The interface over the room: the way home, the bear's wish, and the star for granting it. Once granted, the wish gives way
/// to his thanks.
/// </summary>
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
        string Words(string file) => resources.Load<TextAsset>("$" + file).Result?.Text.Trim() ?? "";
        var (wish, thanks) = (Words("wish.txt"), Words("thanks.txt"));

        // Once he has had his juice, the star stays lit, he thanks the child and wishes for it no more, also after a restart.
        var title = Find<Text>("wish");
        var star = Find<Image>("star");
        var thought = Find("thought");
        ShowGranted(QuestMan.CheckComplete(QuestGraph, Quest));
        var completion = QuestSignalHelper.BuildTopic(QuestSignalHelper.EVENT_COMPLETE, QuestGraph, Quest);
        SignalBus.Probe(completion, star.Node.GetDestroyable(), () => ShowGranted(true));

        void ShowGranted(bool granted)
        {
            star.Enabled = granted;
            thought.SetActive(!granted);
            Show(title, granted ? thanks : wish);
        }
    }

    private static SceneNode Find(string id) => TPKMObjectRegistry.GetByID(id)!;

    private static T Find<T>(string id) where T : Component => Find(id).GetComponent<T>()!;

    /// <summary>Puts the words on the banner; the release log keeps them, as what a child was told.</summary>
    private static void Show(Text title, string words)
    {
        if (words == title.Content)
            return;

        title.Content = words;
        EngineLog.KeptInRelease("The kitchen says: " + words);
    }
}
