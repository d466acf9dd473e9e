namespace Lumwick.Orvu.MathLib;

public sealed partial class BezierCurve
{
    /// <summary>Whether a node has handles; linked and unlinked handles are treated alike here.</summary>
    public enum ConnectionType
    {
        None,
        Linked,
        UnLinked,
    }

    /// <summary>Length samples per unit of control-polygon length.</summary>
    public enum ResFactor
    {
        VeryPoor = 3,
        Poor = 5,
        Normal = 10,
        High = 20,
        VeryHigh = 30,
    }

    /// <summary>A point of the curve with its twist and its handles, relative to its origin.</summary>
    public sealed class BezierCurveNode
    {
        public ConnectionType type;

        /// <summary>In the curve's local frame.</summary>
        public Vector3 origin;

        /// <summary>Degrees of twist of the normal at this node.</summary>
        public float angle;

        /// <summary>The incoming handle.</summary>
        public Vector3 handle0;

        /// <summary>The outgoing handle.</summary>
        public Vector3 handle1;

        public void UpdateNode(BezierCurveNode node) =>
            (type, origin, angle, handle0, handle1) = (node.type, node.origin, node.angle, node.handle0, node.handle1);
    }

    /// <summary>For a fraction of the curve's length, the curve fraction to evaluate.</summary>
    public struct LinearModeData
    {
        public float time;
        public float mappedTime;
    }
}
