namespace Tarnel;

/// <summary>A job that runs once.</summary>
public interface IJob
{
    void Execute();
}

/// <summary>A job that runs once for every index of a range; each index writes only its own outputs.</summary>
public interface IJobParallelFor
{
    void Execute(int index);
}

/// <summary>A job that runs once for every transform of a <see cref="TransformAccessArray"/>.</summary>
public interface IJobParallelForTransform
{
    void Execute(int index, TransformAccess transform);
}
