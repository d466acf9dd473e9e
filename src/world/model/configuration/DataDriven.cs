using System.Collections;

namespace Lumwick.Orvu.SimWorld;

/// <summary>A configuration with members that the data-driven pass must visit too.</summary>
public interface IDataDriven
{
    /// <summary>Adds the members. A collection stands for its elements, a map for its values; null is skipped.</summary>
    void MembersToDrive(List<object?> list);
}

/// <summary>A configuration object that wants to know its entity.</summary>
public interface IEntityMember
{
    void SetEntity(SWEntity ent);
}

/// <summary>Turns configuration objects into the run-time objects that they ask for.</summary>
public static class DataDriven
{
    private static readonly Logger Logger = LoggerMan.GetOrCreateLogger(nameof(DataDriven));

    /// <summary>Gives a configuration object, and those that it names, their controllers and their entity.</summary>
    public static void Analyze(SWEntity entity, object? data)
    {
        if (data is ICreateEntityControllerSimple creator)
        {
            var controller = entity.GetController(creator.ControllerType) ?? CreateController(entity, creator);
            (data as ICreateEntityController)?.SetController(controller);
        }

        (data as IEntityMember)?.SetEntity(entity);
        if (data is not IDataDriven driven)
            return;

        using var _ = ListPool<object?>.Rent(out var members);
        driven.MembersToDrive(members);
        foreach (var member in members)
            AnalyzeMember(entity, member);
    }

    /// <summary>Gives a stage the module that a configuration asks for, unless it has one of that type.</summary>
    public static void Analyze(SimWorldStage stage, object? data)
    {
        if (data is not ICreateStageModuleSimple creator || stage.GetModule(creator.ModuleType) is not null)
            return;

        var module = creator.Create(stage);
        if (module is null)
            Logger.Error(stage, $"无法从类:{data.GetType().Name}创建StageModule: {creator.ModuleType.FullName}");
        else
            stage.RegisterModule(module);

        (data as ICreateStageModule)?.SetModule(module);
    }

    private static void AnalyzeMember(SWEntity entity, object? member)
    {
        if (member is string or not IEnumerable)
        {
            Analyze(entity, member);
            return;
        }

        foreach (var element in (member as IDictionary)?.Values ?? (IEnumerable)member)
            Analyze(entity, element);
    }

    private static EntityControllerBase? CreateController(SWEntity entity, ICreateEntityControllerSimple creator)
    {
        try
        {
            var controller = creator.Create(entity);
            if (controller is null)
                Logger.Error(entity, $"无法从类:{creator.GetType().FullName}创建Controller: {creator.ControllerType.FullName}");
            else
                entity.RegisterController(controller);

            return controller;
        }
        catch (Exception failure)
        {
            EngineLog.Exception(failure, entity);
            return null;
        }
    }
}
