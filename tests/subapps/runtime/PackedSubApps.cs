/*
 * Packs the same script and assets twice, as main and farm, which gives two sub-apps that differ
 * only by their id. The constructor builds both below one temporary folder, and Dispose deletes
 * that folder with all it holds, so it must come after the last use of either. The script reports
 * through log lines that carry the domain name, which tells the two apart.
 */
using Orvu.Packer;

namespace Lumwick.Orvu.SubAppSys.Tests;

/// <summary>Two compiled sub-apps, which log what happens to them and take orders through their casters.</summary>
public sealed class PackedSubApps : IDisposable
{
    /// <summary>
    /// The script below spells this prefix out itself instead of taking it from here, so the two
    /// must change together.
    /// </summary>
    public const string NotePrefix = "note: ";

    /// <summary>
    /// The launch and unload orders are added before the throw option is looked at, so a start that
    /// fails does so with both already in place. Slow stays in loading until the go order arrives.
    /// </summary>
    private const string Script = """
        using Lumwick.Orvu.SubAppSys;
        using Lumwick.Zorv;

        static class Hooks
        {
            public static void Note(string text) => EngineLog.Info($"note: {HotfixStartup.DomainName} {text}");

            [ExecuteOnRegister]
            static void Start()
            {
                Note("runs");
                TPKMTunnel.Caster!.Add("launch", id => SubAppSystem.Launch((string)id!));
                TPKMTunnel.Caster!.Add(SubAppSystem.MESSAGE_PREPARE_UNLOAD, () => Note("is warned"));

                var options = (Dictionary<string, LWJsonObject>)HotfixStartup.Options!;
                if (options.ContainsKey("throw"))
                    throw new InvalidOperationException("Run failed");
                if (options.TryGetValue("redirect", out var key))
                    HotfixStartup.RedirectEntry = _ => (key.AsString()!, Scene.LoadFrom.AssetBundle);
            }

            [ExecuteOnUnRegister]
            static void End() => Note("cleans up");
        }

        [SceneEntrance("home.scene.json")]
        public sealed class Home : SScene
        {
            protected override void OnAssemble() => Hooks.Note("is at home");
        }

        [SceneEntrance("slow.scene.json")]
        public sealed class Slow : SScene
        {
            protected override async Task OnLoadAsync()
            {
                var go = new TaskCompletionSource();
                TPKMTunnel.Caster!.Add("go", () => go.TrySetResult());
                Hooks.Note("is loading");
                await go.Task;
            }
        }

        public sealed class Poster : SceneBehaviour
        {
            public Texture2D? picture;
        }
        """;

    /// <summary>
    /// Poster and a.svg must match the class in the script and the asset that Pack adds.
    /// </summary>
    private const string SlowScene =
        """{ "nodes": [{ "name": "Poster", "components": [{ "$type": "Poster", "picture": "a.svg" }] }] }""";

    private readonly string _root = Directory.CreateTempSubdirectory("orvu-subapps-").FullName;

    public PackedSubApps() => (Main, Farm) = (Pack("main"), Pack("farm"));

    public PackedSubApp Main { get; }

    public PackedSubApp Farm { get; }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private PackedSubApp Pack(string id) => new TestSubApp(_root, id)
        .With("code/Script.cs", Script)
        .With("a.svg", TestSubApp.Square("#ff0000"))
        .With("slow.scene.json", SlowScene)
        .With("plain.scene.json", """{ "nodes": [] }""")
        .With("segments/pond/duck.txt", "quack")
        .Pack();
}
