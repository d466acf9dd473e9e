/*
 * Gives the physics tests a headless engine, scene nodes to put in it and a component that writes
 * down contacts. xUnit makes a new instance of a test class for each test, so each gets its own
 * host, and disposal demands that nothing failed. Witness turns 3D and 2D callbacks into the same
 * strings, so tests of either kind can compare one list.
 */
namespace Lumwick.Platform.Tests;

public abstract class PhysicsTest : IDisposable
{
    protected HeadlessHost Host { get; } = new();

    public void Dispose()
    {
        // The host goes first, so a failure noted during its shutdown counts too; a test that
        // expects failures must clear them before it ends.
        Host.Dispose();
        Assert.Empty(Host.Failures);
    }

    protected static T Add<T>(Vector3 position, string name = "Node") where T : Component
    {
        var node = new SceneNode(name);
        node.Transform.position = position;
        return node.AddComponent<T>();
    }

    /// <summary>
    /// A distance of exactly the tolerance fails, and so does NaN, since no comparison with it is
    /// true.
    /// </summary>
    protected static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"Expected {expected}, got {actual}.");
}

/// <summary>Notes its callbacks; a run of stays counts once.</summary>
public sealed class Witness : SceneBehaviour, IContactListener, IVolumeListener, IContactListener2D, IVolumeListener2D
{
    public List<string> Events { get; } = [];

    public (Vector3 Normal, Vector3 Velocity) Impact { get; private set; }

    public Action? OnEnter { get; set; }

    public void OnContactEnter(Contact contact) => Enter(contact.Node, contact.Points[0], contact.RelativeVelocity);

    public void OnContactStay(Contact contact) => Note("stay", contact.Node);

    public void OnContactExit(Contact contact) => Note("exit", contact.Node);

    public void OnVolumeEnter(Collider other) => Note("in", other.Node);

    public void OnVolumeStay(Collider other) => Note("within", other.Node);

    public void OnVolumeExit(Collider other) => Note("out", other.Node);

    public void OnContactEnter2D(Contact2D contact) => Enter(contact.Node, contact.Points[0], contact.RelativeVelocity);

    public void OnContactStay2D(Contact2D contact) => Note("stay", contact.Node);

    public void OnContactExit2D(Contact2D contact) => Note("exit", contact.Node);

    public void OnVolumeEnter2D(Collider2D other) => Note("in", other.Node);

    public void OnVolumeStay2D(Collider2D other) => Note("within", other.Node);

    public void OnVolumeExit2D(Collider2D other) => Note("out", other.Node);

    private void Enter(SceneNode other, ContactPoint point, Vector3 velocity)
    {
        // Set before OnEnter runs, so the callback can read it. Points must hold at least one
        // entry.
        Impact = (point.Normal, velocity);
        Note("enter", other);
        OnEnter?.Invoke();
    }

    private void Note(string what, SceneNode other)
    {
        // Only the last entry is compared: stay A, stay A gives one entry, but stay A, stay B,
        // stay A gives three.
        if (Events.LastOrDefault() != $"{what} {other.Name}")
            Events.Add($"{what} {other.Name}");
    }
}
