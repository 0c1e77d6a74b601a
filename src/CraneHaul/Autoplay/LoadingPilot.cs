using System.Numerics;
using CraneHaul.Engine.Core;

namespace CraneHaul.Autoplay;

/// <summary>
/// Loads the truck one block at a time: choose a block on top of a spawn stack and its rest place on the
/// bed's profile, fly over it, go down until the magnet queues it, GRAB, rise above everything, fly over
/// the place, lower until the block hangs just above its rest height, DROP, and wait for it to count.
/// Each step has a game-time budget; a step that runs out starts the block over, and a loading that runs
/// out of its own budget is given up with the restart button.
/// </summary>
internal sealed class LoadingPilot
{
    /// <summary>The magnet's face stops this far above a block it is about to grab.</summary>
    public const float GrabGap = 0.2f;

    /// <summary>A carried block is let go this far above its planned rest.</summary>
    public const float DropHeight = 0.06f;

    /// <summary>Room kept above everything while flying.</summary>
    public const float FlyMargin = 0.6f;

    /// <summary>Game time one step of one block may take before the block is started over.</summary>
    public const float StepBudget = 15f;

    /// <summary>Game time the whole loading may take: a base and a share per block.</summary>
    public const float LoadingBudgetBase = 40f;

    public const float LoadingBudgetPerBlock = 40f;

    /// <summary>How long a dropped block may take to count.</summary>
    public const float SettleBudget = 5f;

    /// <summary>A block slower than this counts as lying still.</summary>
    private const float c_Still = 0.2f;

    private readonly PilotEyes m_Eyes;
    private readonly PilotControls m_Controls;
    private readonly BedProfile m_Profile = new();
    private readonly CargoShape m_Shape = new();
    private readonly CargoShape m_TryShape = new();
    private readonly LoadSequencer m_Sequencer = new();
    private readonly int[] m_Index = new int[32];
    private LoadStep m_Step;
    private float m_StepSince;
    private float m_Since;
    private MovableObject? m_Block;
    private Placement m_Place;
    private int m_Retries;

    public LoadingPilot(PilotEyes eyes, PilotControls controls)
    {
        m_Eyes = eyes;
        m_Controls = controls;
    }

    public LoadStep Step => m_Step;

    public bool GaveUp => m_Step == LoadStep.GiveUp;

    /// <summary>Starts a new loading (a new level attempt).</summary>
    public void Begin()
    {
        m_Since = m_Eyes.Now;
        m_Block = null;
        m_Retries = 0;
        Enter(LoadStep.Choose);
    }

    public void Think()
    {
        GameManager? manager = m_Eyes.Manager;
        RigComponent_Movable? crane = m_Eyes.Crane;
        MagnetObject? magnet = m_Eyes.Magnet;
        if (manager == null || crane == null || magnet == null || !manager.m_IsPlaying)
        {
            m_Controls.Lift();
            return;
        }

        if (m_Step == LoadStep.GiveUp)
        {
            m_Controls.Tap(m_Eyes.Restart);
            return;
        }

        float budget = LoadingBudgetBase + LoadingBudgetPerBlock * manager.m_NumberObjectsSpawned;
        if (m_Eyes.Now - m_Since > budget)
        {
            Log.Info("autoplay: loading not finished in " + budget + " s, giving the level up");
            Enter(LoadStep.GiveUp);
            return;
        }

        if (m_Step != LoadStep.Choose && m_Step != LoadStep.Settle && m_Eyes.Now - m_StepSince > StepBudget)
        {
            StartOver();
        }

        switch (m_Step)
        {
            case LoadStep.Choose:
                Choose(magnet);
                break;
            case LoadStep.Approach:
                Approach(crane, magnet);
                break;
            case LoadStep.Descend:
                Descend(crane, magnet);
                break;
            case LoadStep.Grab:
                Grab(magnet);
                break;
            case LoadStep.Lift:
                LiftUp(crane, magnet);
                break;
            case LoadStep.Carry:
                Carry(crane, magnet);
                break;
            case LoadStep.Lower:
                Lower(crane, magnet);
                break;
            case LoadStep.Drop:
                Drop(magnet);
                break;
            case LoadStep.Settle:
                Settle();
                break;
        }
    }

    private void Enter(LoadStep step)
    {
        m_Step = step;
        m_StepSince = m_Eyes.Now;
    }

    private void StartOver()
    {
        m_Retries++;
        Enter(LoadStep.Choose);
    }

    private void Choose(MagnetObject magnet)
    {
        m_Controls.Drag(Vector2.Zero);
        if (magnet.m_IsAttached)
        {
            // Carrying already (a step ran out with the block held): plan for that block.
            MovableObject? held = magnet.m_AttachedObj;
            if (held != null && Plan(held))
            {
                m_Block = held;
                Enter(LoadStep.Lift);
            }
            else
            {
                Enter(LoadStep.Drop);
            }

            return;
        }

        if (m_Eyes.AnyCargoMoving(c_Still))
        {
            return;
        }

        if (!m_Eyes.MeasureBed(m_Profile, null, out float bedMin, out float bedMax))
        {
            return;
        }

        m_Profile.Ceiling = Ceiling();

        // Every block still to load goes on paper; those that can be taken now are tried first in turn.
        var cargo = m_Eyes.Cargo;
        m_Sequencer.Clear();
        for (int i = 0; i < cargo.Count && i < m_Index.Length; i++)
        {
            MovableObject o = cargo[i];
            m_Index[i] = -1;
            if (o.m_IsPlaced || o.m_IsAttached || o.IsLost || !o.GameObject.ActiveInHierarchy || m_Eyes.IsOnTruck(o))
            {
                // Blocks lying on the truck count once they are still; leave them be.
                continue;
            }

            m_Eyes.ShapeOf(o, m_Shape);
            m_Index[i] = m_Sequencer.Add(m_Shape);
        }

        MovableObject? best = null;
        Placement bestPlace = default;
        float bestOutcome = 0f;
        float bestOrder = 0f;
        for (int i = 0; i < cargo.Count && i < m_Index.Length; i++)
        {
            MovableObject o = cargo[i];
            if (m_Index[i] < 0 || !m_Eyes.IsReachable(o) || !m_Eyes.IsTopOfStack(o))
            {
                continue;
            }

            m_Eyes.ShapeOf(o, m_Shape);
            if (!LoadPlanner.TryPlace(m_Profile, m_Shape, bedMin, bedMax, out Placement place))
            {
                continue;
            }

            float outcome = m_Sequencer.Outcome(m_Profile, bedMin, bedMax, m_Index[i]);
            float order = LoadPlanner.Order(m_Shape, place);
            if (best == null || outcome < bestOutcome - 1e-3f || (outcome < bestOutcome + 1e-3f && order < bestOrder))
            {
                best = o;
                bestPlace = place;
                bestOutcome = outcome;
                bestOrder = order;
                m_TryShape.CopyFrom(m_Shape);
            }
        }

        if (best == null)
        {
            if (m_Eyes.LeftToPlace > 0 && !m_Eyes.AnyCargoOnTruckUnplaced())
            {
                Log.Info("autoplay: no block left that fits on the truck, giving the level up");
                Enter(LoadStep.GiveUp);
            }

            return;
        }

        m_Block = best;
        m_Place = bestPlace;
        m_Shape.CopyFrom(m_TryShape);
        Enter(LoadStep.Approach);
    }

    /// <summary>Measures the bed (without <paramref name="block"/>) and finds the block's rest place on it.</summary>
    private bool Plan(MovableObject block)
    {
        if (!m_Eyes.MeasureBed(m_Profile, block, out float bedMin, out float bedMax))
        {
            return false;
        }

        m_Profile.Ceiling = Ceiling();
        m_Eyes.ShapeOf(block, m_Shape);
        return LoadPlanner.TryPlace(m_Profile, m_Shape, bedMin, bedMax, out m_Place);
    }

    private void Approach(RigComponent_Movable crane, MagnetObject magnet)
    {
        if (!StillFree(out MovableObject block))
        {
            return;
        }

        Vector3 p = block.Transform.Position;
        float fly = m_Eyes.HighestObstacle(null) + FlyMargin;
        if (Steer(crane, m_Eyes.Track.ProgressOver(p.X, p.Z), MathF.Max(fly, m_Eyes.Top(block) + GrabGap)))
        {
            Enter(LoadStep.Descend);
        }
    }

    private void Descend(RigComponent_Movable crane, MagnetObject magnet)
    {
        if (!StillFree(out MovableObject block))
        {
            return;
        }

        Vector3 p = block.Transform.Position;
        bool there = Steer(crane, m_Eyes.Track.ProgressOver(p.X, p.Z), m_Eyes.Top(block) + GrabGap);
        if (there && ReferenceEquals(magnet.m_OnQueueObj, block))
        {
            Enter(LoadStep.Grab);
        }
    }

    private void Grab(MagnetObject magnet)
    {
        MovableObject? block = m_Block;
        if (magnet.m_IsAttached)
        {
            if (ReferenceEquals(magnet.m_AttachedObj, block))
            {
                Enter(LoadStep.Lift);
            }
            else
            {
                // Took another block: carry that one instead.
                Enter(LoadStep.Choose);
            }

            return;
        }

        if (block == null || !ReferenceEquals(magnet.m_OnQueueObj, block))
        {
            Enter(LoadStep.Descend);
            return;
        }

        m_Controls.Tap(m_Eyes.GrabButton);
    }

    private void LiftUp(RigComponent_Movable crane, MagnetObject magnet)
    {
        if (!StillHeld(magnet, out MovableObject block))
        {
            return;
        }

        float fly = FlyCarrying(block);
        if (Steer(crane, crane.m_PathProgress, fly))
        {
            Enter(LoadStep.Carry);
        }
    }

    private void Carry(RigComponent_Movable crane, MagnetObject magnet)
    {
        if (!StillHeld(magnet, out MovableObject block))
        {
            return;
        }

        float fly = FlyCarrying(block);
        if (Steer(crane, PlaceTrack(magnet, block), fly))
        {
            Enter(LoadStep.Lower);
        }
    }

    private void Lower(RigComponent_Movable crane, MagnetObject magnet)
    {
        if (!StillHeld(magnet, out MovableObject block))
        {
            return;
        }

        // Closed loop on the block itself: its bottom goes to just above where it will rest.
        float bottom = block.Transform.Position.Y + m_Shape.YMin;
        float wanted = m_Place.OriginY + m_Shape.YMin + DropHeight;
        float face = m_Eyes.MagnetFace() + (wanted - bottom);
        if (Steer(crane, PlaceTrack(magnet, block), face))
        {
            Enter(LoadStep.Drop);
        }
    }

    private void Drop(MagnetObject magnet)
    {
        if (!magnet.m_IsAttached)
        {
            Enter(LoadStep.Settle);
            return;
        }

        m_Controls.Tap(m_Eyes.GrabButton);
    }

    private void Settle()
    {
        m_Controls.Drag(Vector2.Zero);
        MovableObject? block = m_Block;
        if (block == null || block.m_IsPlaced || m_Eyes.Now - m_StepSince > SettleBudget)
        {
            m_Block = null;
            Enter(LoadStep.Choose);
        }
    }

    /// <summary>The chosen block, while it still waits to be taken; otherwise the block is started over.</summary>
    private bool StillFree(out MovableObject block)
    {
        block = m_Block!;
        if (m_Block == null || m_Block.m_IsPlaced || m_Block.m_IsAttached)
        {
            StartOver();
            return false;
        }

        return true;
    }

    /// <summary>The chosen block, while the magnet still carries something; otherwise the block is started over.</summary>
    private bool StillHeld(MagnetObject magnet, out MovableObject block)
    {
        block = m_Block!;
        if (m_Block == null || !magnet.m_IsAttached)
        {
            StartOver();
            return false;
        }

        return true;
    }

    /// <summary>The highest top a block can be set down with: the magnet at its highest, less the grab gap and a margin.</summary>
    private float Ceiling()
    {
        RigComponent_Movable? crane = m_Eyes.Crane;
        return crane != null ? crane.m_ClampHeight.Y - m_Eyes.FaceToBase() - GrabGap - DropHeight - 0.1f : float.PositiveInfinity;
    }

    /// <summary>The face height at which the carried block's bottom clears everything by the margin.</summary>
    private float FlyCarrying(MovableObject block)
    {
        float hang = m_Eyes.MagnetFace() - (block.Transform.Position.Y + m_Shape.YMin);
        return m_Eyes.HighestObstacle(block) + hang + FlyMargin;
    }

    /// <summary>The progress that puts the carried block over its planned place, from where it hangs now.</summary>
    private float PlaceTrack(MagnetObject magnet, MovableObject block)
    {
        Vector3 m = magnet.Transform.Position;
        Vector3 b = block.Transform.Position;
        return m_Eyes.Track.ProgressOver(m.X - b.X, m_Place.OriginZ + (m.Z - b.Z));
    }

    /// <summary>Drags toward a track progress and a magnet face height; true once there.</summary>
    private bool Steer(RigComponent_Movable crane, float track, float face)
    {
        float baseY = crane.Transform.Position.Y;
        float goal = Math.Clamp(face + m_Eyes.FaceToBase(), crane.m_ClampHeight.X, crane.m_ClampHeight.Y);
        Vector2 push = CraneSteer.Push(crane.m_PathProgress, baseY, track, goal);
        m_Controls.Drag(push);
        return push == Vector2.Zero;
    }
}
