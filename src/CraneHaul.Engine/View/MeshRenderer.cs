using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// Draws a mesh with a material at its object's pose. Switching the renderer off (<see cref="Component.Enabled"/>)
/// stops the drawing while the object stays shown and its other components keep running. Renderers marked
/// static are scenery that never moves: they are drawn merged with the other static renderers of their
/// neighbourhood, which keeps the number of draws low (moving one costs a re-merge of its cell, and one moved
/// twice is drawn on its own from then on).
/// </summary>
public sealed class MeshRenderer : Component
{
    [DoNotCopy]
    internal long m_WorldStamp = -1;

    [DoNotCopy]
    internal int m_MeshVersion = -1;

    [DoNotCopy]
    internal Mesh? m_WorldMesh;

    [DoNotCopy]
    internal Matrix4x4 m_World = Matrix4x4.Identity;

    [DoNotCopy]
    internal Vector3 m_BoundsCenter;

    [DoNotCopy]
    internal float m_BoundsRadius;

    /// <summary>The static batch this renderer is merged into, if any.</summary>
    [DoNotCopy]
    internal StaticBatch? m_Batch;

    /// <summary>The pose, mesh and colour the batch was merged with, to tell a real change from a rewrite.</summary>
    [DoNotCopy]
    internal long m_BatchStamp = -1;

    [DoNotCopy]
    internal Matrix4x4 m_BatchWorld;

    [DoNotCopy]
    internal Mesh? m_BatchMesh;

    [DoNotCopy]
    internal int m_BatchMeshVersion = -1;

    [DoNotCopy]
    internal Color m_BatchColor;

    /// <summary>Moves made while merged; scenery moved again and again is better drawn on its own.</summary>
    [DoNotCopy]
    internal int m_StaticMoves;

    [DoNotCopy]
    internal bool m_ToldMovedStatic;

    private bool m_IsStatic;

    public Mesh? Mesh { get; set; }

    /// <summary>The shared material: changing its colours repaints every renderer that uses it.</summary>
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    /// <summary>
    /// Scenery that never moves, drawn merged with its neighbours. One that code moves a second time is
    /// switched back to moving (this reads false from then on).
    /// </summary>
    public bool IsStatic
    {
        get => m_IsStatic;
        set
        {
            m_IsStatic = value;
            m_StaticMoves = 0;
        }
    }

    /// <summary>Whether it takes part in drawing: switched on, on a shown object, with a mesh and a material.</summary>
    public bool IsDrawn => IsActiveAndEnabled && Mesh is not null && Material is not null;

    /// <summary>Local to world, as drawn.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            UpdateWorld();
            return m_World;
        }
    }

    /// <summary>Centre of the world-space sphere around the mesh.</summary>
    public Vector3 BoundsCenter
    {
        get
        {
            UpdateWorld();
            return m_BoundsCenter;
        }
    }

    public float BoundsRadius
    {
        get
        {
            UpdateWorld();
            return m_BoundsRadius;
        }
    }

    /// <summary>Recomputes the world matrix and bounds when the pose or mesh changed; true if it did.</summary>
    internal bool UpdateWorld()
    {
        Transform t = Transform;
        long stamp = t.WorldStamp;
        Mesh? mesh = Mesh;
        int version = mesh?.Version ?? -1;
        if (stamp == m_WorldStamp && ReferenceEquals(mesh, m_WorldMesh) && version == m_MeshVersion)
        {
            return false;
        }

        m_WorldStamp = stamp;
        m_WorldMesh = mesh;
        m_MeshVersion = version;
        Vector3 scale = t.LossyScale;
        m_World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
        if (mesh is null)
        {
            m_BoundsCenter = t.Position;
            m_BoundsRadius = 0f;
        }
        else
        {
            m_BoundsCenter = Vector3.Transform(mesh.BoundsCenter, m_World);
            float s = MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            m_BoundsRadius = mesh.BoundsRadius * s;
        }

        return true;
    }

    protected internal override void OnCreated() => ViewRegistry.Add(this);

    protected internal override void OnDestroyed()
    {
        ViewRegistry.Remove(this);
        if (m_Batch != null)
        {
            m_Batch.Leave(this);
        }
    }
}
