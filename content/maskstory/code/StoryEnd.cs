using Story;
using StoryPlus;

namespace MaskStorySample;

/// <summary>
/// The story's answer to its end: the medal stays, under an ending that leads home or plays the story again, where the stock
/// answer would leave at once. The story counts as seen to its end as the ending shows; home then leaves as the stock answer
/// does.
/// </summary>
public sealed class StoryEnd : MaskStoryEventDealOne
{
    public override void StoryCompleted()
    {
        StoryModel.Data.BoolValue[MaskStoryManager.SubAppID + CompletedSuffix] = true;
        Save.Provider.Save();
        MaskUIStoryManager.Ins.Transform.Find("Ending")!.Node.GetComponent<StoryEnding>()!.Show(base.StoryCompleted);
    }
}
