using Lumwick.Orvu.Kits;
using Lumwick.Platform;
using Lumwick.Testing;

const int Frames = 1_000;
const int Idle = 20;
const string Star = "fx/star.template.json";

using var host = new HeadlessHost();
using var shelf = new FolderResources(Path.Combine(Repository.Root, "tests", "kits", "effects"));
EffectManager.Init(shelf);
EffectPlayer.Default = shelf;

// A played group is found again under its mount; a load makes a new copy. Both end with a shown effect that emits. The
// loaded copies are destroyed between rounds, untimed, so that the peer pays for its load and nothing more.
var stage = new SceneNode("Stage");
var playerNode = new SceneNode("Player", stage.Transform);
playerNode.SetActive(false);
var player = playerNode.AddComponent<EffectPlayer>();
player.Asset = new EffectAsset
{
    Groups = [new EffectGroup { Name = "burst", Clips = [new EffectClip { ID = "star", NodePath = EffectPlayer.TEMPLATE_ROOT, NormalAddress = Star }] }],
};
playerNode.SetActive(true);
player.Play("burst");
var replayed = player.FindPlayings("burst")![0];

var loadedCopies = new List<Transform>();
Figure.Ratio("effect-replay-vs-load", Replay, LoadAndPlay, DestroyLoaded, DestroyLoaded, rounds: 61, limit: Limit.AtMost(0.4));
DestroyLoaded();

void Replay()
{
    player.Stop("burst");
    player.Play("burst");
    Check(replayed);
}

void LoadAndPlay()
{
    var loaded = EffectManager.Load(Star, stage.Transform)!;
    loaded.Node.PlayEffect();
    Check(loaded);
    loadedCopies.Add(loaded);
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
replayed.Node.DestroyNow();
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
