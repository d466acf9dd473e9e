namespace Tarnel.Ropes;

/// <summary>What moves the points of a <see cref="VerletRope"/>.</summary>
public interface IVerletRopeSimulation
{
    Vector3 GetPosition(int index);

    void CreateRope(IReadOnlyList<Vector3> list);

    void CreateRope(int length, Vector3 startPosition);

    void Simulate(float deltaTime);

    void OnDispose();
}
