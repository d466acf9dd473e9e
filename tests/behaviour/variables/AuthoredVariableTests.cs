/*
 * Loads scenes and assets from JSON and checks that the variable handles in them reach their
 * values. LoadScene writes the text to a file, loads it as the current scene and returns its one
 * HandleBag, whose fields cover plain values, blackboard variables, members and component
 * properties. The later tests load twice to see what a handle, a blackboard id or a shared asset
 * keeps from the scene before.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

public sealed class AuthoredVariableTests : VariableTest
{
    /// <summary>
    /// Reader comes before Farm, so its handles refer to a node that stands later in the text. The
    /// blackboard's list also holds an entry with a blank name and a null, which must both be
    /// dropped on loading.
    /// </summary>
    private const string Farm = """
        { "nodes": [
          { "name": "Reader", "components": [{
              "$type": "HandleBag",
              "speed": 2.5,
              "target": "#Farm",
              "prices": { "egg": 2, "milk": 3 },
              "board": "#Farm",
              "height": { "blackboard": "#Farm", "variable": "cow/place", "member": "y" },
              "score": { "referenceType": {
                "$type": "BlackboardFloatRefType",
                "refInfo": { "targetObject": "#Farm:SceneBlackboard", "targetVarRefPath": "score" },
                "convInfo": { "getterId": 2064535676, "setterId": -1330778483 } } },
              "watched": { "referenceType": {
                "$type": "CompValVector3RefType",
                "targetObject": "#Farm:Transform", "propertyName": "position", "enableRealtimeChangeCheck": true } }
          }] },
          { "name": "Farm", "components": [{
              "$type": "SceneBlackboard",
              "val": {
                "id": "farm", "useRandomId": false, "allowDuplicateId": false,
                "variables": [
                  { "name": "score", "variable": { "$type": "IntRef", "value": 3 } },
                  { "name": " ", "variable": { "$type": "IntRef" } },
                  null
                ],
                "scopes": [{ "id": "cow", "name": "cow", "variables": [
                  { "name": "place", "variable": { "$type": "Vector3Ref", "value": [1, 2, 3] } }
                ] }]
              }
          }] }
        ] }
        """;

    private readonly AssetFolder _store;

    public AuthoredVariableTests() => _store = new AssetFolder(Host.DataFolder);

    [Fact]
    public void Handles_loaded_from_a_scene_reach_their_values()
    {
        var bag = LoadScene(Farm);
        var board = BlackboardMaster.Get("farm")!;

        Assert.Equal(2.5f, bag.speed.Value);
        Assert.Equal([2, 3], bag.prices.Value!.Values);
        Assert.Same(board, bag.board.Value);
        Assert.Equal(["score", "cow/place"], board.AllVariableNames);
        Assert.Same(board, board.GetScope("cow")!.Parent);

        // score is stored as an int and read as a float, and height writes only the y of
        // "cow/place", so (1, 2, 3) becomes (1, 4, 3). Moving the transform goes past the watched
        // handle, which finds the change by checking during Host.Step.
        var moves = Announcements(bag.watched);
        board.Set("score", 4);
        bag.height.Value = bag.score.Value;
        bag.target.Value!.position = Vector3.Up;
        Host.Step();

        Assert.Equal(new Vector3(1, 4, 3), board.Get<Vector3>("cow/place"));
        Assert.Equal([Vector3.Up], moves);
        Assert.Empty(Host.Failures);
    }

    /// <summary>
    /// The map is held in the handle itself, so the copy's change to "egg" does not reach the first
    /// bag. score points to Farm's blackboard, which both bags share, so the 7 is seen through
    /// either.
    /// </summary>
    [Fact]
    public void A_copy_has_values_of_its_own()
    {
        var bag = LoadScene(Farm);
        var copy = bag.Node.Instantiate().GetComponent<HandleBag>()!;

        copy.prices.Value!["egg"] = 9;
        copy.score.Value = 7;

        Assert.Equal(2, bag.prices.Value!["egg"]);
        Assert.Equal(7, bag.score.Value);
    }

    [Fact]
    public void A_reloaded_scene_takes_its_fixed_id_back_and_lets_go_of_the_old_handles()
    {
        // The handle is fetched inside Forget and comes back as a weak reference only, so no local
        // here keeps it alive during the collection.
        var old = Forget(() => LoadScene(Farm).score);
        var bag = LoadScene(Farm);
        Host.Step();
        GC.Collect();

        Assert.Empty(Host.Failures);
        Assert.Equal([bag.board.Value!], BlackboardMaster.GetAll("farm"));
        Assert.False(old.IsAlive);
    }

    /// <summary>
    /// Both scenes use the id "farm". The old handle stays with the blackboard it was bound to, so
    /// it still reads 3 and does not announce the 9.
    /// </summary>
    [Fact]
    public void A_handle_of_an_unloaded_scene_does_not_hear_the_blackboard_that_took_over_its_id()
    {
        var old = LoadScene(Farm).score;
        var heard = Announcements(old);

        LoadScene(Farm).score.Value = 9;

        Assert.Empty(heard);
        Assert.Equal(3, old.Value);
    }

    /// <summary>
    /// "." finds the blackboard through the SharedBlackboardRef on the same node. The asset gives
    /// stars no value, so the 5 read after the second load can only be what the first scene wrote.
    /// </summary>
    [Fact]
    public void A_shared_blackboard_outlives_the_scenes_that_use_it()
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "shared.asset.json"), """
            { "$type": "SharedBlackboard", "val": { "variables": [{ "name": "stars", "variable": { "$type": "FloatRef" } }] } }
            """);
        var shared = _store.Load<SharedBlackboard>("shared.asset.json");
        const string scene = """
            { "nodes": [{ "name": "Reader", "components": [
              { "$type": "HandleBag", "score": { "blackboard": ".", "variable": "stars" } },
              { "$type": "SharedBlackboardRef", "sharedBlackboard": "shared.asset.json" }
            ] }] }
            """;

        LoadScene(scene).score.Value = 5;

        Assert.Equal(5, LoadScene(scene).score.Value);
        Assert.False(BlackboardMaster.Get(shared.Blackboard!.Id)!.AllowDuplicateId);
    }

    /// <summary>
    /// The message must give the path down to the wrong key. The colon after the place makes sure
    /// that the path ends there, so "speed" is not satisfied by an error about "speed.readonly".
    /// </summary>
    [Theory]
    [InlineData("""{ "value": 1, "readonly": true }""", "speed.readonly")]
    [InlineData("""{ "blackboard": "." }""", "speed.blackboard")]
    [InlineData("\"fast\"", "speed")]
    public void A_mistake_in_a_short_form_names_its_place(string handle, string place)
    {
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stand as they are.
        var scene = $$"""{ "nodes": [{ "name": "Reader", "components": [{ "$type": "HandleBag", "speed": {{handle}} }] }] }""";
        Assert.Contains($"[HandleBag].{place}:", Assert.Throws<AuthoredDataException>(() => LoadScene(scene)).Message);
    }

    private static WeakReference Forget(Func<object> make) => new(make());

    /// <summary>
    /// Single throws if the bag of an earlier scene is still found, so each load has to replace the
    /// one before.
    /// </summary>
    private HandleBag LoadScene(string json)
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "farm.scene.json"), json);
        Scenes.Load(_store.Scene("farm.scene.json"));
        return Scenes.FindComponents<HandleBag>().Single();
    }
}

/// <summary>
/// The field names are the keys used in the scene text, and the values set here hold where the text
/// gives none.
/// </summary>
public sealed class HandleBag : ErrorCollectorOwner
{
    public FloatRef speed = VRef.Basic.Float(1);
    public FloatRef score = new();
    public FloatRef height = new();
    public Vector3Ref watched = new();
    public TransformRef target = new();
    public IntMapRef prices = new();
    public BlackboardRef board = new(new WeakBlackboardReferenceRefType());

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        // A handle that is added as a field must be added to this array too, or it is not
        // initialized with the others.
        foreach (var handle in new VariableReferenceBase[] { speed, score, height, watched, target, prices, board })
            handle.Initialize(ctx, onlyEssentials);
    }
}
