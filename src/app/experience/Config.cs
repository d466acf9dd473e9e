namespace App.Main.UEToolkit;

/// <summary>The questionnaire of a session.</summary>
public class Config
{
    public string? title;
    public List<string> questions = [];

    /// <summary>Null when the text is not a JSON object.</summary>
    public static Config? LoadFromJson(string? text) =>
        LWJson.DeserializeSafeMode(text) is { IsDictionary: true } json ? json.To<Config>() : null;
}
