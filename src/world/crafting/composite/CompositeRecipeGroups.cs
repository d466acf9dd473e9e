namespace Lumwick.Orvu.SimWorld;

/// <summary>The recipes of a workflow.</summary>
public interface ICompositeRecipeGroup
    : ICommonRecipeGroup<CommonRecipeCraftResult, CompositeRecipe, SWEntity>, IUnion<ICompositeRecipeGroup>;

/// <summary>Recipes that are written in place.</summary>
[UnionMember<ICompositeRecipeGroup>(0)]
public class CompositeRecipeGroup : ICompositeRecipeGroup
{
    internal const string EmbeddedName = "embedded";

    [Slot(0)] private CompositeRecipe[]? _recipes = [];

    public string Name => EmbeddedName;

    public IEnumerable<CompositeRecipe> Recipes => _recipes ??= [];
}

/// <summary>Holds another group by value.</summary>
[UnionMember<ICompositeRecipeGroup>(1)]
public class CompositeRecipeGroupAssetRef : ICompositeRecipeGroup
{
    public string Name => Group.Name;

    public IEnumerable<CompositeRecipe> Recipes => Group.Recipes;

    [Slot(0)] private CompositeRecipeGroup? Asset { get; set; }

    private CompositeRecipeGroup Group => Asset ?? throw new InvalidOperationException($"A {GetType().Name} has no \"asset\".");
}

/// <summary>An asset of recipes for a sub-app's own code to match. A workflow cannot refer to it.</summary>
public class CompositeRecipeGroupAsset
    : ConfigAsset, ICommonRecipeGroup<CommonRecipeCraftResult, CompositeRecipe, SWEntity>, IAfterLoad, IBeforeStore
{
    [Authored, Packed]
    private CompositeRecipe[]? _recipes = [];

    [Authored]
    private SelfSerializeContext? _serializeCtx;

    public IEnumerable<CompositeRecipe> Recipes => _recipes ??= [];

    void IBeforeStore.OnBeforeStore() => PackedFields.Store(this, ref _serializeCtx);

    void IAfterLoad.OnAfterLoad() => PackedFields.Load(this, ref _serializeCtx);
}
