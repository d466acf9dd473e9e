using JQV;
using Lumwick.Orvu.Kits;
using Lumwick.Orvu.SubAppSys;
using Lumwick.Platform;
using Lumwick.Testing;
using Orvu.Desktop.Tests;
using Orvu.Packer;

const int Frames = 1_000;
const int Idle = 20;
const string Playroom = "playroom";
const string Star = "fx/star.template.json";
const string PoorStar = "fx/star-poor.template.json";

// The app as a child runs it, with the playroom installed from its package: the effects room plays its groups through the
// sub-app's resource manager over the installed files, and the loads below go through the same manager.
var package = DesktopApp.Pack((folder, options) =>
    [SubAppPacker.Pack(Path.Combine(Repository.Root, "content", Playroom), Path.Combine(folder, Playroom), options)]);
using var host = new HeadlessHost();
using var app = new DesktopApp(host, package: package);
SubAppSystem.Launch(Playroom);
host.RunUntil(() => RunningSubApp.Id == Playroom && !Scene.HasSession);
Scene.DirectSwitch("scenes/effects.scene.json", Scene.LoadFrom.AssetBundle);
host.RunUntil(() => !Scene.HasSession);
host.Step(60);
EffectManager.Init(EffectPlayer.Default ?? throw new InvalidOperationException("The effects room set no resource manager."));

// A played group is found again under its mounts; a load makes new copies. Both end with the two stars of the room's burst
// shown and emitting. The loaded copies are destroyed between rounds, untimed, so that the peer pays for its loads and nothing
// more.
var player = Scenes.FindComponents<EffectPlayer>().Single();
var (left, right) = (SceneNode.Find("Stage/Left")!.Transform, SceneNode.Find("Stage/Right")!.Transform);
player.Play("burst");
var replayed = player.FindPlayings("burst")!;
if (replayed.Count != 2)
    throw new InvalidOperationException($"The burst plays {replayed.Count} copies, not its two stars.");

var loadedCopies = new List<Transform>();
Figure.Ratio("effect-replay-vs-load", Replay, LoadAndPlay, DestroyLoaded, DestroyLoaded, rounds: 61, limit: Limit.AtMost(0.4));
DestroyLoaded();

void Replay()
{
    player.Stop("burst");
    player.Play("burst");
    foreach (var copy in replayed)
        Check(copy);
}

void LoadAndPlay()
{
    foreach (var (address, mount) in (ReadOnlySpan<(string, Transform)>)[(Star, left), (PoorStar, right)])
    {
        var loaded = EffectManager.Load(address, mount)!;
        loaded.Node.PlayEffect();
        Check(loaded);
        loadedCopies.Add(loaded);
    }
}

void DestroyLoaded()
{
    foreach (var loaded in loadedCopies)
        loaded.Node.DestroyNow();
    loadedCopies.Clear();

    // What the destroyed copies leave is collected here too, not in the next side's round.
    GC.Collect();
    GC.WaitForPendingFinalizers();
}

static void Check(Transform effect)
{
    if (!effect.Node.ActiveSelf || effect.Node.GetComponentBelow<ParticleSystem>() is not { IsEmitting: true })
        throw new InvalidOperationException("The effect does not play.");
}

// Idle effects and identities: loaded, shown and still, with their timers switched off.
player.Stop("burst");
var stage = new SceneNode("Idle stage");
for (var i = 0; i < Idle; i++)
{
    var effect = EffectManager.Load(Star, stage.Transform)!;
    effect.Node.StopEffect(isClear: true);
    var identity = new SceneNode($"Identity {i}", stage.Transform).AddComponent<EffectIdentity>();
    identity.delayTime = -1;
}

host.Step(2);
if (EffectManager.GetIdentities(stage.Transform).Count != 2 * Idle)
    throw new InvalidOperationException("The idle effects are missing.");

Figure.Allocation("effects-idle-alloc", () => host.Step(), calls: Frames, limit: Limit.AtMost(0));
return Figure.ExitCode(host.Failures.Count);
