/*
 * Takes the truck from a frozen body to driving and braking. SetupBlockers picks the level's
 * model, SetLoad fills the list of blocks, and StartTruck starts a routine that readies the
 * blocks, waits, then releases the truck's body and sets m_IsPlaying. From then on OnFrame turns
 * the player's hold into m_IsMoving, and OnPhysicsStep reads that flag to choose Drive or Brake.
 * Drive leaves its forward speed in m_VelocityFwd for Brake to use up. SetLoad has to come before
 * StartTruck, because the routine readies the listed blocks only once.
 */
using System.Collections;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Input;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// The truck: shows the level's model and blockers, keeps the load it was given when loading ended and,
/// once started, drives while the player holds a touch (or Space, Up, the pad's trigger) and brakes as soon
/// as the hold ends. While driving it kicks the load with its own vertical speed; the first braking step
/// throws the load forward with the speed it had.
/// </summary>
public class TruckBehavior : Component
{
    /// <summary>Position and rotation frozen on every axis.</summary>
    public const RigidBodyConstraints c_AllFrozen = RigidBodyConstraints.FreezeAll;

    /// <summary>The drive lock: no sideways motion and no yaw, everything else free.</summary>
    public const RigidBodyConstraints c_DriveLock = RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezeRotationY;

    /// <summary>Seconds between the start call and the truck becoming a driven body.</summary>
    public const float c_StartDelay = 1.25f;

    public RigidBody? m_Rb;
    public float m_MoveSpeed;
    public List<WheelCollider> m_Wheels = new();
    public GameObject? m_WheelShape;
    public List<BlockerGroup> m_BlockerGroups = new();
    /// <summary>
    /// Blocker friction set by SetupBlockers; StartTruck swaps it for m_BlockerFriction.
    /// </summary>
    public PhysicsMaterial? m_Friction;
    public PhysicsMaterial? m_BlockerFriction;
    public GameObject? m_Canvas;
    public float m_ForcePushUp = 35f;
    public float m_ForcePushBrake = 1f;
    public Animator? m_TruckAnim;
    /// <summary>
    /// World z speed at the latest driving step, held until Brake spends it.
    /// </summary>
    public float m_VelocityFwd;
    public bool m_IsPlaying;
    public bool m_IsMoving;
    public Vector3 m_BasePos;
    public List<MovableObject>? m_ObjectsLoad;
    public List<BoxCollider>? m_CurrentBlockersColl;

    protected override void OnCreated()
    {
        m_ObjectsLoad = new List<MovableObject>();
        m_BasePos = Transform.Position;
        if (m_Rb != null)
        {
            // Kinematic and frozen, the body stays put until StartPlaying releases it.
            m_Rb.IsKinematic = true;
            m_Rb.Constraints = c_AllFrozen;
        }

        if (m_WheelShape != null && m_Wheels != null)
        {
            Quaternion rotation = m_WheelShape.Transform.LocalRotation;
            foreach (WheelCollider wheel in m_Wheels)
            {
                if (wheel == null)
                {
                    continue;
                }

                GameObject shape = Objects.Spawn(m_WheelShape, wheel.Transform.Position, rotation);
                shape.Transform.SetParent(wheel.Transform, true);
                shape.SetActive(true);
            }
        }

        FSMManager.onGamePhaseChanged += OnGamePhaseChanged;
    }

    protected override void OnDestroyed()
    {
        // The event is static, so without this it would go on calling a destroyed truck.
        FSMManager.onGamePhaseChanged -= OnGamePhaseChanged;
    }

    private void OnGamePhaseChanged(GamePhase _oldPhase, GamePhase _newPhase)
    {
        // Phases other than these two leave the canvas and the model as they are.
        if (_newPhase == GamePhase.GAME)
        {
            if (m_Canvas != null)
            {
                m_Canvas.SetActive(true);
            }

            if (m_TruckAnim != null)
            {
                m_TruckAnim.SetBool("Open", true);
            }
        }
        else if (_newPhase == GamePhase.MAIN_MENU)
        {
            if (m_Canvas != null)
            {
                m_Canvas.SetActive(false);
            }
        }
    }

    /// <summary>Shows the model and blockers of the level record at <paramref name="_LevelIndex"/> and moves the back wheels to its axle.</summary>
    public void SetupBlockers(int _LevelIndex)
    {
        if (m_BlockerGroups == null)
        {
            return;
        }

        // Everything is hidden first, so at most the chosen group is left showing, and an index
        // outside the list leaves none.
        foreach (BlockerGroup group in m_BlockerGroups)
        {
            if (group == null)
            {
                continue;
            }

            if (group.m_TruckModel != null)
            {
                group.m_TruckModel.SetActive(false);
            }

            if (group.m_TruckBlockers != null)
            {
                group.m_TruckBlockers.SetActive(false);
            }
        }

        if (_LevelIndex < 0 || _LevelIndex >= m_BlockerGroups.Count || m_BlockerGroups[_LevelIndex] == null)
        {
            return;
        }

        BlockerGroup chosen = m_BlockerGroups[_LevelIndex];
        if (chosen.m_TruckModel != null)
        {
            chosen.m_TruckModel.SetActive(true);
        }

        if (chosen.m_TruckBlockers != null)
        {
            chosen.m_TruckBlockers.SetActive(true);
        }

        // Entries 2 and 3 of m_Wheels are taken as the back pair, so the order of that list
        // matters; with fewer than four wheels nothing is moved.
        if (chosen.m_BackWheelsPlacement != null && m_Wheels != null && m_Wheels.Count >= 4 && m_Wheels[2] != null && m_Wheels[3] != null)
        {
            float z = chosen.m_BackWheelsPlacement.Position.Z;
            Vector3 w2 = m_Wheels[2].Transform.Position;
            Vector3 w3 = m_Wheels[3].Transform.Position;
            m_Wheels[2].Transform.Position = new Vector3(w2.X, w2.Y, z);
            m_Wheels[3].Transform.Position = new Vector3(w3.X, w2.Y, z);
        }

        if (chosen.m_TruckModel != null)
        {
            // A model without an Animator leaves the one already in m_TruckAnim in use.
            Animator? anim = chosen.m_TruckModel.GetComponent<Animator>();
            if (anim != null)
            {
                m_TruckAnim = anim;
            }
        }

        if (chosen.m_TruckBlockers == null)
        {
            return;
        }

        Transform blockers = chosen.m_TruckBlockers.Transform;
        for (int i = 0; i < blockers.ChildCount; i++)
        {
            GameObject child = blockers.GetChild(i).GameObject;
            child.SetActive(true);
            m_CurrentBlockersColl ??= new List<BoxCollider>();
            BoxCollider? box = child.GetComponent<BoxCollider>();
            if (box != null)
            {
                box.Material = m_Friction;
                // Setting up the same level again meets the same boxes; each is listed once.
                if (!m_CurrentBlockersColl.Contains(box))
                {
                    m_CurrentBlockersColl.Add(box);
                }
            }
        }
    }

    /// <summary>Appends the objects placed when loading ended to the load, in their order.</summary>
    public void SetLoad(List<MovableObject>? objects)
    {
        if (objects == null)
        {
            return;
        }

        // Nothing here filters duplicates: a block given twice would get two impulses in every
        // physics step.
        m_ObjectsLoad ??= new List<MovableObject>();
        m_ObjectsLoad.AddRange(objects);
    }

    /// <summary>Closes the model, starts the drive and gives the blockers their grip for the road.</summary>
    public void StartTruck()
    {
        if (m_TruckAnim != null)
        {
            m_TruckAnim.SetBool("Open", false);
        }

        StartRoutine(StartPlaying());
        if (m_CurrentBlockersColl != null)
        {
            foreach (BoxCollider box in m_CurrentBlockersColl)
            {
                if (box != null)
                {
                    box.Material = m_BlockerFriction;
                }
            }
        }
    }

    public void RemoveFromLoad(MovableObject destroyedObj)
    {
        // Drive and Brake walk this list with foreach, so a call made from inside those loops
        // would change it mid-walk and make them throw.
        if (m_ObjectsLoad != null)
        {
            m_ObjectsLoad.Remove(destroyedObj);
        }
    }

    /// <summary>Stops driving for good: from now on every step brakes.</summary>
    public void ParkTruck()
    {
        // Both flags are needed: clearing m_IsPlaying stops OnFrame from reading the hold again,
        // and clearing m_IsMoving sends OnPhysicsStep to Brake. With the first alone, a hold in
        // progress would keep the truck driving.
        m_IsPlaying = false;
        m_IsMoving = false;
    }

    private IEnumerator StartPlaying()
    {
        if (m_ObjectsLoad != null)
        {
            foreach (MovableObject load in m_ObjectsLoad)
            {
                if (load == null)
                {
                    continue;
                }

                load.Transform.SetParent(null, true);
                load.SetDrivenState(true);
                load.SetTruckReference(this);
                RigidBody? body = load.GetRigidbody();
                if (body != null)
                {
                    // Blocks get the same lock as the truck, so neither slides sideways or yaws
                    // against the other.
                    body.Constraints = c_DriveLock;
                    body.WakeUp();
                }
            }
        }

        // The counter runs from 0 to 1 as a share of c_StartDelay: at 60 frames a second each
        // frame adds about 0.0133, so the wait lasts about 75 frames.
        float counter = 0f;
        while (counter < 1f)
        {
            counter += Time.DeltaTime / c_StartDelay;
            yield return null;
        }

        if (m_Rb != null)
        {
            m_Rb.UseGravity = true;
            m_Rb.IsKinematic = false;
            m_Rb.Constraints = c_DriveLock;
        }

        // Set last, so a hold during the wait has no effect until the body can move.
        m_IsPlaying = true;
    }

    protected override void OnFrame()
    {
        // This runs before the m_IsPlaying check, so the wheel shapes follow their colliders while
        // the truck is waiting or parked too. Child 0 is taken to be the shape spawned in
        // OnCreated, so no other child may come before it.
        if (m_WheelShape != null && m_Wheels != null)
        {
            foreach (WheelCollider wheel in m_Wheels)
            {
                if (wheel == null || wheel.Transform.ChildCount == 0)
                {
                    continue;
                }

                wheel.GetWorldPose(out Vector3 position, out Quaternion rotation);
                wheel.Transform.GetChild(0).SetPositionAndRotation(position, rotation);
            }
        }

        if (!m_IsPlaying)
        {
            return;
        }

        TutoView? tuto = TutoView.Instance;
        if (tuto != null)
        {
            tuto.SetStep(6);
        }

        // Sampled once per frame; the physics steps that follow use this value until the next
        // frame.
        m_IsMoving = Input.PointerHeld || Input.TouchCount > 0 || Input.IsHoldBindingHeld();

        // Yaw is forced to 0 while pitch and roll stay, so the truck can still tilt on bumps.
        Vector3 euler = Transform.EulerAngles;
        Transform.EulerAngles = new Vector3(euler.X, 0f, euler.Z);

        // Only x is pinned to its value at creation. A truck created at x = 2 that has drifted to
        // (2.1, 0.8, 45) is put back at (2, 0.8, 45).
        Vector3 position3 = Transform.Position;
        m_BasePos.Y = position3.Y;
        m_BasePos.Z = position3.Z;
        Transform.Position = m_BasePos;
    }

    protected override void OnPhysicsStep()
    {
        if (m_IsMoving)
        {
            Drive();
        }
        else
        {
            Brake();
        }
    }

    private void Drive()
    {
        Vector3 velocity = m_Rb != null ? m_Rb.Velocity : Vector3.Zero;
        // Refreshed in each driving step, so the first braking step finds the speed from just
        // before the release.
        m_VelocityFwd = velocity.Z;
        float motor = m_MoveSpeed * Time.DeltaTime;
        SetWheels(motor, 0f);

        if (m_ObjectsLoad == null)
        {
            return;
        }

        foreach (MovableObject load in m_ObjectsLoad)
        {
            if (load != null)
            {
                // The sign carries through: rising at 0.2 with a push of 35 gives 7 upward,
                // sinking at 0.2 gives 7 downward, and a level ride gives 0.
                float vy = m_Rb != null ? m_Rb.Velocity.Y : 0f;
                load.Impulse(vy * m_ForcePushUp, Vector3.UnitY);
            }
        }
    }

    private void Brake()
    {
        TutoView? tuto = TutoView.Instance;
        if (tuto != null)
        {
            tuto.SetStep(9);
        }

        // Motor torque goes to 0 in the same call, so the wheels never drive and brake together.
        SetWheels(0f, m_MoveSpeed * 10f);
        if (m_ObjectsLoad != null)
        {
            Vector3 forward = Transform.Forward;
            foreach (MovableObject load in m_ObjectsLoad)
            {
                if (load != null)
                {
                    load.Impulse(m_VelocityFwd * m_ForcePushBrake, forward);
                }
            }
        }

        // Makes the throw happen once per release: at speed 12 and a push of 1 the first step
        // gives 12, and later ones give 0 until Drive stores a speed again.
        m_VelocityFwd = 0f;
    }

    private void SetWheels(float motor, float brake)
    {
        if (m_Wheels == null)
        {
            return;
        }

        foreach (WheelCollider wheel in m_Wheels)
        {
            // An empty wheel slot is skipped, and the remaining wheels still get their torque.
            if (wheel != null)
            {
                wheel.SteerAngle = 0f;
                wheel.MotorTorque = motor;
                wheel.BrakeTorque = brake;
            }
        }
    }
}
