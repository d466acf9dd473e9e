using JQV;
using Lumwick.Orvu.SimWorld;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Platform.UI;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using Orvu.Packer;

namespace Orvu.Testing;

/// <summary>The real app with the kitchen embedded, on a headless host whose clock is stepped, and a finger to play with.</summary>
public sealed class KitchenApp : IDisposable
{
    public const string Id = "kitchen";

    /// <summary>The height of the table's top, on which things rest.</summary>
    public const float TableTop = 2.4f;

    private const long Finger = 1;

    /// <summary>The middle of the basket, from which a drag carries a new fruit.</summary>
    public static readonly Vector3 Basket = new(-12.3f, 4.2f, -1.2f);

    /// <summary>A free place above the table.</summary>
    public static readonly Vector3 Table = new(-0.5f, 2.6f, -3f);

    private static readonly Lazy<FileInfo> Package = new(() => DesktopApp.Pack((folder, options) =>
        [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", Id), Path.Combine(folder, Id), options)]));

    private readonly DesktopApp _app;

    public KitchenApp()
    {
        Engine = new HeadlessHost();
        try
        {
            _app = new DesktopApp(Engine, package: Package.Value);
        }
        catch
        {
            Engine.Dispose();
            throw;
        }

        ThrowOnFailure();
    }

    public HeadlessHost Engine { get; }

    /// <summary>Whether an entity follows the finger.</summary>
    public static bool IsCarrying =>
        Scenes.FindComponents<SWEntity>().Exists(entity => entity.EntityData?.CurrentState == EntityStates.Drag);

    /// <summary>Launches the kitchen and runs until its loading view has gone.</summary>
    public void Enter()
    {
        SubAppSystem.Launch(Id);
        RunUntil(() => RunningSubApp.Id == Id && !Scene.HasSession);
    }

    /// <summary>Leaves the kitchen as its home button does, and runs until the home screen is back.</summary>
    public void Leave()
    {
        SubAppSystem.CurrentSubApp!.Caster.Send(MessageNames.Quit);
        RunUntil(() => RunningSubApp.Id != Id && !Scene.HasSession);
    }

    /// <summary>Puts a finger on a point of the room.</summary>
    public void Press(Vector3 point)
    {
        InputFeed.TouchDown(Finger, OnScreen(point));
        Engine.Step();
    }

    /// <summary>Moves the finger to a point of the room, in one frame.</summary>
    public void MoveTo(Vector3 point)
    {
        InputFeed.TouchMove(Finger, OnScreen(point));
        Engine.Step();
    }

    /// <summary>Lifts the finger, and waits for what it carried to settle.</summary>
    public void Release()
    {
        InputFeed.TouchUp(Finger);
        Engine.Advance(1);
    }

    /// <summary>Puts a finger on a point of the room and lifts it at once.</summary>
    public void Tap(Vector3 point)
    {
        Press(point);
        InputFeed.TouchUp(Finger);
        Engine.Step();
    }

    /// <summary>Carries a new fruit from the basket to a point of the room, a few frames at a time, and lets go.</summary>
    public void CarryFruit(Vector3 to) => Carry(Basket, to);

    /// <summary>Carries what lies at one point of the room to another, a few frames at a time, and lets go.</summary>
    public void Carry(Vector3 from, Vector3 to)
    {
        const int moves = 10;
        Press(from);
        for (var move = 1; move <= moves; move++)
            MoveTo(Vector3.Lerp(from, to, move / (float)moves));

        Release();
        ThrowOnFailure();
    }

    public void Dispose()
    {
        _app.Dispose();
        Engine.Dispose();
    }

    private static Vector2 OnScreen(Vector3 point) => Camera.Main!.WorldToScreenPoint(point);

    private void RunUntil(Func<bool> condition)
    {
        Engine.RunUntil(() => Engine.Failures.Count > 0 || condition());
        Engine.Advance(1);
        ThrowOnFailure();
    }

    private void ThrowOnFailure()
    {
        if (Engine.Failures.Count > 0)
            throw new InvalidOperationException($"The app logged failures:\n{string.Join('\n', Engine.Failures)}");
    }
}
