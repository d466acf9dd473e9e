using Lumwick.Platform.UI;

namespace ScriptRuntime.Kelpmoor;

/// <summary>Gives the text of its node its Chinese words on a Chinese device; the English ones are the text's own.</summary>
public sealed class SaidInChinese : SceneBehaviour
{
    public string chinese = "";

    protected override void OnStart()
    {
        if (Sys.Info.Language == "zh" && chinese.Length > 0 && Node.GetComponent<Text>() is { } text)
            text.Content = chinese;
    }
}
