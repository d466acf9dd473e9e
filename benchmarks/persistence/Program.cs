/*
 * Measures what changing one child's Age costs in allocation and time, and how that time grows
 * with the number of children beside it, using two farms that each have their own counting
 * storage.
 */
using Tidewrack;

// One call is the whole road of a change: setter, event, path, and the walk down to the storage.
var amongFew = ChildAmong(100);
var amongMany = ChildAmong(10_000);
Figure.Allocation("save-path-alloc", () => amongMany.Age++, limit: Limit.AtMost(0));
// With 100 times the children the time may at most double, so a walk over all of them would break
// the limit.
Figure.Ratio("save-change-growth", () => amongMany.Age++, () => amongFew.Age++, limit: Limit.AtMost(2));
Figure.Print("save-change-time", Figure.Seconds(() => amongMany.Age++) * 1e9, "ns", limit: Limit.None);

static Animal ChildAmong(int count)
{
    var storage = new CountingSerializer { SavePolicy = SavePolicy.Async };
    var farm = new Farm { SvId = "farm" };
    farm.SetSerializer(storage);
    farm.Animals.Set(Enumerable.Range(0, count).ToDictionary(key => key, _ => new Animal()));
    // Holds only if the serializer was set before the children and each child is written
    // separately: 100 children, 100 writes.
    if (storage.Writes != count)
        throw new InvalidOperationException($"{storage.Writes} of {count} children were written.");

    return farm.Animals.Value![count - 1];
}

internal sealed class Farm : SerializeRoot<Farm>
{
    public Farm() => Animals = new(this, nameof(Animals), saveSeparately: true);

    public SavableDictionaryMember<int, Animal> Animals { get; }
}

internal sealed class Animal : SavableRecord<Animal>
{
    public int Age
    {
        get;
        set => Set(ref field, value);
    }
}
