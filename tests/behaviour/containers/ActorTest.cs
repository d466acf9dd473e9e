/*
 * Builds the stage on which the behaviour tests run. Load writes a scene file around the given
 * components, loads it and keeps its first node as Actor; Play and LoadFaulty are built on it.
 * Components can use the variables x and flag on the actor's blackboard, and IN_Mark adds words to
 * its MarkLog, which TakeMarks empties so that a test sees the order of events since its last
 * look.
 */
using Lumwick.Platform;

namespace CobaltMarten.Tests;

/// <summary>Loads a scene whose node "Actor" carries the components under test and a blackboard.</summary>
public abstract class ActorTest : IDisposable
{
    protected const string X = """{ "blackboard": "#Actor:SimplyBlackboard", "variable": "x" }""";
    protected const string Flag = """{ "blackboard": "#Actor:SimplyBlackboard", "variable": "flag" }""";

    /// <summary>
    /// The solver is registered before a scene loads, because X and Flag name their blackboard by a
    /// text reference that has to be resolved.
    /// </summary>
    protected ActorTest() => VariablesConfig.RegisterBBRefSolver(new BlackboardGUIRefSolver());

    protected HeadlessHost Host { get; } = new();

    protected SceneNode Actor { get; private set; } = null!;

    protected Blackboard Board => Actor.GetComponent<SimplyBlackboard>()!.Blackboard!;

    protected float XValue => Board.Get<float>("x");

    public void Dispose()
    {
        Host.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static string Mark(string word) => $$"""{ "$type": "IN_Mark", "word": "{{word}}" }""";

    protected static string Wait(float seconds) => $$"""{ "$type": "IN_Wait", "duration": {{seconds}} }""";

    protected static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"Expected {expected}, found {actual}.");

    /// <summary>
    /// T must be found on the actor, or null comes back despite the return type. Without otherNodes
    /// the node list ends in a comma, so the scene reader has to accept one.
    /// </summary>
    protected T Load<T>(string components, string otherNodes = "")
        where T : class
    {
        File.WriteAllText(Path.Combine(Host.DataFolder, "stage.scene.json"), $$"""
            { "nodes": [
              { "name": "Actor", "components": [
                { "$type": "MarkLog" },
                { "$type": "SimplyBlackboard", "val": { "variables": [
                  { "name": "x", "variable": { "$type": "FloatRef" } },
                  { "name": "flag", "variable": { "$type": "BoolRef" } } ] } },
                {{components}} ] },
              {{otherNodes}}
            ] }
            """);
        Scenes.Load(new AssetFolder(Host.DataFolder).Scene("stage.scene.json"));
        Actor = Scenes.Active.Roots[0];
        Assert.Empty(Host.Failures);
        return Actor.GetComponent<T>()!;
    }

    /// <summary>Starts an instruction, written as its fields, in a unit of its own.</summary>
    protected OneLineInstrLogicUnit Play(string fields, string otherNodes = "") => Load<OneLineLogicContainer>(
        $$"""{ "$type": "OneLineLogicContainer", "logicUnit": { "instruction": { {{fields}} } } }""", otherNodes).LogicUnit;

    /// <summary>Starts components that may fail as they are created, on a node beside the actor.</summary>
    protected void LoadFaulty(string components)
    {
        // The faulty node starts inactive because Load asserts that there are no failures; it is
        // activated afterwards, so that the test itself can examine what fails.
        Load<MarkLog>("""{ "$type": "CustomEngineEvent" }""", $$"""
            { "name": "Faulty", "active": false, "components": [{{components}}] }
            """);
        Actor.Scene.Roots[1].SetActive(true);
    }

    protected string TakeMarks()
    {
        var words = Actor.GetComponent<MarkLog>()!.Words;
        var text = string.Join(' ', words);
        words.Clear();
        return text;
    }
}

public sealed class MarkLog : SceneBehaviour
{
    public List<string> Words { get; } = [];

    public void Note(object word) => Words.Add($"{word}");

    public void Trip() => throw new InvalidOperationException($"{Node.Name} tripped");
}

public sealed class IN_Mark : BasicInstruction
{
    public string word = "";

    /// <summary>
    /// The word is noted before the result is chosen, so the word fail leaves a mark and also fails
    /// the instruction.
    /// </summary>
    protected override EvalResult OnEvaluate(TimeSession time)
    {
        ((Component)RootLogicUnit!.RootObject!).GetComponent<MarkLog>()!.Note(word);
        return word == "fail" ? EvalResult.Failed : EvalResult.Success;
    }
}
