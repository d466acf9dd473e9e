/*
 * Runs 400 frames of seeded random edits on a scene tree and checks after each frame that
 * callbacks still balance. The test loop edits the tree from outside, while each Churner edits it
 * from inside its own callbacks through Meddle, so changes can nest within one another. Setup adds
 * a Churner to the list it is handed, and the loop calls Check on everything in its own list. Dead
 * nodes leave the loop's node list, but dead behaviours stay listed and go on being checked.
 */
using System.Collections;

namespace Lumwick.Platform.Tests;

/// <summary>Random changes to the tree, from tests and from callbacks, must keep every behaviour's callbacks in pairs.</summary>
public sealed class ChurnTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Callbacks_stay_paired_however_the_tree_churns(int seed)
    {
        var random = new Random(seed);
        var nodes = new List<SceneNode>();
        var behaviours = new List<Churner>();
        for (var frame = 0; frame < 400; frame++)
        {
            var some = nodes.Count > 0 ? nodes[random.Next(nodes.Count)] : null;
            switch (random.Next(10))
            {
                case 0 or 1:
                    var node = new SceneNode($"n{frame}", random.Next(2) == 0 ? some?.Transform : null);
                    node.SetActive(random.Next(3) > 0);
                    // On an active node AddComponent runs OnCreated and OnEnabled before Setup is
                    // reached. The seed differs by frame and by case: seed 2 at frame 17 gives
                    // 2017.
                    node.AddComponent<Churner>().Setup(seed * 1000 + frame, behaviours);
                    nodes.Add(node);
                    break;
                case 2 when some is not null:
                    some.SetActive(!some.ActiveSelf);
                    break;
                // The var pattern matches whatever comes and only names the second pick. The
                // IsWithin test keeps a node from going beneath its own descendant, which would
                // close a loop in the tree.
                case 3 when some is not null && nodes[random.Next(nodes.Count)] is var other && !other.Transform.IsWithin(some.Transform):
                    some.Transform.SetParent(random.Next(2) == 0 ? other.Transform : null, keepWorldPose: random.Next(2) == 0);
                    break;
                case 4 when some is not null:
                    // The delay is 0, 0.05 or 0.1 while a frame adds at most 0.04, so later turns
                    // can change a node whose end is already pending.
                    some.Destroy(random.Next(3) * 0.05f);
                    break;
                case 5 when some is not null:
                    some.DestroyNow();
                    break;
                case 6 when some is not null:
                    // The copy lands beside its source but does not join nodes, so the loop won't
                    // pick it directly.
                    some.Instantiate(some.Parent?.Transform);
                    break;
                case 7 when some?.GetComponent<Churner>() is { } churner:
                    churner.Enabled = !churner.Enabled;
                    break;
                case 8 when some is not null:
                    some.KeepAcrossScenes();
                    break;
                // One chance in ten on top of one in ten gives about four scene loads in 400
                // frames.
                case 9 when random.Next(10) == 0:
                    Scenes.Load(new SceneSource($"s{frame}", _ => [new SceneNode("root")]));
                    break;
            }

            _host.Step(1, random.Next(3) * 0.02);
            // Callbacks can kill nodes too, so the list is swept after the step; the next turn
            // then picks only from living nodes.
            nodes.RemoveAll(node => !node.IsAlive());
            behaviours.ForEach(behaviour => behaviour.Check());
        }

        Assert.Empty(_host.Failures);
    }

    /// <summary>Counts its callbacks and, now and then, changes the tree from inside them.</summary>
    private sealed class Churner : SceneBehaviour
    {
        /// <summary>
        /// These defaults let Meddle work in callbacks that run before Setup.
        /// </summary>
        private Random _random = new(0);
        private List<Churner> _all = [];
        private int _created, _enabled, _disabled, _started, _destroyed;

        public void Setup(int seed, List<Churner> all)
        {
            (_random, _all) = (new Random(seed), all);
            _all.Add(this);
        }

        public void Check()
        {
            Assert.True(_created <= 1 && _started <= _created && _destroyed <= 1, $"{Node.Path}: created {_created} times");
            // A behaviour may go on and off many times, but the difference must be 1 while it is
            // on and 0 otherwise: three enables and two disables fit only a running one.
            Assert.Equal(IsActiveAndEnabled ? 1 : 0, _enabled - _disabled);
            Assert.False(IsDestroyed && IsActiveAndEnabled);
        }

        protected override void OnCreated()
        {
            // Counted before Meddle, which may set off further callbacks on this same behaviour
            // before it returns.
            _created++;
            Meddle();
        }

        protected override void OnEnabled()
        {
            _enabled++;
            Meddle();
        }

        protected override void OnStart()
        {
            _started++;
            Meddle();
        }

        protected override void OnFrame()
        {
            // This comes every frame, so it is thinned out: with the one in three inside Meddle,
            // about one frame in 90 changes anything.
            if (_random.Next(30) == 0)
                Meddle();
        }

        protected override void OnDisabled()
        {
            _disabled++;
            Meddle();
        }

        protected override void OnDestroyed()
        {
            _destroyed++;
            Meddle();
        }

        protected override void OnParentChanged() => Meddle();

        private void Meddle()
        {
            // Two calls in three stop here, which keeps chains of callbacks that meddle in turn
            // from growing without end.
            if (!Node.IsAlive() || _random.Next(3) > 0)
                return;

            switch (_random.Next(7))
            {
                case 0:
                    Node.SetActive(!Node.ActiveSelf);
                    break;
                case 1:
                    new SceneNode("spawn", Transform).AddComponent<Churner>().Setup(_random.Next(), _all);
                    break;
                case 2:
                    Node.Destroy();
                    break;
                // Moves the node up one level, so x/y/n becomes x/n; a node whose parent is a root
                // becomes a root itself.
                case 3 when Transform.Parent is { } parent:
                    Transform.SetParent(parent.Parent);
                    break;
                case 4:
                    Enabled = !Enabled;
                    break;
                case 5 when Transform.ChildCount > 0:
                    Transform.GetChild(0).Node.DestroyNow();
                    break;
                case 6 when Node.ActiveInHierarchy && !IsDestroyed:
                    StartRoutine(Later());
                    break;
            }
        }

        private IEnumerator Later()
        {
            yield return null;
            // Changes the tree from a resumed routine rather than a callback. If this ends the
            // node, the second change is not reached.
            Meddle();
            yield return Wait.Seconds(0.05f);
            Meddle();
        }
    }
}
