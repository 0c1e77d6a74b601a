using System.Numerics;

namespace CraneHaul.Engine.Paths;

/// <summary>
/// A control point of a Bezier path, in the path's own space. The handles are offsets from the point: the
/// incoming one shapes the segment that ends here, the outgoing one the segment that starts here.
/// </summary>
public struct BezierPoint
{
    public Vector3 Position;
    public Vector3 HandleIn;
    public Vector3 HandleOut;

    public BezierPoint(Vector3 position, Vector3 handleIn, Vector3 handleOut)
    {
        Position = position;
        HandleIn = handleIn;
        HandleOut = handleOut;
    }

    /// <summary>A corner without handles; segments through it start or end along their chord.</summary>
    public BezierPoint(Vector3 position)
        : this(position, Vector3.Zero, Vector3.Zero)
    {
    }
}
