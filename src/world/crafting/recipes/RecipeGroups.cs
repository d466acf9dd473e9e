namespace Lumwick.Orvu.SimWorld;

/// <summary>A named list of recipes, in the order in which they are tried.</summary>
public interface ICommonRecipeGroup<TResult, TSrc>
{
    string? Name { get; }

    IEnumerable<ICommonRecipe> Recipes { get; }
}

/// <inheritdoc/>
public interface ICommonRecipeGroup<TResult, TRecipe, TSrc> : ICommonRecipeGroup<TResult, TSrc>
    where TRecipe : class, ICommonRecipe
{
    new IEnumerable<TRecipe> Recipes { get; }

    IEnumerable<ICommonRecipe> ICommonRecipeGroup<TResult, TSrc>.Recipes => Recipes;
}

/// <inheritdoc/>
public interface IEntityRecipeGroup : ICommonRecipeGroup<EntityRecipeCraftResult, EntityRecipe, SWEntity>;

/// <inheritdoc/>
public interface IMatterRecipeGroup : ICommonRecipeGroup<MatterRecipeCraftResult, MatterRecipe, SWEntity>;

/// <summary>Stands for an asset of a sub-app that is a group of recipes.</summary>
public abstract class RecipeGroupAssetRef<TGroup, TResult, TRecipe> : ICommonRecipeGroup<TResult, TRecipe, SWEntity>
    where TGroup : class, ICommonRecipeGroup<TResult, TRecipe, SWEntity>
    where TRecipe : class, ICommonRecipe
{
    public EngineObject? asset;

    /// <summary>Null when the asset is not such a group.</summary>
    public TGroup? Proxy => asset as TGroup;

    public string? Name => Group.Name;

    public IEnumerable<TRecipe> Recipes => Group.Recipes;

    private TGroup Group =>
        Proxy ?? throw new NullReferenceException($"The asset of a {GetType().Name} is no {typeof(TGroup).Name}.");
}

/// <inheritdoc/>
public class EntityRecipeGroupAssetRef : RecipeGroupAssetRef<IEntityRecipeGroup, EntityRecipeCraftResult, EntityRecipe>;

/// <inheritdoc/>
public class MatterRecipeGroupAssetRef : RecipeGroupAssetRef<IMatterRecipeGroup, MatterRecipeCraftResult, MatterRecipe>;
