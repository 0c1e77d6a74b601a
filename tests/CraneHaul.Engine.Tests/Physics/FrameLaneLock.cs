using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Tests;

/// <summary>Writes its object's height and heading back every frame, the way a vehicle is kept in its lane.</summary>
public sealed class FrameLaneLock : Component
{
    public float Height;

    protected internal override void OnFrame()
    {
        Vector3 e = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(e.X, 0f, e.Z);
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(p.X, Height, p.Z);
    }
}
