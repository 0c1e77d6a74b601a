using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;
using CraneHaul.Engine.View;

/// <summary>
/// A cargo block: spawned with only vertical motion free, carried under the magnet on a locked hinge,
/// placed once it comes to rest on the bed or on a placed block, and lost in a kill zone while the truck
/// drives it. It reports placement and loss to the level manager.
/// </summary>
public class MovableObject : Component
{
    public const string c_ArrivalTag = "ArrivalArea";
    public const string c_KillzoneTag = "Killzone";

    /// <summary>Used when the scene has no level manager to read the threshold from.</summary>
    public const float c_DefaultSleepMagnitude = 0.15f;

    /// <summary>
    /// Centres on the dock or the bed are at 2.9 or more; below this a block has gone off the dock or into
    /// the trench, where the crane can never reach it.
    /// </summary>
    public const float c_OutOfReachHeight = 2.4f;

    public const RigidBodyConstraints SpawnLock =
        RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX | RigidBodyConstraints.FreezePositionZ;

    public const RigidBodyConstraints CarryLock = RigidBodyConstraints.FreezeRotation;

    public const RigidBodyConstraints DropLock = RigidBodyConstraints.FreezeRotation | RigidBodyConstraints.FreezePositionX;

    public const RigidBodyConstraints DriveLock = RigidBodyConstraints.FreezeRotationY | RigidBodyConstraints.FreezePositionX;

    public ParticleEffect? m_FXarrival;
    public ParticleEffect? m_FXDestroy;
    public float m_HeightObj;
    public PhysicsMaterial? m_FrictionMat;
    public PhysicsMaterial? m_SlideMat;

    public bool m_IsConveyed;
    public bool m_IsAttached;
    public bool m_IsPlaced;
    public bool m_IsCollided;
    public bool m_IsAwait;
    public bool m_IsDriven;

    public RigidBody? m_Rb;
    public MagnetObject? m_Magnet;
    public HingeJoint? m_HingeJoint;
    public GameManager? m_GameManager;
    public TruckBehavior? m_TruckRef;
    public Vector3 m_TruckOffset;
    public float m_SleepMagnitude = c_DefaultSleepMagnitude;
    public ScaleGravity? m_GravityScaler;
    public List<BoxCollider>? m_Colliders;
    public List<GameObject>? m_ContactObjects = new List<GameObject>();

    /// <summary>
    /// Colliders touched now whose body was not an arrival area when the contact began: a block still
    /// settling may become one during the contact, and from then on it counts.
    /// </summary>
    private readonly List<Collider> m_PendingContacts = new List<Collider>();

    private bool m_IsLost;

    /// <summary>True once the block was lost (kill zone while driven, or out of the crane's reach while loading).</summary>
    public bool IsLost => m_IsLost;

    protected override void OnCreated()
    {
        m_GravityScaler = GetComponent<ScaleGravity>();
        if (m_GravityScaler != null)
        {
            m_GravityScaler.Enabled = true;
        }

        m_GameManager = GameManager.Instance;
        if (m_GameManager != null)
        {
            m_SleepMagnitude = m_GameManager.m_MovObjSleepTreshold;
        }
        else
        {
            Log.Warning("No level manager in the scene, the cargo runs on its own sleep threshold : " + GameObject.Name);
            m_SleepMagnitude = c_DefaultSleepMagnitude;
        }

        m_Rb = GetComponent<RigidBody>();
        if (m_Rb == null)
        {
            m_Rb = GameObject.AddComponent<RigidBody>();
        }

        m_Rb.Constraints = SpawnLock;

        m_Colliders = new List<BoxCollider>();
        GameObject.GetComponentsInChildren(m_Colliders);
        for (int i = 0; i < m_Colliders.Count; i++)
        {
            m_Colliders[i].Material = m_FrictionMat;
        }

        if (m_ContactObjects == null)
        {
            m_ContactObjects = new List<GameObject>();
        }

        m_IsConveyed = true;
        Transform.Rotation = Quaternion.Identity;
    }

    protected override void OnFrame()
    {
        if (CheckOutOfReach())
        {
            return;
        }

        // 1. Carried or not.
        if (m_IsAttached)
        {
            if (m_GameManager != null && m_GameManager.m_WorldCenter != null)
            {
                Quaternion look = MathX.LookRotation(-m_GameManager.m_WorldCenter.Forward, Vector3.UnitY);
                Quaternion q = Transform.Rotation;
                Transform.Rotation = Quaternion.Normalize(new Quaternion(q.X, look.Y, q.Z, q.W));
            }

            SetMaterial(m_SlideMat);
        }
        else
        {
            SetMaterial(m_FrictionMat);
        }

        // 2. Placement upkeep.
        if (m_IsPlaced)
        {
            GameObject.Tag = c_ArrivalTag;
            if (m_Rb != null)
            {
                // A driven block rests against the truck, not the road: stopping it dead each frame would
                // let the truck pull away from under its load.
                Vector3 still = m_IsDriven && m_TruckRef != null && m_TruckRef.m_Rb != null ? m_TruckRef.m_Rb.Velocity : Vector3.Zero;
                if ((m_Rb.Velocity - still).Length() <= m_SleepMagnitude)
                {
                    m_Rb.Velocity = still;
                }
            }
        }
        else if (!m_IsDriven && m_GameManager != null)
        {
            m_GameManager.SetObjectPlaced(this, false);
        }

        // 3. Contacts.
        PromotePendingContacts();
        if (m_ContactObjects != null && m_ContactObjects.Count > 0)
        {
            m_IsCollided = true;
        }
        else
        {
            m_IsCollided = false;
            if (!m_IsPlaced)
            {
                GameObject.Tag = GameObject.Untagged;
            }
        }

        // 4. Waiting for rest.
        if (m_IsCollided && !m_IsPlaced && !m_IsAttached && !m_IsAwait)
        {
            StartRoutine(WaitToBeStill());
        }
    }

    /// <summary>The wait for rest that decides placement: placed the frame after the speed is seen at or below the threshold.</summary>
    public IEnumerator WaitToBeStill()
    {
        if (m_IsPlaced)
        {
            yield break;
        }

        m_IsAwait = true;
        bool still = false;
        while (true)
        {
            if (m_Rb != null && m_Rb.Velocity.Length() <= m_SleepMagnitude)
            {
                still = true;
                m_Rb.Velocity = Vector3.Zero;
            }

            yield return null;
            if (still)
            {
                break;
            }
        }

        SetMaterial(m_FrictionMat);
        if (m_FXarrival != null)
        {
            Objects.Spawn(m_FXarrival, Transform.Position, Transform.Rotation);
        }

        if (m_GameManager != null)
        {
            m_GameManager.SetObjectPlaced(this, true);
        }

        m_IsAwait = false;
        m_IsPlaced = true;
    }

    public void AttachTo(MagnetObject Magnet)
    {
        if (m_IsAttached)
        {
            return;
        }

        if (m_IsConveyed)
        {
            m_IsConveyed = false;
        }

        if (m_IsAwait)
        {
            StopAllRoutines();
            m_IsAwait = false;
        }

        m_Magnet = Magnet;
        m_IsAttached = true;
        m_IsPlaced = false;
        if (m_Rb != null)
        {
            m_Rb.Constraints = CarryLock;
        }

        if (m_GravityScaler != null)
        {
            m_GravityScaler.Enabled = true;
        }

        if (m_HingeJoint == null)
        {
            m_HingeJoint = GameObject.AddComponent<HingeJoint>();
        }

        m_HingeJoint.ConnectedBody = Magnet.GetComponent<RigidBody>();
        m_HingeJoint.Axis = Vector3.UnitX;
        m_HingeJoint.EnableCollision = false;
        m_HingeJoint.AutoConfigureConnectedAnchor = true;
        JointLimits limits = m_HingeJoint.Limits;
        limits.Min = 0f;
        limits.Max = 0f;
        m_HingeJoint.Limits = limits;
        m_HingeJoint.UseLimits = true;
    }

    public void SetAttached(bool _State)
    {
        if (_State || m_IsDriven)
        {
            return;
        }

        if (m_HingeJoint != null)
        {
            Objects.Destroy(m_HingeJoint);
            m_HingeJoint = null;
        }

        m_IsAttached = false;
        if (m_Rb != null)
        {
            m_Rb.Constraints = DropLock;
        }
    }

    public void Impulse(float _Force, Vector3 _Direction)
    {
        if (m_IsPlaced && m_Rb != null)
        {
            m_Rb.AddForce(_Direction * _Force, ForceMode.Impulse);
        }
    }

    public void SetDrivenState(bool _state) => m_IsDriven = _state;

    public void SetTruckReference(TruckBehavior? Truck)
    {
        if (Truck != null)
        {
            m_TruckRef = Truck;
            m_TruckOffset = Transform.Position - Truck.Transform.Position;
        }
    }

    public void SetConveyed(bool _state) => m_IsConveyed = _state;

    public bool GetConveyed() => m_IsConveyed;

    public RigidBody? GetRigidbody() => m_Rb;

    protected override void OnContactBegin(Contact contact)
    {
        GameObject bodyObject = BodyObject(contact.Other);
        GameObject colliderObject = contact.Other.GameObject;
        if (bodyObject.CompareTag(c_ArrivalTag))
        {
            AddContactObject(colliderObject);
        }
        else if (!m_PendingContacts.Contains(contact.Other))
        {
            m_PendingContacts.Add(contact.Other);
        }

        if (bodyObject.CompareTag(c_KillzoneTag) && m_IsDriven)
        {
            Lose();
        }
    }

    protected override void OnContactEnd(Contact contact)
    {
        if (m_ContactObjects != null)
        {
            m_ContactObjects.Remove(contact.Other.GameObject);
        }

        m_PendingContacts.Remove(contact.Other);
    }

    /// <summary>Lost where the crane can never reach it, while the level is still being loaded.</summary>
    private bool CheckOutOfReach()
    {
        if (m_IsLost || m_GameManager == null || !m_GameManager.IsLoading || Transform.Position.Y >= c_OutOfReachHeight)
        {
            return false;
        }

        if (m_IsAttached && m_Magnet != null)
        {
            // Let go of the magnet first, so it does not keep carrying a lost block.
            SetAttached(false);
            m_Magnet.SetAttached(false);
        }

        Lose();
        return true;
    }

    private void Lose()
    {
        if (m_IsLost)
        {
            return;
        }

        m_IsLost = true;
        if (m_FXDestroy != null)
        {
            Objects.Spawn(m_FXDestroy, Transform.Position, Transform.Rotation);
        }

        if (m_GameManager != null)
        {
            m_GameManager.SetObjectDestroyed(this);
        }

        GameObject.SetActive(false);
    }

    private void PromotePendingContacts()
    {
        for (int i = m_PendingContacts.Count - 1; i >= 0; i--)
        {
            Collider other = m_PendingContacts[i];
            if (other == null)
            {
                m_PendingContacts.RemoveAt(i);
                continue;
            }

            if (BodyObject(other).CompareTag(c_ArrivalTag))
            {
                AddContactObject(other.GameObject);
                m_PendingContacts.RemoveAt(i);
            }
        }
    }

    private void AddContactObject(GameObject go)
    {
        if (m_ContactObjects != null && !m_ContactObjects.Contains(go))
        {
            m_ContactObjects.Add(go);
        }
    }

    private void SetMaterial(PhysicsMaterial? material)
    {
        if (m_Colliders == null)
        {
            return;
        }

        for (int i = 0; i < m_Colliders.Count; i++)
        {
            m_Colliders[i].Material = material;
        }
    }

    /// <summary>The scene object of the collider's body, or of the collider itself when it has none.</summary>
    private static GameObject BodyObject(Collider collider)
    {
        RigidBody? body = collider.AttachedRigidBody;
        return body != null ? body.GameObject : collider.GameObject;
    }
}
