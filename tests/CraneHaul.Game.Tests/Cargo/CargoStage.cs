/*
 * Builds a complete cargo scene in its constructor, so a test can spawn blocks, move the magnet
 * and step frames straight away. Everything is created inside the load callback of SceneStage:
 * stored level, managers, floors, templates, magnet, then the optional level manager. After that a
 * test sets positions through Spawn and PlaceMagnetFace and lets Step carry the physics and the
 * components forward. Assertions read the public properties, which point at the live scene
 * objects. Disposing the stage disposes the scene host, so each instance belongs in a using.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.Services;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;
using CraneHaul.Game.Tests.Framework;

namespace CraneHaul.Game.Tests.Cargo;

/// <summary>
/// A small loading bay on the headless host: a dock floor (top 2.4, z below -6), a bed tagged as the
/// arrival area (top 2.4, x -2..2, z -5..3), a magnet with its GRAB button, the cargo templates and,
/// unless left out, a level manager with one empty level. One physics step per frame.
/// </summary>
public sealed class CargoStage : IDisposable
{
    public const float Top = 2.4f;

    /// <summary>
    /// The two hooks run at different points. The build hook runs once Templates and Magnet are set
    /// but while Manager is still null; configure runs last, with the manager's fields already
    /// filled, and is not called at all when withManager is false.
    /// </summary>
    public CargoStage(bool withManager = true, int storedLevel = 1, bool withButton = true, Action<Scene>? build = null, Action<GameManager>? configure = null)
    {
        Stage = new SceneStage();
        Stage.FrameTime = 0.02f;
        Stage.Load("Cargo", scene =>
        {
            // The level number is written before the managers are added, so it is already stored
            // when SaveManager comes into being.
            Settings.SetInt(SaveManager.c_LevelSaveKey, storedLevel);
            var managers = new GameObject("Managers");
            managers.AddComponent<FSMManager>();
            managers.AddComponent<SaveManager>();

            // Each centre lies half the thickness below Top, which brings both upper faces to the
            // same height: 2.4 - 1 for the dock, which is 2 thick, and 2.4 - 0.2 for the bed,
            // which is 0.4 thick.
            Floor("Dock", new Vector3(0f, Top - 1f, -13f), new Vector3(40f, 2f, 14f), GameObject.Untagged);
            Floor("Bed", new Vector3(0f, Top - 0.2f, -1f), new Vector3(4f, 0.4f, 8f), MovableObject.c_ArrivalTag);

            Templates = GameSceneCargo.BuildTemplates();
            Magnet = BuildMagnet(withButton);
            build?.Invoke(scene);

            if (withManager)
            {
                var spawner = new GameObject("Spawner").AddComponent<ObjectSpawner>();
                spawner.m_RangePositions = new Vector2(6f, 2f);
                var center = new GameObject("WorldCenter");
                center.Transform.Position = new Vector3(0f, Top, -1f);
                center.Transform.EulerAngles = new Vector3(0f, 180f, 0f);
                var go = new GameObject("GameManager");
                Manager = go.AddComponent<GameManager>();
                Manager.m_Levels.Add(new LevelParams());
                Manager.m_Spawner = spawner;
                Manager.m_WorldCenter = center.Transform;
                configure?.Invoke(Manager);
            }
        });
    }

    public SceneStage Stage { get; }

    /// <summary>
    /// Null when the stage was built without a manager, and also while the build hook runs.
    /// </summary>
    public GameManager? Manager { get; private set; }

    /// <summary>
    /// Assigned in the load callback, hence the null-forgiving start value; the same holds for
    /// Templates.
    /// </summary>
    public MagnetObject Magnet { get; private set; } = null!;

    public Dictionary<string, MovableObject> Templates { get; private set; } = null!;

    /// <summary>
    /// The three materials are property initialisers, so they exist before the constructor body
    /// runs and BuildMagnet can hand them out. Tests compare them by reference to tell which state
    /// the magnet shows.
    /// </summary>
    public Material Idle { get; } = new("Idle", Color.FromBytes(60, 60, 60));

    public Material Ready { get; } = new("Ready", Color.FromBytes(60, 220, 60));

    public Material Carrying { get; } = new("Carrying", Color.FromBytes(250, 150, 40));

    public LogCapture Log => Stage.Log;

    public void Step(int frames = 1) => Stage.Step(frames);

    /// <summary>A copy of a cargo template, created at once.</summary>
    public MovableObject Spawn(string name, Vector3 position, Quaternion? rotation = null) =>
        Objects.Spawn(Templates[name], position, rotation ?? Quaternion.Identity);

    /// <summary>Puts the magnet so that its face (the bottom of its box) is at <paramref name="face"/>.</summary>
    public void PlaceMagnetFace(Vector3 face) => Magnet.Transform.Position = face + new Vector3(0f, 1.95f, 0f);

    /// <summary>
    /// The inverse of PlaceMagnetFace: both use the same 1.95 between pivot and face, so a change
    /// to one must be made to the other.
    /// </summary>
    public Vector3 MagnetFace => Magnet.Transform.Position - new Vector3(0f, 1.95f, 0f);

    /// <summary>
    /// Has a collider but no rigid body, and its tag alone decides whether it serves as plain
    /// ground, arrival area or kill zone. Tests call it from the build hook to add pads of their
    /// own.
    /// </summary>
    public static GameObject Floor(string name, Vector3 center, Vector3 size, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    private MagnetObject BuildMagnet(bool withButton)
    {
        var go = new GameObject("Magnet") { Layer = GameLayers.Magnet };
        // A pivot at 12 puts the face at 10.05, high above the dock, so the magnet starts with
        // nothing near it until a test places it.
        go.Transform.Position = new Vector3(0f, 12f, -13f);
        RigidBody body = go.AddComponent<RigidBody>();
        // Kinematic and without gravity, the magnet stays where PlaceMagnetFace puts it, whatever
        // hangs from it or pushes against it.
        body.IsKinematic = true;
        body.UseGravity = false;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = GameSceneCrane.MagnetBoxCenter;
        box.Size = GameSceneCrane.MagnetBoxSize;

        var shell = new GameObject("Shell", go.Transform);
        shell.Transform.LocalPosition = GameSceneCrane.MagnetBoxCenter;
        MeshRenderer renderer = shell.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Box;
        renderer.Material = Idle;

        MagnetObject magnet = go.AddComponent<MagnetObject>();
        magnet.m_DistAttachObj = GameSceneCrane.MagnetReach;
        magnet.m_Layer = LayerMask.FromLayers(GameLayers.Cargo);
        magnet.m_MagnetMaterials.m_MagnetMesh = renderer;
        magnet.m_MagnetMaterials.m_MagnetIdle_MAT = Idle;
        magnet.m_MagnetMaterials.m_MagnetGrab_MAT = Ready;
        magnet.m_MagnetMaterials.m_MagnetDrop_MAT = Carrying;
        // Without the button the fields of m_GrabButton keep their defaults, and tests drive the
        // magnet through OnButtonClick instead.
        if (withButton)
        {
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>();
            var buttonObject = new GameObject("GrabButton", canvasObject.Transform);
            buttonObject.AddComponent<RectTransform>();
            Image image = buttonObject.AddComponent<Image>();
            Button button = buttonObject.AddComponent<Button>();
            var labelObject = new GameObject("Label", buttonObject.Transform);
            labelObject.AddComponent<RectTransform>();
            Label label = labelObject.AddComponent<Label>();
            magnet.m_GrabButton.m_GrabButton = button;
            magnet.m_GrabButton.m_GrabText = label;
            magnet.m_GrabButton.m_GrabImage = image;
        }

        return magnet;
    }

    public void Dispose() => Stage.Dispose();
}
