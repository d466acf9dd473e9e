namespace CobaltMarten;

/// <summary>The names of the states that most games have.</summary>
public static class BasicGameStates
{
    public const string PLAYING = "playing";
    public const string NOT_INTERACTABLE = "not_interactable";
    public const string PAUSE_MENU = "pause_menu";
}
