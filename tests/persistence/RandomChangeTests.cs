/*
 * Applies random changes to a tree of nodes and checks after each batch that storage reloads as an
 * equal graph and holds exactly the paths a fresh save would write. The test loops over seeds and
 * batches without an explicit save, so the changes have to reach storage by themselves.
 * RandomChanges picks a node and a change, and keeps subtrees that fell out of the tree so that
 * later changes can attach them elsewhere. Its choices come from one Random per seed, so adding,
 * removing or reordering a draw changes what a given seed does.
 */
namespace Tidewrack.Tests;

public sealed class RandomChangeTests : SaveTreeTest
{
    /// <summary>
    /// Together these make 40 x 12 x 25 = 12,000 changes for each of the two cases.
    /// </summary>
    private const int Seeds = 40;
    private const int Batches = 12;
    private const int ChangesPerBatch = 25;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Random_changes_reload_as_an_equal_graph_and_leave_nothing_at_old_paths(bool queued)
    {
        if (queued)
            QueueChanges();

        for (var seed = 0; seed < Seeds; seed++)
        {
            var changes = new RandomChanges(seed);
            // Replaces the tree the previous seed left. Its stored paths have to vanish as well,
            // or the path check below fails.
            Root.Top.Value = new Node();
            for (var batch = 0; batch < Batches; batch++)
            {
                for (var i = 0; i < ChangesPerBatch; i++)
                    changes.ApplyOne(Top);

                var reloaded = Load();
                Assert.Empty(Host.Failures);
                // Both strings carry the seed so that a failure message names the run to repeat.
                Assert.Equal($"seed {seed}: {Top}", $"seed {seed}: {reloaded.Top.Value}");
                Assert.Equal(PathsOfFreshSave(), Storage.Paths);

                // Now and then carry on with the graph that was read, whose ids and flags come from storage.
                if (batch % 3 == 2)
                    Root = reloaded;
            }
        }
    }

    private IEnumerable<string> PathsOfFreshSave()
    {
        // Works on a reloaded copy, so the live graph keeps its serializer and its dirty flags.
        var copy = Load();
        var empty = new MemorySerializer(Queue);
        copy.SetSerializer(empty);
        // Marks every record, because one read from storage may come back clean. The new
        // serializer is set first, so anything written goes to the empty storage.
        copy.SetDirty(true, recursively: true);
        empty.FreshSaveSync(copy);
        return empty.Paths;
    }

    private sealed class RandomChanges(int seed)
    {
        /// <summary>
        /// With keys from 0 to 3 only, random picks often hit an existing entry and so overwrite,
        /// remove or move it.
        /// </summary>
        private const int Keys = 4;

        private readonly Random _random = new(seed);

        // Subtrees that were taken out of the graph. Putting one back moves it to another parent.
        private readonly List<Node> _loose = [];

        public void ApplyOne(Node top)
        {
            // The list is taken before the change, because the last step needs the nodes that were
            // in the tree until then.
            var everyNode = Subtree(top).ToList();
            var node = Pick(_loose.Count > 0 && OneIn(8) ? [.. Subtree(Pick(_loose))] : everyNode);
            // Only a node in the tree may receive a loose subtree. A loose node could otherwise be
            // given the subtree it belongs to, which would make a cycle.
            var mayReuse = everyNode.Contains(node);
            // Picks one action and runs only that one, so the draws inside the others don't
            // happen. Children, Bag and Steps are listed twice to double their chance. The entries
            // with "?." do nothing, and draw no number, when there is no leaf to change.
            Pick<Action>(
            [
                () => node.Value = Number(),
                () => node.Inner.Value = OneIn(3) ? null : NewLeaf(),
                () => node.Inner.Value?.Value = Number(),
                () => node.Extra.Value = OneIn(3) ? null : NewOrLoose(mayReuse),
                () => node.InlineNode.Value = OneIn(3) ? null : NewOrLoose(mayReuse),
                () => Change(node.Children, () => OneIn(8) ? null : NewOrLoose(mayReuse)),
                () => Change(node.Children, () => NewOrLoose(mayReuse)),
                () => Change(node.Bag, () => NewOrLoose(mayReuse)),
                () => Change(node.Bag, () => NewOrLoose(mayReuse)),
                () => Change(node.Steps, () => NewOrLoose(mayReuse)),
                () => Change(node.Steps, () => NewOrLoose(mayReuse)),
                () => Change(node.Slots, () => OneIn(3) ? null : NewOrLoose(mayReuse)),
                () => Change(OneIn(2) ? node.Numbers : node.InlineNumbers, Number),
                () => Change(OneIn(2) ? node.Scores : node.InlineScores, Number),
                () => Change(OneIn(2) ? node.Cells : node.InlineCells, Number),
                () => Change(node.InlineLeaves, NewLeaf),
                () => Change(node.InlineNamed, NewLeaf),
                () => Change(node.InlineSlots, NewLeaf),
                () => node.InlineLeaves.Value?.FirstOrDefault()?.Value = Number(),
            ])();

            // Collects nodes that were in the tree and have now lost their parent. Only the head
            // of a removed subtree qualifies, since its descendants still have theirs. Skip(1)
            // leaves out the top node, which Subtree puts first.
            _loose.AddRange(everyNode.Skip(1).Where(each => each.SvParent is null));
        }

        private static IEnumerable<Node> Subtree(Node node)
        {
            // Lists the members that can hold nodes. A new member of that kind must be added here
            // too, or nodes below it are never picked or collected. OfType later drops the nulls
            // and anything that is not a Node.
            ISavable?[] children =
            [
                node.Extra.Value, node.InlineNode.Value, .. node.Children.Value?.Values.ToArray() ?? [],
                .. node.Bag.Value?.ToArray() ?? [], .. node.Steps.Value?.ToArray() ?? [], .. node.Slots.Value?.ToArray() ?? [],
            ];
            return children.OfType<Node>().SelectMany(Subtree).Prepend(node);
        }

        private static void Rekey<T>(IDictionary<int, T> dictionary, int from, int to, T value)
        {
            // The value is stored under the new key before the old one goes, so for a moment it
            // sits under both. If the keys are equal, the entry is simply removed.
            dictionary[to] = value;
            dictionary.Remove(from);
        }

        private void Change<TList, T>(CollectionMember<TList, List<T>> member, Func<T> item)
            where TList : ObservableListBase<TList, T>
        {
            // A missing list, or one in fifteen existing ones, is replaced as a whole: by null one
            // time in six, otherwise by two items.
            if (member.Value is not { } list || OneIn(15))
            {
                member.Set(OneIn(6) ? null : [item(), item()]);
                return;
            }

            // An insertion may go behind the last item, hence the + 1. For an empty list Next(0)
            // returns 0 for the other two positions, which then go unused because only the growing
            // actions are offered.
            var gap = _random.Next(list.Count + 1);
            var index = _random.Next(list.Count);
            var other = _random.Next(list.Count);
            Action[] growing =
            [
                () => list.Add(item()),
                () => list.Insert(gap, item()),
                () => list.InsertRange(gap, [item(), item()]),
            ];
            Action[] others =
            [
                () => list[index] = item(),
                () => list.Remove(list[index]),
                () => list.RemoveRange(index, Math.Min(2, list.Count - index)),
                () => list.Move(index, other),
                () => (list[index], list[other]) = (list[other], list[index]),
                () =>
                {
                    // The insertion shifts the old place by one if it lies at or behind the gap.
                    // In [a, b, c] with index 1 and gap 0, the list becomes [b, a, b, c] and
                    // position 2 is removed, giving [b, a, c].
                    list.Insert(gap, list[index]);
                    list.RemoveAt(gap <= index ? index + 1 : index);
                },
                OneIn(3) ? list.Clear : () => list.Invalidate(recursively: false),
            ];
            Pick(list.Count == 0 ? growing : [.. growing, .. others])();
        }

        private void Change<TDictionary, T>(CollectionMember<TDictionary, Dictionary<int, T>> member, Func<T> item)
            where TDictionary : ObservableDictionaryBase<TDictionary, int, T>
        {
            var (key, other) = (_random.Next(Keys), _random.Next(Keys));
            // Each draw happens only if the branches before it were not taken. The two keys may be
            // equal, and the key to remove may be absent.
            if (member.Value is not { } dictionary || OneIn(15))
                member.Set(OneIn(6) ? null : new() { [key] = item() });
            else if (OneIn(10))
                dictionary.Clear();
            else if (OneIn(3))
                dictionary.Remove(key);
            else if (OneIn(3) && dictionary.TryGetValue(other, out var moved))
                Rekey(dictionary, other, key, moved);
            else
                dictionary[key] = item();
        }

        private void Change<TArray, T>(CollectionMember<TArray, T[]> member, Func<T> item)
            where TArray : ObservableArrayBase<TArray, T>
        {
            // Arrays are created here with three items, so the swap below exchanges two different
            // slots. It assigns them one after the other, so one item is briefly in both.
            if (member.Value is not { } array || OneIn(5))
                member.Set(OneIn(6) ? null : [item(), item(), item()]);
            else if (OneIn(4))
                (array[0], array[^1]) = (array[^1], array[0]);
            else
                array[_random.Next(array.Count)] = item();
        }

        private Node NewOrLoose(bool mayReuse)
        {
            if (!mayReuse || OneIn(3) || _loose.Count == 0)
                return new Node { Value = Number() };

            // Half of the time takes the subtree that came loose last, so that many go back soon
            // after their removal.
            var moved = OneIn(2) ? _loose[^1] : Pick(_loose);
            // Has to leave the list before it is attached, or a later change could attach the same
            // node a second time.
            _loose.Remove(moved);
            return moved;
        }

        private Leaf NewLeaf() => new(Number());

        /// <summary>
        /// Gives 1 to 999, never 0, so a value that got lost and fell back to the default of int
        /// shows up.
        /// </summary>
        private int Number() => _random.Next(1, 1000);

        private bool OneIn(int chances) => _random.Next(chances) == 0;

        /// <summary>
        /// Needs at least one choice, so callers check for an empty list first.
        /// </summary>
        private T Pick<T>(IReadOnlyList<T> choices) => choices[_random.Next(choices.Count)];
    }
}
