using System.Collections.Generic;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;
using CraneHaul.Engine.View;

/// <summary>
/// Runs one level attempt: picks the level record from the stored level, lays the road, spawns the cargo
/// over the spawn row and prepares the truck; then loading (state 0: the crane, the joystick and the
/// "Objects left : " counter), the wait once everything is placed, transport (state 1: the crane gives way,
/// the camera swings to the truck, which then drives) and results (state 2: the end zone counts).
/// </summary>
public sealed class GameManager : SingletonMB<GameManager>
{
    public const string c_ObjectsLeftText = "Objects left : ";
    public const string c_LostText = "lost: ";
    public const string c_PlayParameter = "Play";
    public const string c_SpeedParameter = "Speed";

    /// <summary>Spawn points are raised by the block's height offset plus this.</summary>
    public const float c_SpawnLift = 3.5f;

    public List<LevelParams> m_Levels = new List<LevelParams>();
    public ObjectSpawner? m_Spawner;
    public RigAttach? m_BaseGrue;
    public TruckBehavior? m_TruckBehavior;
    public TruckMaterialSetup? m_TruckMaterialSetup;
    public EndZoneBehvior? m_EndZoneSetup;
    public Label? m_TextBlocsLeft;

    /// <summary>A small note beside the counter of the blocks lost while loading; hidden while none is.</summary>
    public Label? m_TextLost;

    public GameObject? m_Joystick;
    public Transform? m_WorldCenter;
    public Transform? m_FirstLevelPiecePlacement;
    public List<GameObject> m_LevelBuildingPieces = new List<GameObject>();
    public List<GameObject> m_EndLevelPieces = new List<GameObject>();
    public float m_MovObjSleepTreshold = 0.15f;
    public float m_TransitionDelay = 1.5f;
    public Image? m_WaitTransitionImg;
    public Animator? m_TransitionAnimator;
    public List<GameObject> m_ActiveOnPhase2 = new List<GameObject>();
    public List<GameObject> m_ClearOnPhase2 = new List<GameObject>();
    public int m_NumberObjectsSpawned;
    public float m_TimerTransition;
    public bool m_IsPlaying;
    public FSMManager? m_FSMManager;
    public MainCamera? m_MainCamera;
    public List<MovableObject> m_PlacedObjects = new List<MovableObject>();
    public List<MovableObject> m_DestroyedObjects = new List<MovableObject>();

    private int m_State;
    private int m_LevelIndex = -1;
    private int m_ShownLeft = -1;
    private int m_ShownLost = -1;

    /// <summary>The chosen level record's index; -1 when there was none to choose.</summary>
    public int LevelIndex => m_LevelIndex;

    /// <summary>The level manager's own state: 0 loading, 1 transport, 2 results.</summary>
    public int State => m_State;

    /// <summary>The player is still loading the truck (state 0).</summary>
    public bool IsLoading => m_State == 0;

    /// <summary>Blocks still to place: never below 0.</summary>
    public int ObjectsLeft => Math.Max(0, m_NumberObjectsSpawned - m_PlacedObjects.Count - m_DestroyedObjects.Count);

    protected override void OnCreated()
    {
        if (m_WaitTransitionImg != null)
        {
            m_WaitTransitionImg.GameObject.SetActive(false);
            m_TransitionAnimator = m_WaitTransitionImg.GetComponent<Animator>();
        }

        m_FSMManager = FSMManager.Instance;
        m_MainCamera = MainCamera.Instance;
        if (m_MainCamera != null)
        {
            m_MainCamera.onTransitionOver += OnCameraTransitionOver;
        }

        BuildLevel();
        if (m_TextBlocsLeft != null)
        {
            m_TextBlocsLeft.GameObject.SetActive(false);
        }

        if (m_TextLost != null)
        {
            m_TextLost.GameObject.SetActive(false);
        }

        SetAllActive(m_ActiveOnPhase2, false);
        FSMManager.onGamePhaseChanged += OnGamePhaseChanged;
        SetGameState(0);
    }

    protected override void OnDestroySpecific()
    {
        FSMManager.onGamePhaseChanged -= OnGamePhaseChanged;
        if (m_MainCamera != null)
        {
            m_MainCamera.onTransitionOver -= OnCameraTransitionOver;
        }
    }

    public void BuildLevel()
    {
        SaveManager? save = SaveManager.Instance;
        int n = save != null ? save.GetLevel() : 1;
        int count = m_Levels.Count;
        if (count == 0)
        {
            Log.Error("There is no level record to play in : " + GameObject.Name);
            m_LevelIndex = -1;
            m_NumberObjectsSpawned = 0;
            return;
        }

        if (n > count)
        {
            // Past the last level, replay one from the fifth record on (all of them when there are fewer).
            m_LevelIndex = count >= 5 ? GameRandom.Range(4, count) : GameRandom.Range(0, count);
        }
        else
        {
            m_LevelIndex = Math.Max(0, n - 1);
        }

        LevelParams level = m_Levels[m_LevelIndex];
        m_NumberObjectsSpawned = level.m_MovableObjects.Count;
        CreateLevelBuilding(level.m_LevelLength);
        CreateObjectLoad(level.m_MovableObjects);
        if (m_TruckBehavior != null)
        {
            m_TruckBehavior.SetupBlockers(m_LevelIndex);
        }
    }

    public void CreateLevelBuilding(int _LengthLevel)
    {
        if (m_FirstLevelPiecePlacement != null)
        {
            m_FirstLevelPiecePlacement.GameObject.SetActive(false);
        }

        if (m_TruckMaterialSetup != null)
        {
            m_TruckMaterialSetup.RandomizeMaterials();
        }

        if (m_FirstLevelPiecePlacement == null)
        {
            return;
        }

        LevelRoad.Lay(m_FirstLevelPiecePlacement.Position, m_LevelBuildingPieces, _LengthLevel, m_EndLevelPieces);
    }

    public void CreateObjectLoad(List<MovableObject> _Objects)
    {
        if (m_Spawner == null)
        {
            Log.Error("There is no spawner for the cargo in : " + GameObject.Name);
            return;
        }

        List<Vector3> positions = m_Spawner.GetPositions(m_NumberObjectsSpawned);
        for (int i = 0; i < positions.Count; i++)
        {
            MovableObject template = _Objects[i];
            Vector3 p = positions[i];
            p.Y += template.m_HeightObj + c_SpawnLift;
            Objects.Spawn(template, p, template.Transform.Rotation);
        }
    }

    public void SetGameState(int state)
    {
        switch (state)
        {
            case 1:
                m_State = 1;
                if (m_TextBlocsLeft != null)
                {
                    m_TextBlocsLeft.GameObject.SetActive(false);
                }

                m_IsPlaying = false;
                if (m_MainCamera != null)
                {
                    m_MainCamera.SetPhase(1);
                }

                if (m_BaseGrue != null)
                {
                    m_BaseGrue.GameObject.SetActive(false);
                }

                if (m_TruckBehavior != null)
                {
                    m_TruckBehavior.SetLoad(m_PlacedObjects);
                }

                RequestStep(7);
                SetAllActive(m_ActiveOnPhase2, true);
                SetAllActive(m_ClearOnPhase2, false);
                break;
            case 2:
                m_State = 2;
                if (m_MainCamera != null)
                {
                    m_MainCamera.SetPhase(2);
                }

                if (m_EndZoneSetup != null)
                {
                    m_EndZoneSetup.SetupResults(m_PlacedObjects.Count, m_NumberObjectsSpawned);
                }

                if (m_TruckBehavior != null)
                {
                    m_TruckBehavior.ParkTruck();
                }

                for (int i = 0; i < m_PlacedObjects.Count; i++)
                {
                    m_PlacedObjects[i].SetDrivenState(false);
                }

                break;
            default:
                m_State = 0;
                if (m_MainCamera != null)
                {
                    m_MainCamera.SetPhase(0);
                }

                if (m_BaseGrue != null)
                {
                    m_BaseGrue.GameObject.SetActive(true);
                }

                break;
        }
    }

    /// <summary>The camera has swung over to the truck: the drive may start.</summary>
    public void OnCameraTransitionOver()
    {
        if (m_TruckBehavior != null)
        {
            m_TruckBehavior.StartTruck();
        }
    }

    public void SetObjectPlaced(MovableObject _Obj, bool _State)
    {
        if (_State)
        {
            if (!m_PlacedObjects.Contains(_Obj))
            {
                m_PlacedObjects.Add(_Obj);
            }
        }
        else
        {
            m_PlacedObjects.Remove(_Obj);
        }
    }

    public void SetObjectDestroyed(MovableObject obj)
    {
        m_PlacedObjects.Remove(obj);
        if (m_TruckBehavior != null)
        {
            m_TruckBehavior.RemoveFromLoad(obj);
        }

        m_DestroyedObjects.Add(obj);
    }

    public void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        switch (_newPhase)
        {
            case GamePhase.GAME:
                // Loading is over once the truck has its load: playing again would hand it the load twice.
                if (m_State != 0)
                {
                    return;
                }

                RequestStep(1);
                m_IsPlaying = true;
                m_ShownLeft = -1;
                m_ShownLost = -1;
                if (m_TextBlocsLeft != null)
                {
                    m_TextBlocsLeft.GameObject.SetActive(true);
                }

                // Written now as well, so the counter is never drawn with a stale number.
                ShowCounts(ObjectsLeft);
                break;
            case GamePhase.MAIN_MENU:
            case GamePhase.SUCCESS:
            case GamePhase.FAILURE:
                m_IsPlaying = false;
                break;
        }
    }

    protected override void OnFrame()
    {
        int left = ObjectsLeft;
        if (!m_IsPlaying)
        {
            if (m_Joystick != null)
            {
                m_Joystick.SetActive(false);
            }

            return;
        }

        if (m_Joystick != null)
        {
            m_Joystick.SetActive(true);
        }

        ShowCounts(left);
        if (left > 0)
        {
            ShowWait(false);
            m_TimerTransition = 0f;
            return;
        }

        if (m_PlacedObjects.Count == 0 && m_NumberObjectsSpawned > 0)
        {
            // Every block was lost: the level cannot be won any more.
            m_TimerTransition = 0f;
            if (m_FSMManager != null)
            {
                m_FSMManager.ChangePhase(GamePhase.FAILURE);
            }

            m_IsPlaying = false;
            return;
        }

        RunWait();
    }

    /// <summary>Nothing left to place: the wait runs for the transition delay, then transport begins.</summary>
    private void RunWait()
    {
        ShowWait(true);
        if (m_TransitionAnimator != null)
        {
            m_TransitionAnimator.SetBool(c_PlayParameter, true);
        }

        // A delay of 0 or less ends the wait at once, without dividing by it.
        m_TimerTransition = m_TransitionDelay > 0f ? m_TimerTransition + Time.DeltaTime / m_TransitionDelay : 1f;
        if (m_TransitionAnimator != null)
        {
            m_TransitionAnimator.SetFloat(c_SpeedParameter, Math.Min(1f, m_TimerTransition));
        }

        if (m_TimerTransition < 1f)
        {
            return;
        }

        // Blocks run after the manager each frame: one grabbed on the wait's last frame is still listed.
        if (DropUnplaced())
        {
            m_TimerTransition = 0f;
            return;
        }

        ShowWait(false);
        if (m_TransitionAnimator != null)
        {
            m_TransitionAnimator.SetBool(c_PlayParameter, false);
        }

        SetGameState(1);
    }

    /// <summary>Takes out of the placed list the blocks that no longer count as placed; true when there were any.</summary>
    private bool DropUnplaced()
    {
        bool any = false;
        for (int i = m_PlacedObjects.Count - 1; i >= 0; i--)
        {
            MovableObject o = m_PlacedObjects[i];
            if (o == null || !o.m_IsPlaced || o.m_IsAttached)
            {
                m_PlacedObjects.RemoveAt(i);
                any = true;
            }
        }

        return any;
    }

    private void ShowWait(bool shown)
    {
        if (m_WaitTransitionImg != null)
        {
            m_WaitTransitionImg.GameObject.SetActive(shown);
        }
    }

    /// <summary>Writes the counter (and the lost note) only when the numbers change, so steady frames build no strings.</summary>
    private void ShowCounts(int left)
    {
        if (left != m_ShownLeft)
        {
            m_ShownLeft = left;
            if (m_TextBlocsLeft != null)
            {
                m_TextBlocsLeft.Text = c_ObjectsLeftText + left;
            }
        }

        int lost = m_DestroyedObjects.Count;
        if (lost != m_ShownLost)
        {
            m_ShownLost = lost;
            if (m_TextLost != null)
            {
                m_TextLost.GameObject.SetActive(lost > 0);
                m_TextLost.Text = c_LostText + lost;
            }
        }
    }

    private static void RequestStep(int step)
    {
        TutoView? tuto = TutoView.Instance;
        if (tuto != null)
        {
            tuto.SetStep(step);
        }
    }

    private static void SetAllActive(List<GameObject> objects, bool active)
    {
        for (int i = 0; i < objects.Count; i++)
        {
            if (objects[i] != null)
            {
                objects[i].SetActive(active);
            }
        }
    }
}
