using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;

namespace CraneHaul.Bench;

/// <summary>
/// Brings the game to its busiest driving picture: the last designed level's ten cargo stacked on the bed
/// as a careful player would, the wait and the camera's swing played, and the truck held to drive until the
/// end zone with its results board is near. The stack is set on the bed directly (the loading itself is
/// the other moment's); everything after it is the game's own flow under a held Space.
/// </summary>
internal static class DrivingMoment
{
    /// <summary>How far short of the end trigger the truck is when the moment starts.</summary>
    public const float LeadIn = 45f;

    private const int MaxFrames = 6000;

    /// <summary>Plays from the start-up scene to the moment; says what the moment is. Space stays held.</summary>
    public static string Reach(Runtime runtime, ScriptedInput input, float frameTime)
    {
        BusiestMoment.Reach(runtime, input, frameTime);
        GameManager? manager = GameManager.Instance;
        if (manager == null || manager.LevelIndex < 0)
        {
            throw new InvalidOperationException("the level manager did not start a level");
        }

        int placed = StackOnBed(LevelLibrary.Levels[manager.LevelIndex]);
        int frames = 0;
        while (manager.State == 0 && frames++ < MaxFrames)
        {
            runtime.RunFrame(frameTime);
        }

        TruckBehavior truck = Objects.FindFirst<TruckBehavior>()!;
        while (!truck.m_IsPlaying && frames++ < MaxFrames)
        {
            runtime.RunFrame(frameTime);
        }

        input.KeyDown(Key.Space);
        float trigger = Objects.Find("End Trigger")!.Transform.Position.Z;
        while (truck.Transform.Position.Z < trigger - LeadIn && manager.State == 1 && frames++ < MaxFrames)
        {
            runtime.RunFrame(frameTime);
        }

        if (manager.State != 1 || frames >= MaxFrames)
        {
            throw new InvalidOperationException("the truck did not reach the end zone's approach (state " + manager.State + ", " + frames + " frames)");
        }

        return "level " + (manager.LevelIndex + 1) + " driving, " + manager.m_PlacedObjects.Count + " of " + placed
            + " cargo on the bed, " + (trigger - truck.Transform.Position.Z).ToString("0") + " units before the end trigger";
    }

    /// <summary>Puts every spawned block of the record at its place in a careful stack, a hair above it.</summary>
    private static int StackOnBed(LevelRecord record)
    {
        var blockers = new List<(float, float, float)>();
        foreach (string name in record.m_Blockers)
        {
            foreach (var (set, z0, z1, top) in TruckBlockers.Boxes)
            {
                if (set == name)
                {
                    blockers.Add((z0, z1, top));
                }
            }
        }

        Vector2[] at = StackPacker.Pack(record.m_MovableObjects, blockers);
        var cargo = new List<MovableObject>();
        Objects.FindAll(cargo);
        var used = new bool[cargo.Count];
        int placed = 0;
        for (int i = 0; i < at.Length; i++)
        {
            for (int c = 0; c < cargo.Count; c++)
            {
                if (!used[c] && cargo[c].GameObject.Name.StartsWith(record.m_MovableObjects[i], StringComparison.Ordinal))
                {
                    used[c] = true;
                    cargo[c].Transform.Position = new Vector3(0f, at[i].Y + 0.02f, at[i].X);
                    cargo[c].Transform.Rotation = Quaternion.Identity;
                    placed++;
                    break;
                }
            }
        }

        return placed;
    }
}
