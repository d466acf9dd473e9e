using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform.UI;

namespace Playroom;

/// <summary>The scenes of the playroom, by their files.</summary>
public static class Rooms
{
    public const string Hub = "scenes/playroom.scene.json";
    public const string Drags = "scenes/drags.scene.json";
    public const string Strokes = "scenes/strokes.scene.json";
    public const string Masks = "scenes/masks.scene.json";
    public const string Scroll = "scenes/scroll.scene.json";
    public const string Effects = "scenes/effects.scene.json";
    public const string Loaders = "scenes/loaders.scene.json";
    public const string DressUp = "scenes/dressup.scene.json";
    public const string Candy = "scenes/candy.scene.json";
    public const string Sauce = "scenes/sauce.scene.json";
    public const string Paint = "scenes/paint.scene.json";
    public const string Lenses = "scenes/lenses.scene.json";
    public const string Jelly = "scenes/jelly.scene.json";
    public const string Rope = "scenes/rope.scene.json";

    /// <summary>Goes to another scene of the playroom, leaving in the log the words that this one showed.</summary>
    public static void Enter(string scene)
    {
        TellShownWords();
        Scene.DirectSwitch(scene, Scene.LoadFrom.AssetBundle);
    }

    /// <summary>
    /// Writes the words on the screen to the log as one line; the release log keeps it, so that what a child was shown can be
    /// read afterwards, in the child's language.
    /// </summary>
    public static void TellShownWords() => EngineLog.KeptInRelease(
        "The playroom showed: " + string.Join(" | ", Scenes.FindComponents<Text>().Select(text => text.Content).Where(words => words.Length > 0)));

    public static SceneNode Find(string id) => TPKMObjectRegistry.GetByID(id)!;

    public static T Find<T>(string id) where T : Component => Find(id).GetComponent<T>()!;

    public static void OnClick(string id, Action action) => Find<Button>(id).Clicked.AddListener(action);
}

/// <summary>The hub: the way home, and a button into each kit's room.</summary>
[SceneEntrance("playroom")]
public sealed class PlayroomScene : SScene
{
    protected override void OnAssemble()
    {
        Rooms.OnClick("home", () =>
        {
            Rooms.TellShownWords();
            TPKMTunnel.Caster?.Send(MessageNames.Quit);
        });
        Rooms.OnClick("to drags", () => Rooms.Enter(Rooms.Drags));
        Rooms.OnClick("to strokes", () => Rooms.Enter(Rooms.Strokes));
        Rooms.OnClick("to masks", () => Rooms.Enter(Rooms.Masks));
        Rooms.OnClick("to scroll", () => Rooms.Enter(Rooms.Scroll));
        Rooms.OnClick("to effects", () => Rooms.Enter(Rooms.Effects));
        Rooms.OnClick("to loaders", () => Rooms.Enter(Rooms.Loaders));
        Rooms.OnClick("to dressup", () => Rooms.Enter(Rooms.DressUp));
        Rooms.OnClick("to candy", () => Rooms.Enter(Rooms.Candy));
        Rooms.OnClick("to sauce", () => Rooms.Enter(Rooms.Sauce));
        Rooms.OnClick("to paint", () => Rooms.Enter(Rooms.Paint));
        Rooms.OnClick("to lenses", () => Rooms.Enter(Rooms.Lenses));
        Rooms.OnClick("to jelly", () => Rooms.Enter(Rooms.Jelly));
        Rooms.OnClick("to rope", () => Rooms.Enter(Rooms.Rope));
    }
}

/// <summary>A kit's room: the way back to the hub, and a line that tells what happened last.</summary>
public abstract class Room : SScene
{
    protected Text Status { get; private set; } = null!;

    protected sealed override void OnAssemble()
    {
        Status = Rooms.Find<Text>("status");
        Rooms.OnClick("back", () => Rooms.Enter(Rooms.Hub));
        Furnish();
    }

    protected abstract void Furnish();

    /// <summary>Says what happened; words that already show are not said again.</summary>
    protected void Tell(string what)
    {
        if (what == Status.Content)
            return;

        Status.Content = what;
        EngineLog.KeptInRelease("The playroom says: " + what);
    }
}
