namespace Lumwick.Orvu.SimWorld;

/// <summary>The contracts of work that triggers fire and a condition guards, each over any source and over a typed one.</summary>
public static class Automations
{
    /// <summary>Work over a source.</summary>
    public interface IAutomation
    {
        IEnumerable<ITrigger?> Triggers { get; }

        ICondition? Condition { get; }

        void Run(object? source);
    }

    /// <inheritdoc/>
    public interface IAutomation<T> : IAutomation
    {
        new IEnumerable<ITrigger<T>?> Triggers { get; }

        new ICondition<T>? Condition { get; }

        void Run(T source);
    }

    /// <summary>A test of a source.</summary>
    public interface ICondition
    {
        bool Check(object? source);
    }

    /// <inheritdoc/>
    public interface ICondition<in T> : ICondition
    {
        bool Check(T source);
    }

    /// <summary>Says what fires an automation.</summary>
    public interface ITrigger
    {
        IAutomation? Automation { get; }

        void SetAutomation(IAutomation? automation);
    }

    /// <inheritdoc/>
    public interface ITrigger<T> : ITrigger
    {
        new IAutomation<T>? Automation { get; }

        void SetAutomation(IAutomation<T> automation);
    }

    /// <summary>Unguarded work over a source, for a sub-app's own use.</summary>
    public interface IJobRunner
    {
        void Run(object? source);
    }

    /// <inheritdoc/>
    public interface IJobRunner<in T> : IJobRunner
    {
        void Run(T source);
    }
}
