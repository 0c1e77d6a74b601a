using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Game.Tests.Framework;

namespace CraneHaul.Game.Tests.Truck;

/// <summary>
/// The game's truck, road and end zone on the headless host, without the crane or the level manager: the
/// test lays the road and calls the truck as the level manager would.
/// </summary>
public sealed class TruckStage : IDisposable
{
    public TruckStage(Action<TruckStage>? build = null, IReadOnlyList<LevelRecord>? records = null)
    {
        Stage = new SceneStage();
        Stage.Load("Truck", _ =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<FSMManager>();
            managers.AddComponent<SaveManager>();
            GameSceneBackdrop.Build(_);
            Road = GameSceneRoad.Build(_);
            Parts = GameSceneTruck.Build(records ?? ShippedLevels.Records);
            End = GameSceneEndZone.Build(_);
            build?.Invoke(this);
        });
    }

    public SceneStage Stage { get; }

    public GameSceneRoadParts Road { get; private set; } = null!;

    public GameSceneTruckParts Parts { get; private set; } = null!;

    public GameSceneEndZoneParts End { get; private set; } = null!;

    public TruckBehavior Truck => Parts.Truck;

    public RigidBody Body => Parts.Truck.m_Rb!;

    /// <summary>
    /// Road pieces by entry, laid one after another from the first placement, with the end of the road moved
    /// as if the last three were the run-out.
    /// </summary>
    public void LayPieces(params int[] entries)
    {
        float shift = LevelRoad.c_PieceLength * (entries.Length - LevelRoad.c_RunOutPieces + 0.5f);
        foreach (GameObject end in End.EndLevelPieces)
        {
            end.Transform.Position += new Vector3(0f, 0f, shift);
        }

        for (int i = 0; i < entries.Length; i++)
        {
            GameObject piece = Road.Pieces[entries[i]];
            Objects.Spawn(piece, GameSceneRoad.FirstPiecePlacement + new Vector3(0f, 0f, LevelRoad.c_PieceLength * i), piece.Transform.LocalRotation);
        }
    }

    /// <summary>A cargo box with its own body; placed ones take the truck's kicks.</summary>
    public static MovableObject Cargo(string name, Vector3 position, Vector3 size, float mass, bool placed, bool gravity = true)
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.Position = position;
        RigidBody body = go.AddComponent<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        body.LinearDamping = 0f;
        body.AngularDamping = 0f;
        go.AddComponent<BoxCollider>().Size = size;
        MovableObject cargo = go.AddComponent<MovableObject>();
        cargo.m_IsPlaced = placed;
        return cargo;
    }

    public void Step(int frames = 1) => Stage.Step(frames);

    public void Dispose() => Stage.Dispose();
}
