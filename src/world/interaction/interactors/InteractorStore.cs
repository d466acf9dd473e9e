namespace Lumwick.Orvu.SimWorld;

/// <summary>Makes an entity an interactor, with a fixed id or one that is drawn at run time.</summary>
[UnionMember<IEntityConfSection>(7)]
public class InteractorStore : IEntityConfSection
{
    /// <summary>Dynamic ids lie above this.</summary>
    private const int LastFixedId = 255;

    private static int _dynamicIdSeed = LastFixedId;

    [Slot(0)] public bool isPlayer;
    [Slot(1)] private bool _useDynamicId = false;
    [Slot(2)] private int _id;

    /// <summary>A dynamic id is drawn when it is first read.</summary>
    public int Id => _useDynamicId && !IsDynamicId(_id) ? _id = GenerateDynamicId() : _id;

    public bool IsMain => !_useDynamicId && _id == 0;

    public static int GenerateDynamicId() => ++_dynamicIdSeed;

    public static bool IsDynamicId(int id) => id > LastFixedId;

    public void SetDynamicId(int id)
    {
        if (!_useDynamicId)
            throw new NotSupportedException("不是动态交互者，无法设置动态id");

        _id = IsDynamicId(id) ? id : throw new ArgumentException($"动态id的值不能小于等于{LastFixedId}");
    }
}
