using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.UI;
using CustomPackages;

namespace CraneHaul.Autoplay;

/// <summary>
/// What the pilot sees: the scene's pieces it plays with, found once per scene load and re-found when one
/// goes away. It only reads: positions, flags and counts the game keeps, never a call that changes them.
/// </summary>
internal sealed class PilotEyes
{
    private Scene? m_Scene;
    private FSMManager? m_Fsm;
    private MainMenuView? m_Menu;
    private SuccessView? m_Success;
    private FailureView? m_Failure;
    private Button? m_Play;
    private Button? m_Continue;
    private Button? m_Retry;
    private VisualJoystick? m_Joystick;
    private RectTransform? m_JoystickRect;
    private RigComponent_Movable? m_Crane;
    private GameManager? m_Manager;
    private MagnetObject? m_Magnet;
    private TruckBehavior? m_Truck;
    private Button? m_Restart;
    private bool m_RestartSought;
    private readonly List<MovableObject> m_Cargo = new();
    private readonly List<BoxCollider> m_Boxes = new();
    private readonly TrackMap m_Track = new();

    /// <summary>A new scene load was seen this frame.</summary>
    public bool SceneChanged { get; private set; }

    /// <summary>Game time as the last frame left it.</summary>
    public float Now { get; private set; }

    public bool HasPhase => m_Fsm != null;

    public GamePhase Phase => m_Fsm != null ? m_Fsm.CurrentPhase : GamePhase.MAIN_MENU;

    public Button? Play => m_Play;

    public Button? Continue => m_Continue;

    public Button? Retry => m_Retry;

    /// <summary>The crane's base while it is shown.</summary>
    public RigComponent_Movable? Crane => m_Crane != null && m_Crane.GameObject.ActiveInHierarchy ? m_Crane : null;

    /// <summary>The joystick while it takes presses (shown).</summary>
    public VisualJoystick? Joystick => m_Joystick != null && m_Joystick.GameObject.ActiveInHierarchy ? m_Joystick : null;

    public GameManager? Manager => m_Manager;

    public MagnetObject? Magnet => m_Magnet != null && m_Magnet.GameObject.ActiveInHierarchy ? m_Magnet : null;

    public TruckBehavior? Truck => m_Truck;

    public Button? GrabButton => m_Magnet != null ? m_Magnet.m_GrabButton.m_GrabButton : null;

    /// <summary>The restart button of the counter's bar, when the scene has one.</summary>
    public Button? Restart => m_Restart;

    /// <summary>The cargo blocks still shown (lost ones hide), in scene order.</summary>
    public List<MovableObject> Cargo => m_Cargo;

    public TrackMap Track => m_Track;

    /// <summary>Blocks the counter still waits for.</summary>
    public int LeftToPlace => m_Manager != null ? m_Manager.ObjectsLeft : 0;

    public void Look()
    {
        Runtime? runtime = Runtime.Current;
        Scene? scene = runtime?.ActiveScene;
        Now = runtime != null ? runtime.GameTime : 0f;
        SceneChanged = !ReferenceEquals(scene, m_Scene);
        if (SceneChanged)
        {
            m_Scene = scene;
            Forget();
        }

        if (m_Fsm == null)
        {
            m_Fsm = Objects.FindFirst<FSMManager>();
        }

        if (m_Menu == null)
        {
            m_Menu = Objects.FindFirst<MainMenuView>();
            m_Play = m_Menu != null ? m_Menu.GetComponentInChildren<Button>(true) : null;
        }

        if (m_Success == null)
        {
            m_Success = Objects.FindFirst<SuccessView>();
            m_Continue = m_Success != null ? m_Success.GetComponentInChildren<Button>(true) : null;
        }

        if (m_Failure == null)
        {
            m_Failure = Objects.FindFirst<FailureView>();
            m_Retry = m_Failure != null ? m_Failure.GetComponentInChildren<Button>(true) : null;
        }

        if (m_Crane == null)
        {
            m_Crane = Objects.FindFirst<RigComponent_Movable>();
        }

        if (m_Manager == null)
        {
            m_Manager = Objects.FindFirst<GameManager>();
            m_Truck = m_Manager != null ? m_Manager.m_TruckBehavior : null;
            // Every block is spawned when the level is built, so one look finds them all.
            m_Cargo.Clear();
            if (m_Manager != null)
            {
                Objects.FindAll(m_Cargo);
            }
        }

        if (m_Magnet == null)
        {
            m_Magnet = Objects.FindFirst<MagnetObject>();
        }

        if (!m_RestartSought && m_Scene != null && m_Manager != null)
        {
            // Once per scene: the walk over every object is too dear for every frame.
            m_RestartSought = true;
            m_Restart = FindButton(m_Scene, "Restart");
        }

        if (m_Crane != null)
        {
            m_Track.Use(m_Crane.m_Path);
        }

        if (m_Joystick == null)
        {
            m_Joystick = Objects.FindFirst<VisualJoystick>();
            m_JoystickRect = m_Joystick != null ? m_Joystick.GetComponent<RectTransform>() : null;
        }
    }

    /// <summary>Whether a press at the button's centre would click it now: clickable and on top there.</summary>
    public static bool CanTap(Button? button, out Vector2 centre)
    {
        centre = Vector2.Zero;
        if (button == null || !button.IsClickable)
        {
            return false;
        }

        RectTransform? rect = button.GetComponent<RectTransform>();
        UiSystem? ui = Ui.System;
        if (rect == null || ui == null)
        {
            return false;
        }

        centre = rect.ScreenRect.Center;
        return ReferenceEquals(ui.ButtonAt(centre), button);
    }

    /// <summary>
    /// The screen point of a push on the joystick: its rest place plus <paramref name="stick"/> (length at
    /// most 1) times its reach, in the joystick's own canvas units.
    /// </summary>
    public bool JoystickPoint(Vector2 stick, out Vector2 screen)
    {
        screen = Vector2.Zero;
        VisualJoystick? joystick = Joystick;
        if (joystick == null || m_JoystickRect == null || joystick.m_ContainerTr == null)
        {
            return false;
        }

        // The container rests where the scene put it whenever no finger is down.
        Vector2 local = GameSceneCrane.JoystickRest + stick * joystick.m_Amplitude;
        screen = Vector2.Transform(local, m_JoystickRect.LocalToScreen);
        return true;
    }

    /// <summary>The magnet's face (the bottom of its box) in world height.</summary>
    public float MagnetFace()
    {
        MagnetObject? magnet = m_Magnet;
        if (magnet == null || magnet.m_Collider == null)
        {
            return 0f;
        }

        SliceReader.Bounds(magnet.m_Collider, out Vector3 min, out _);
        return min.Y;
    }

    /// <summary>How far the crane's base stands above the magnet's face.</summary>
    public float FaceToBase() => m_Crane != null ? m_Crane.Transform.Position.Y - MagnetFace() : 0f;

    /// <summary>The block's bounds in the world.</summary>
    public void BoundsOf(MovableObject block, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        List<BoxCollider>? colliders = block.m_Colliders;
        if (colliders == null || colliders.Count == 0)
        {
            min = max = block.Transform.Position;
            return;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            SliceReader.Bounds(colliders[i], out Vector3 a, out Vector3 b);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
    }

    public float Top(MovableObject block)
    {
        BoundsOf(block, out _, out Vector3 max);
        return max.Y;
    }

    /// <summary>The block's boxes in the slice, relative to its origin.</summary>
    public void ShapeOf(MovableObject block, CargoShape shape)
    {
        shape.Clear();
        shape.Mass = block.m_Rb != null ? block.m_Rb.Mass : 200f;
        Vector3 o = block.Transform.Position;
        List<BoxCollider>? colliders = block.m_Colliders;
        if (colliders == null)
        {
            return;
        }

        for (int i = 0; i < colliders.Count; i++)
        {
            SliceReader.Bounds(colliders[i], out Vector3 a, out Vector3 b);
            shape.Add(new SliceBox(a.Z - o.Z, b.Z - o.Z, a.Y - o.Y, b.Y - o.Y));
        }
    }

    /// <summary>
    /// The bed's profile from the truck's colliders and every block lying in the slice (all but
    /// <paramref name="leaveOut"/> and carried ones), and the bed's own z range: the truck box that crosses
    /// the slice with the lowest top at or above the dock.
    /// </summary>
    public bool MeasureBed(BedProfile profile, MovableObject? leaveOut, out float bedMin, out float bedMax)
    {
        bedMin = bedMax = 0f;
        TruckBehavior? truck = m_Truck;
        if (truck == null)
        {
            return false;
        }

        m_Boxes.Clear();
        truck.GameObject.GetComponentsInChildren(m_Boxes);
        float zMin = float.PositiveInfinity;
        float zMax = float.NegativeInfinity;
        float bedTop = float.PositiveInfinity;
        for (int i = 0; i < m_Boxes.Count; i++)
        {
            if (!SliceReader.TrySlice(m_Boxes[i], out SliceBox box))
            {
                continue;
            }

            zMin = MathF.Min(zMin, box.ZMin);
            zMax = MathF.Max(zMax, box.ZMax);
            bool floor = box.YMax >= GameSceneCrane.DockTop - 0.1f;
            if (floor && (box.YMax < bedTop - 1e-3f || (MathF.Abs(box.YMax - bedTop) <= 1e-3f && box.Length > bedMax - bedMin)))
            {
                bedTop = box.YMax;
                bedMin = box.ZMin;
                bedMax = box.ZMax;
            }
        }

        if (float.IsPositiveInfinity(bedTop))
        {
            return false;
        }

        profile.Reset(zMin - 1f, zMax + 1f, float.NegativeInfinity);
        for (int i = 0; i < m_Boxes.Count; i++)
        {
            if (SliceReader.TrySlice(m_Boxes[i], out SliceBox box))
            {
                profile.Raise(box);
            }
        }

        for (int c = 0; c < m_Cargo.Count; c++)
        {
            MovableObject o = m_Cargo[c];
            if (ReferenceEquals(o, leaveOut) || o.m_IsAttached || !o.GameObject.ActiveInHierarchy || o.m_Colliders == null)
            {
                continue;
            }

            for (int i = 0; i < o.m_Colliders.Count; i++)
            {
                if (SliceReader.TrySlice(o.m_Colliders[i], out SliceBox box))
                {
                    profile.Raise(box);
                }
            }
        }

        return true;
    }

    /// <summary>The highest solid thing the magnet may pass over: the truck's top and every block not carried.</summary>
    public float HighestObstacle(MovableObject? carried)
    {
        float top = GameSceneCrane.DockTop;
        if (TruckBounds(out _, out Vector3 truckTop))
        {
            top = MathF.Max(top, truckTop.Y);
        }

        for (int c = 0; c < m_Cargo.Count; c++)
        {
            MovableObject o = m_Cargo[c];
            if (!ReferenceEquals(o, carried) && o.GameObject.ActiveInHierarchy)
            {
                top = MathF.Max(top, Top(o));
            }
        }

        return top;
    }

    /// <summary>Whether any block not carried still moves faster than <paramref name="speed"/>.</summary>
    public bool AnyCargoMoving(float speed)
    {
        for (int c = 0; c < m_Cargo.Count; c++)
        {
            MovableObject o = m_Cargo[c];
            if (!o.m_IsAttached && o.GameObject.ActiveInHierarchy && o.m_Rb != null && o.m_Rb.Velocity.LengthSquared() > speed * speed)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Whether nothing lies on <paramref name="block"/>: no other block overlaps it from above.</summary>
    public bool IsTopOfStack(MovableObject block)
    {
        BoundsOf(block, out Vector3 min, out Vector3 max);
        for (int c = 0; c < m_Cargo.Count; c++)
        {
            MovableObject o = m_Cargo[c];
            if (ReferenceEquals(o, block) || !o.GameObject.ActiveInHierarchy || o.m_IsAttached)
            {
                continue;
            }

            BoundsOf(o, out Vector3 a, out Vector3 b);
            bool over = a.X < max.X - 0.05f && b.X > min.X + 0.05f && a.Z < max.Z - 0.05f && b.Z > min.Z + 0.05f;
            if (over && a.Y >= max.Y - 0.2f)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether the magnet can come low enough to find the block (its reach below its face).</summary>
    public bool IsReachable(MovableObject block)
    {
        MagnetObject? magnet = m_Magnet;
        RigComponent_Movable? crane = m_Crane;
        if (magnet == null || crane == null)
        {
            return false;
        }

        float lowestFace = crane.m_ClampHeight.X - FaceToBase();
        float reach = magnet.m_DistAttachObj - 0.6f;
        return Top(block) >= lowestFace - reach;
    }

    /// <summary>Whether the block lies on the truck: over its solid boxes and above its chassis.</summary>
    public bool IsOnTruck(MovableObject block)
    {
        if (!TruckBounds(out Vector3 tMin, out Vector3 tMax))
        {
            return false;
        }

        BoundsOf(block, out Vector3 min, out Vector3 max);
        return min.X < tMax.X && max.X > tMin.X && min.Z < tMax.Z && max.Z > tMin.Z && min.Y > tMin.Y + 0.5f;
    }

    /// <summary>The world bounds of the truck's solid boxes.</summary>
    public bool TruckBounds(out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        TruckBehavior? truck = m_Truck;
        if (truck == null)
        {
            return false;
        }

        m_Boxes.Clear();
        truck.GameObject.GetComponentsInChildren(m_Boxes);
        bool any = false;
        for (int i = 0; i < m_Boxes.Count; i++)
        {
            BoxCollider b = m_Boxes[i];
            if (!b.IsTrigger && b.IsActiveAndEnabled)
            {
                SliceReader.Bounds(b, out Vector3 a, out Vector3 c);
                min = Vector3.Min(min, a);
                max = Vector3.Max(max, c);
                any = true;
            }
        }

        return any;
    }

    /// <summary>Whether a block not yet counted lies on the truck (it will count once still).</summary>
    public bool AnyCargoOnTruckUnplaced()
    {
        for (int c = 0; c < m_Cargo.Count; c++)
        {
            MovableObject o = m_Cargo[c];
            if (!o.m_IsPlaced && !o.m_IsAttached && o.GameObject.ActiveInHierarchy && IsOnTruck(o))
            {
                return true;
            }
        }

        return false;
    }

    private void Forget()
    {
        m_Fsm = null;
        m_Menu = null;
        m_Success = null;
        m_Failure = null;
        m_Play = null;
        m_Continue = null;
        m_Retry = null;
        m_Joystick = null;
        m_JoystickRect = null;
        m_Crane = null;
        m_Manager = null;
        m_Magnet = null;
        m_Truck = null;
        m_Restart = null;
        m_RestartSought = false;
        m_Cargo.Clear();
    }

    /// <summary>The first button (shown or not) whose object's name contains <paramref name="name"/>.</summary>
    private static Button? FindButton(Scene scene, string name)
    {
        for (int i = 0; i < scene.RootCount; i++)
        {
            Button? b = FindButton(scene.GetRoot(i).Transform, name);
            if (b != null)
            {
                return b;
            }
        }

        return null;
    }

    private static Button? FindButton(Transform t, string name)
    {
        if (t.Name.Contains(name, StringComparison.Ordinal))
        {
            Button? b = t.GameObject.GetComponent<Button>();
            if (b != null)
            {
                return b;
            }
        }

        for (int i = 0; i < t.ChildCount; i++)
        {
            Button? b = FindButton(t.GetChild(i), name);
            if (b != null)
            {
                return b;
            }
        }

        return null;
    }
}
