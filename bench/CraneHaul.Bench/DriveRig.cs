/*
 * Builds a drive-only scene on a headless host and lets a caller run the truck over a chosen road
 * with given tuning values. The constructor registers the scene as a callback and starts it, and
 * that callback fills Truck, TriggerZ and, through Stack, Load. Start must come next: it lets the
 * cargo settle, records the positions in Rest and sets the truck going. After that the caller
 * steps Host itself and reads Shift, Body and TriggerZ. Load and Rest are parallel lists, so an
 * index means the same cargo object in both.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Hosting;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Bench;

/// <summary>
/// The game's truck, road and end zone on the headless host at the game's frame rate, with a chosen road and
/// a careful stack of a level's cargo on the bed, and the drive tuning under test.
/// </summary>
internal sealed class DriveRig : IDisposable
{
    /// <summary>
    /// The values in pieces are indices into the built road's pieces, laid in the given order. A
    /// negative levelIndex leaves the bed without cargo.
    /// </summary>
    public DriveRig(DriveTuning tuning, int[] pieces, int levelIndex, IReadOnlyList<LevelRecord> records)
    {
        Log.ToStandardError = false;
        // A fixed seed makes game code that draws from GameRandom see the same sequence for every
        // tuning, so results can be compared.
        GameRandom.Seed(1);
        Host = new HeadlessHost(new RuntimeOptions());
        Host.Runtime.RegisterScene(0, "Drive", scene =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<FSMManager>();
            managers.AddComponent<SaveManager>();
            GameSceneBackdrop.Build(scene);
            GameSceneRoadParts road = GameSceneRoad.Build(scene);
            Truck = GameSceneTruck.Build(records).Truck;
            GameSceneEndZoneParts end = GameSceneEndZone.Build(scene);
            for (int i = 0; i < pieces.Length; i++)
            {
                GameObject piece = road.Pieces[pieces[i]];
                Objects.Spawn(piece, GameSceneRoad.FirstPiecePlacement + new Vector3(0f, 0f, 30f * i), piece.Transform.LocalRotation);
            }

            // Pieces are laid 30 apart, so each extra one pushes the end zone 30 further: 3 pieces
            // give 30 * 0.5 = 15, 5 pieces give 30 * 2.5 = 75. TriggerZ below must use the same
            // shift, or it would no longer match the moved end pieces.
            float shift = 30f * (pieces.Length - 3 + 0.5f);
            foreach (GameObject e in end.EndLevelPieces)
            {
                e.Transform.Position += new Vector3(0f, 0f, shift);
            }

            TriggerZ = GameSceneEndZone.TriggerPosition.Z + shift;
            Truck.m_MoveSpeed = tuning.MoveSpeed;
            Truck.m_ForcePushBrake = tuning.PushBrake;
            Truck.m_ForcePushUp = tuning.PushUp;
            Truck.m_BlockerFriction = new PhysicsMaterial("Blocker Driving", tuning.BlockerGrip, tuning.BlockerGrip);
            Truck.m_Rb!.LinearDamping = tuning.Damping;
            foreach (WheelCollider w in Truck.m_Wheels)
            {
                w.ForwardGrip = tuning.TyreGrip;
            }

            if (levelIndex >= 0)
            {
                // The level is reported by its one-based number, then the exception goes on, so a
                // failed stacking still stops the construction.
                try
                {
                    Stack(records[levelIndex]);
                }
                catch (InvalidOperationException e)
                {
                    Console.Error.WriteLine("drive: level " + (levelIndex + 1) + ": " + e.Message);
                    throw;
                }
            }
        });
        Host.Start(0);
        // Runs after the scene has been built, because Truck and its blocker friction are set in
        // the callback. Without a level, index 0 is passed.
        Truck.SetupBlockers(levelIndex >= 0 ? levelIndex : 0);
    }

    public HeadlessHost Host { get; }

    public TruckBehavior Truck { get; private set; } = null!;

    public List<MovableObject> Load { get; } = new();

    public List<Vector3> Rest { get; } = new();

    /// <summary>World z of the end trigger's middle.</summary>
    public float TriggerZ { get; private set; }

    public RigidBody Body => Truck.m_Rb!;

    /// <summary>
    /// Turns the record's blocker names into boxes for the packer; one name may match several
    /// boxes. Cargo is then created in record order, which fixes the indices of Load.
    /// </summary>
    private void Stack(LevelRecord record)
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

        // A record hinted "column" stands for a tower left at the open tail.
        Vector2[] at = record.m_Hint == "column" ? StackPacker.Column(record.m_MovableObjects, -3.9f) : StackPacker.Pack(record.m_MovableObjects, blockers);
        var grip = new PhysicsMaterial("Cargo", 0.7f, 0.7f);
        for (int i = 0; i < at.Length; i++)
        {
            string name = record.m_MovableObjects[i];
            var go = new GameObject(name) { Layer = 8, Tag = "ArrivalArea" };
            // The packer's X is the position along the bed (world z) and its Y the height. The
            // 0.005 gap keeps bodies from starting in contact; they close it while settling in
            // Start.
            go.Transform.Position = new Vector3(0f, at[i].Y + 0.005f, at[i].X);
            RigidBody body = go.AddComponent<RigidBody>();
            body.Mass = name == "Cube" ? 100f : 200f;
            // Cargo can slide along the bed and rise or fall, but neither drift sideways nor tip.
            body.Constraints = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotation;
            foreach (var (z0, z1, y0, y1) in StackPacker.Shape(name).Parts)
            {
                BoxCollider box = go.AddComponent<BoxCollider>();
                // Each part is given by its edges, so the centre is their midpoint and the size
                // their difference: y0 = 0 and y1 = 2 give centre 1 and height 2.
                box.Center = new Vector3(0f, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
                box.Size = new Vector3(1.8f, y1 - y0, z1 - z0);
                box.Material = grip;
            }

            MovableObject cargo = go.AddComponent<MovableObject>();
            cargo.m_IsPlaced = true;
            Load.Add(cargo);
        }
    }

    /// <summary>Lets the stack settle on the parked truck, hands it over as the load and starts the drive.</summary>
    public void Start()
    {
        Host.Step(60);
        Rest.Clear();
        foreach (MovableObject m in Load)
        {
            Rest.Add(m.Transform.Position);
        }

        Truck.SetLoad(Load);
        Truck.StartTruck();
        while (!Truck.m_IsPlaying)
        {
            Host.Step();
        }
    }

    /// <summary>How far object i has moved against the truck since it was stacked.</summary>
    public float Shift(int i)
    {
        Vector3 now = Load[i].Transform.Position - Truck.Transform.Position;
        return Vector3.Distance(now, Rest[i]);
    }

    public void Dispose() => Host.Shutdown();
}
