using Lumwick.Platform;

namespace CobaltMarten;

/// <summary>The one blackboard of a scene. It is ready before all others, and stays registered after the scene.</summary>
[ExecutionOrder(Order)]
public sealed class SceneBlackboard : ErrorCollectorOwner, IBlackboardContainer
{
    private const int Order = -100;

    private static readonly Dictionary<SceneHandle, SceneBlackboard> Instances = [];

    [Authored]
    private Blackboard? _val = new(Util.GenerateId("scene"));

    static SceneBlackboard() => Engine.Stopped += Instances.Clear;

    public Blackboard? Blackboard => _val;

    public static SceneBlackboard? Get(SceneHandle scene) => Instances.GetValueOrDefault(scene);

    /// <summary>Makes an instance the blackboard of its scene.</summary>
    public static void Validate(SceneBlackboard sceneBlackboard)
    {
        var scene = sceneBlackboard.Node.Scene;
        if (!scene.IsValid)
            throw new InvalidOperationException($"场景“{scene.Name}”无效，不能用于单例操作。");

        if (!Instances.TryAdd(scene, sceneBlackboard))
            throw new InvalidOperationException($"场景“{scene.Name}”中有多个“{typeof(SceneBlackboard)}”单例。");
    }

    /// <summary>Ends an instance's role as the blackboard of its scene.</summary>
    public static void Destroy(SceneBlackboard sceneBlackboard)
    {
        foreach (var (registered, instance) in Instances)
        {
            if (instance == sceneBlackboard)
            {
                Instances.Remove(registered);
                return;
            }
        }

        if (sceneBlackboard.Node.Scene is { IsValid: true } scene)
            throw new InvalidOperationException($"尝试销毁场景“{scene.Name}”中“{typeof(SceneBlackboard)}”单例的无效实例。");
    }

    protected override void OnInitialize(InitializeContext ctx, bool onlyEssentials)
    {
        Validate(this);
        if (_val is { IsIdRandomized: false })
        {
            // An earlier load of this scene has left its blackboard under the same id.
            BlackboardMaster.UnregisterOrphans(_val.Id);
        }

        _val?.Initialize(ctx, onlyEssentials);
    }

    protected override void OnRelease() => Destroy(this);
}
