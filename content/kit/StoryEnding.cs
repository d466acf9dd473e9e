using Lumwick.Platform.UI;

namespace ScriptRuntime.Kelpmoor;

/// <summary>
/// The end of a story, over its last picture: words that say so, a button home and one that plays the story again from its
/// first clip. It stays until the child picks one.
/// </summary>
public sealed class StoryEnding : SceneBehaviour
{
    public Text? words;

    /// <summary>The words on a Chinese device; elsewhere those of the text stay.</summary>
    public string chinese = "";

    public Button? home;
    public Button? again;

    /// <summary>The story's scene, which playing again loads afresh.</summary>
    public string scene = "";

    private Action? _leave;
    private bool _chosen;

    /// <summary>Shows the ending; a tap on its home button, or the back key, then leaves as given.</summary>
    public void Show(Action leave)
    {
        if (_leave is not null)
            return;

        _leave = leave;
        home?.Clicked.AddListener(() => Choose(_leave));
        again?.Clicked.AddListener(() => Choose(() => Scene.DirectSwitch(scene, Scene.LoadFrom.AssetBundle)));
        if (words is not null)
        {
            if (Sys.Info.Language == "zh" && chinese.Length > 0)
                words.Content = chinese;

            StoryWords.Tell(words.Content);
        }

        Node.SetActive(true);
    }

    /// <summary>The first choice counts: a second tap while the story leaves or starts again finds nothing to do.</summary>
    private void Choose(Action choice)
    {
        if (_chosen)
            return;

        _chosen = true;
        choice();
    }
}
