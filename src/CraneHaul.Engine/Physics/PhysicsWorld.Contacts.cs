/*
 * Turns the simulation's contact sets into begin and end reports per collider pair, and trigger
 * overlaps into enter, stay and exit reports. The collide callbacks, EndVanishedContacts and
 * FindTriggers queue events in m_Events; Dispatch then sorts them and sends each to both sides. A
 * contact pair lives as long as m_ArbiterPairs has entries for it, counted in its Count, so the
 * two must change together. Pairs are rented from m_PairPool, and one that ended by itself waits
 * in m_Ended until Dispatch has sent its report. PurgePairs and the RemoveArbiters methods take
 * contacts away without any report.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace CraneHaul.Engine.Physics;

internal sealed partial class PhysicsWorld
{
    private static readonly Comparison<PendingEvent> s_EventOrder = PendingEvent.Compare;

    private readonly Action<Arbiter> m_OnBegin;
    private readonly Action<Arbiter> m_OnEnd;

    // Collections start at the size a busy scene needs, so that contacts do not grow them in play.

    /// <summary>Touching collider pairs, by pair key.</summary>
    private readonly Dictionary<long, ContactPair> m_Pairs = new(InitialPairs * 2);

    /// <summary>Which pair each live contact set of the simulation belongs to.</summary>
    private readonly Dictionary<ArbiterKey, ContactPair> m_ArbiterPairs = new(InitialPairs * 2);

    /// <summary>
    /// Trigger pairs live by LastStep instead of Count, so they are kept apart from m_Pairs; two
    /// colliders have the same key in both.
    /// </summary>
    private readonly Dictionary<long, ContactPair> m_TriggerPairs = new(InitialPairs);
    private readonly Stack<ContactPair> m_PairPool = new(InitialPairs * 2);

    /// <summary>Pairs that ended this step, pooled once their end reports are delivered.</summary>
    private readonly List<ContactPair> m_Ended = new(InitialPairs);
    private readonly List<PendingEvent> m_Events = new(InitialPairs * 2);
    /// <summary>
    /// Dispatch iterates this copy, so hooks that cause changes to m_Events do not disturb its
    /// loop.
    /// </summary>
    private readonly List<PendingEvent> m_Dispatching = new(InitialPairs * 2);
    private readonly List<IDynamicTreeProxy> m_Candidates = new(InitialPairs);
    /// <summary>
    /// Numbers the events as they are queued and restarts at 0 with each Dispatch; it breaks ties
    /// between events of one pair.
    /// </summary>
    private int m_EventOrder;

    /// <summary>Contact begins and ends delivered so far, for the benchmark.</summary>
    internal long ContactEvents { get; private set; }

    /// <summary>
    /// The smaller id goes in the high half, so the order of the arguments does not matter: ids 7
    /// and 3 give (3 &lt;&lt; 32) | 7 = 12884901895 either way. The cast to uint keeps a negative
    /// id from sign-extending over the high half.
    /// </summary>
    private static long PairKey(Collider a, Collider b)
    {
        int x = Math.Min(a.m_Id, b.m_Id);
        int y = Math.Max(a.m_Id, b.m_Id);
        return ((long)x << 32) | (uint)y;
    }

    /// <summary>
    /// Holds just the values ApplyMaterials reads, so swapping in another material with equal
    /// values counts as no change.
    /// </summary>
    private static Vector4 MaterialSignature(Collider c)
    {
        PhysicsMaterial m = c.EffectiveMaterial;
        return new Vector4(m.Friction, m.Bounciness, (int)m.FrictionCombine, (int)m.BounceCombine);
    }

    /// <summary>
    /// The higher-ranked combine rule of the two decides: frictions 0.6 and 0.2 under Average and
    /// Multiply give 0.12. Restitution is clamped because a material accepts any finite bounciness,
    /// so 1.5 under Maximum becomes 1.
    /// </summary>
    private static void ApplyMaterials(ref ContactData data, Collider a, Collider b)
    {
        PhysicsMaterial ma = a.EffectiveMaterial;
        PhysicsMaterial mb = b.EffectiveMaterial;
        data.Friction = PhysicsMaterial.Combine(ma.Friction, mb.Friction, ma.FrictionCombine, mb.FrictionCombine);
        data.Restitution = Math.Clamp(PhysicsMaterial.Combine(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine), 0f, 1f);
    }

    /// <summary>A changed material reaches the collider's live contacts before the next solve.</summary>
    private void RefreshMaterial(Collider c)
    {
        Vector4 sig = MaterialSignature(c);
        if (sig == c.m_BuiltMaterial)
        {
            return;
        }

        // Stored even when there is no body to update: contacts that begin later read the material
        // afresh in OnBeginCollideCore.
        c.m_BuiltMaterial = sig;
        JBody? body = c.m_Shape?.RigidBody;
        if (body is null)
        {
            return;
        }

        ulong id = c.m_Shape!.ShapeId;
        foreach (var arbiter in body.Contacts)
        {
            ref ContactData data = ref arbiter.Handle.Data;
            // The body's contacts include those of its other shapes, which this collider's
            // material does not affect.
            if (data.Key.Key1 != id && data.Key.Key2 != id)
            {
                continue;
            }

            if (m_ShapeColliders.TryGetValue(data.Key.Key1, out Collider? a) && m_ShapeColliders.TryGetValue(data.Key.Key2, out Collider? b))
            {
                ApplyMaterials(ref data, a, b);
                // A body at rest on a surface that just turned slippery must notice.
                arbiter.Body1.SetActivationState(true);
                arbiter.Body2.SetActivationState(true);
            }
        }
    }

    /// <summary>While the benchmark counts, the bytes the layer's own callbacks take inside the simulator's step.</summary>
    private long CallbackStart() => CountSimulatorBytes ? GC.GetAllocatedBytesForCurrentThread() : 0;

    /// <summary>
    /// Takes the value CallbackStart returned and must run on the same thread, as the byte counter
    /// is per thread.
    /// </summary>
    private void CallbackEnd(long mark)
    {
        if (CountSimulatorBytes)
        {
            m_CallbackBytes += GC.GetAllocatedBytesForCurrentThread() - mark;
        }
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        long mark = CallbackStart();
        OnBeginCollideCore(arbiter);
        CallbackEnd(mark);
    }

    private void OnBeginCollideCore(Arbiter arbiter)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        ArbiterKey key = data.Key;
        if (m_ArbiterPairs.ContainsKey(key))
        {
            // Both bodies announce the same contact set.
            return;
        }

        // A shape without a collider is left out of m_ArbiterPairs too, so the end of this contact
        // set is ignored as well.
        if (!m_ShapeColliders.TryGetValue(key.Key1, out Collider? a) || !m_ShapeColliders.TryGetValue(key.Key2, out Collider? b))
        {
            return;
        }

        // Done for each new contact set, not only for the first of a pair, because friction and
        // restitution are stored per set.
        ApplyMaterials(ref data, a, b);
        long pk = PairKey(a, b);
        if (!m_Pairs.TryGetValue(pk, out ContactPair? pair))
        {
            pair = RentPair(a, b, pk);
            m_Pairs.Add(pk, pair);
            // Only the set that starts the pair supplies the points; sets that join later raise
            // the count and report nothing.
            pair.BeginPoints = ContactPoints(arbiter, pair);
            m_Events.Add(new PendingEvent { A = pair.A, B = pair.B, Key = pk, Kind = 1, Order = m_EventOrder++, Pair = pair });
        }

        pair.Count++;
        m_ArbiterPairs.Add(key, pair);
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        long mark = CallbackStart();
        OnEndCollideCore(arbiter);
        CallbackEnd(mark);
    }

    private void OnEndCollideCore(Arbiter arbiter)
    {
        ArbiterKey key = arbiter.Handle.Data.Key;
        // The key is missing when the set was never tracked or its pair was already purged; then
        // there is nothing to count down.
        if (!m_ArbiterPairs.Remove(key, out ContactPair? pair))
        {
            return;
        }

        ReleaseContact(pair);
    }

    /// <summary>One contact set of the pair is gone; with the last one the pair ends and says so.</summary>
    private void ReleaseContact(ContactPair pair)
    {
        pair.Count--;
        if (pair.Count <= 0)
        {
            // Removed at once, so if the two touch again before Dispatch a second pair is rented
            // under the same key. The event order keeps this end ahead of that new begin.
            m_Pairs.Remove(pair.Key);
            m_Events.Add(new PendingEvent { A = pair.A, B = pair.B, Key = pair.Key, Kind = 0, Order = m_EventOrder++, Pair = pair });
            // Back to the pool only after the step's reports are out: they are still the pair's to hand over.
            m_Ended.Add(pair);
        }
    }

    /// <summary>
    /// A is the collider with the smaller id, whichever way round the arguments come, which matches
    /// PairKey and keeps the order of delivery to the two sides stable. BeginPoints is not set
    /// here; contact callers fill it in afterwards.
    /// </summary>
    private ContactPair RentPair(Collider a, Collider b, long key)
    {
        ContactPair p = m_PairPool.Count > 0 ? m_PairPool.Pop() : new ContactPair();
        bool aFirst = a.m_Id < b.m_Id;
        p.A = aFirst ? a : b;
        p.B = aFirst ? b : a;
        p.Key = key;
        p.Count = 0;
        p.LastStep = 0;
        return p;
    }

    /// <summary>
    /// Copies the contact slots in use to an array of exactly that length: with slots 0 and 2 in
    /// use, n is 2 and they land in points[0] and points[1]. The array belongs to the pair and is
    /// overwritten when it next begins with the same number of points.
    /// </summary>
    private static Vector3[] ContactPoints(Arbiter arbiter, ContactPair pair)
    {
        ref ContactData data = ref arbiter.Handle.Data;
        uint mask = data.UsageMask & ContactData.MaskContactAll;
        int n = System.Numerics.BitOperations.PopCount(mask);
        // PointBuffer has no buffer for zero points and would index -1.
        if (n == 0)
        {
            return Array.Empty<Vector3>();
        }

        Vector3[] points = pair.PointBuffer(n);
        // RelativePosition1 is an offset from the first body's position, so adding that position
        // gives world space.
        JVector origin = arbiter.Body1.Position;
        int k = 0;
        if ((mask & ContactData.MaskContact0) != 0)
        {
            points[k++] = origin + data.Contact0.RelativePosition1;
        }

        if ((mask & ContactData.MaskContact1) != 0)
        {
            points[k++] = origin + data.Contact1.RelativePosition1;
        }

        if ((mask & ContactData.MaskContact2) != 0)
        {
            points[k++] = origin + data.Contact2.RelativePosition1;
        }

        if ((mask & ContactData.MaskContact3) != 0)
        {
            points[k] = origin + data.Contact3.RelativePosition1;
        }

        return points;
    }

    /// <summary>Contact sets the simulation removed on its own (not through a separation) end their pairs.</summary>
    private void EndVanishedContacts()
    {
        foreach (var kv in m_ArbiterPairs)
        {
            if (World.GetArbiter(kv.Key.Key1, kv.Key.Key2, out _))
            {
                continue;
            }

            // Removing entries while enumerating a Dictionary is allowed in modern .NET; adding
            // them would throw.
            m_ArbiterPairs.Remove(kv.Key);
            ReleaseContact(kv.Value);
        }
    }

    /// <summary>Ends every contact and trigger pair of the collider without telling anyone.</summary>
    private void PurgePairs(Collider c)
    {
        // Goes first through the contact sets, then the pairs: an entry left here would point at a
        // recycled pair and later count down a stranger's contacts.
        foreach (var kv in m_ArbiterPairs)
        {
            if (ReferenceEquals(kv.Value.A, c) || ReferenceEquals(kv.Value.B, c))
            {
                m_ArbiterPairs.Remove(kv.Key);
            }
        }

        foreach (var kv in m_Pairs)
        {
            ContactPair p = kv.Value;
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c))
            {
                m_Pairs.Remove(kv.Key);
                Recycle(p);
            }
        }

        foreach (var kv in m_TriggerPairs)
        {
            ContactPair p = kv.Value;
            if (ReferenceEquals(p.A, c) || ReferenceEquals(p.B, c))
            {
                m_TriggerPairs.Remove(kv.Key);
                Recycle(p);
            }
        }

        // Runs backwards so that RemoveAt does not shift entries still to be visited. Queued
        // begins must go too, as they hold pairs that were just recycled.
        for (int i = m_Events.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(m_Events[i].A, c) || ReferenceEquals(m_Events[i].B, c))
            {
                m_Events.RemoveAt(i);
            }
        }
    }

    /// <summary>Removes the simulation's contact sets of a collider, which raises no events.</summary>
    private void RemoveArbitersOf(Collider c)
    {
        ColliderShape? shape = c.m_Shape;
        JBody? body = shape?.RigidBody;
        if (body is null)
        {
            return;
        }

        ulong id = shape!.ShapeId;
        // Collected first and removed afterwards, because World.Remove changes the contact list
        // being walked. m_ArbiterPairs is not touched here; without PurgePairs,
        // EndVanishedContacts would find the leftover entries and queue end events.
        m_ArbiterScratch.Clear();
        foreach (var arbiter in body.Contacts)
        {
            ArbiterKey k = arbiter.Handle.Data.Key;
            if (k.Key1 == id || k.Key2 == id)
            {
                m_ArbiterScratch.Add(arbiter);
            }
        }

        foreach (var arbiter in m_ArbiterScratch)
        {
            World.Remove(arbiter);
        }

        m_ArbiterScratch.Clear();
    }

    /// <summary>Removes the contact sets between two bodies and forgets their pairs, silently.</summary>
    private void RemoveArbitersBetween(JBody a, JBody b)
    {
        m_ArbiterScratch.Clear();
        foreach (var arbiter in a.Contacts)
        {
            if ((arbiter.Body1 == a && arbiter.Body2 == b) || (arbiter.Body1 == b && arbiter.Body2 == a))
            {
                m_ArbiterScratch.Add(arbiter);
            }
        }

        foreach (var arbiter in m_ArbiterScratch)
        {
            if (m_ArbiterPairs.Remove(arbiter.Handle.Data.Key, out ContactPair? pair))
            {
                pair.Count--;
                // Other contact sets may still hold the pair, so it is dropped only with its last
                // one.
                if (pair.Count <= 0)
                {
                    m_Pairs.Remove(pair.Key);
                    // An undelivered event for this key may refer to the pair, whose reports are
                    // emptied by Recycle below.
                    for (int i = m_Events.Count - 1; i >= 0; i--)
                    {
                        if (m_Events[i].Key == pair.Key)
                        {
                            m_Events.RemoveAt(i);
                        }
                    }

                    Recycle(pair);
                }
            }

            World.Remove(arbiter);
        }

        m_ArbiterScratch.Clear();
    }

    /// <summary>Overlaps of every trigger with the colliders around it, after the step's poses are in.</summary>
    private void FindTriggers()
    {
        m_StepIndex++;
        int step = m_StepIndex;
        foreach (var t in m_Colliders)
        {
            ColliderShape? ts = t.m_Shape;
            // Only colliders built as triggers search; an ordinary collider is found as a
            // candidate of the trigger it overlaps.
            if (ts is null || !t.m_BuiltTrigger || ts.RigidBody is null)
            {
                continue;
            }

            m_Candidates.Clear();
            var sink = new ProxySink(m_Candidates);
            JBoundingBox box = ts.WorldBoundingBox;
            World.DynamicTree.Query(ref sink, in box);
            foreach (var proxy in m_Candidates)
            {
                if (proxy is not ColliderShape os || ReferenceEquals(os, ts) || os.RigidBody is null)
                {
                    continue;
                }

                Collider o = os.Collider;
                // Skips two colliders that both lack an owning body, and colliders of the same
                // body, which would otherwise trigger each other constantly.
                if ((t.m_Owner is null && o.m_Owner is null) || (o.m_Owner is not null && ReferenceEquals(o.m_Owner, t.m_Owner)))
                {
                    continue;
                }

                if ((m_LayerMasks[t.GameObject.Layer] & (1 << o.GameObject.Layer)) == 0)
                {
                    continue;
                }

                long key = PairKey(t, o);
                // Two overlapping triggers find each other in turn; the step stamp stops the
                // second visit from queuing another Stay.
                if (m_TriggerPairs.TryGetValue(key, out ContactPair? pair) && pair.LastStep == step)
                {
                    continue;
                }

                ref RigidBodyData da = ref ts.RigidBody.Data;
                ref RigidBodyData db = ref os.RigidBody.Data;
                // The tree query compares bounding boxes only, so the actual shapes are tested
                // here at their bodies' current poses.
                if (!NarrowPhase.Overlap(ts, os, in da.Orientation, in db.Orientation, in da.Position, in db.Position))
                {
                    continue;
                }

                if (pair is null)
                {
                    pair = RentPair(t, o, key);
                    m_TriggerPairs.Add(key, pair);
                    // Trigger kinds start at 2 because 0 and 1 mean contact end and begin. The
                    // Stay below is queued in the same step, right after this Enter.
                    m_Events.Add(new PendingEvent { A = pair.A, B = pair.B, Key = key, Kind = 2 + (int)TriggerPhase.Enter, Order = m_EventOrder++ });
                }

                pair.LastStep = step;
                m_Events.Add(new PendingEvent { A = pair.A, B = pair.B, Key = key, Kind = 2 + (int)TriggerPhase.Stay, Order = m_EventOrder++ });
            }
        }

        foreach (var kv in m_TriggerPairs)
        {
            ContactPair pair = kv.Value;
            // Not stamped in this pass means the overlap was not confirmed, whether the two
            // separated or a filter above now rejects them.
            if (pair.LastStep != step)
            {
                m_TriggerPairs.Remove(kv.Key);
                m_Events.Add(new PendingEvent { A = pair.A, B = pair.B, Key = kv.Key, Kind = 2 + (int)TriggerPhase.Exit, Order = m_EventOrder++ });
                // Can be recycled at once, unlike a contact pair: the Exit event carries both
                // colliders itself and no Pair.
                Recycle(pair);
            }
        }

        m_Candidates.Clear();
    }

    /// <summary>Delivers the step's events in a fixed order: by collider pair, then as they happened.</summary>
    private void Dispatch()
    {
        if (m_Events.Count == 0)
        {
            m_EventOrder = 0;
            // Pairs may still wait here without events, since PurgePairs can remove their end
            // events.
            PoolEnded();
            return;
        }

        m_Dispatching.Clear();
        m_Dispatching.AddRange(m_Events);
        m_Events.Clear();
        m_EventOrder = 0;
        // List.Sort is not stable, so events of the same pair keep their sequence only through
        // Order.
        m_Dispatching.Sort(s_EventOrder);
        foreach (var e in m_Dispatching)
        {
            Collider a = e.A;
            Collider b = e.B;
            // A collider switched off by an earlier handler ends its pairs silently.
            if (!a.Participates || !b.Participates)
            {
                continue;
            }

            if (e.Kind >= 2)
            {
                var phase = (TriggerPhase)(e.Kind - 2);
                SendTrigger(a, b, phase);
                SendTrigger(b, a, phase);
                continue;
            }

            bool begin = e.Kind == 1;
            // Counts once per pair event, though both sides are told.
            ContactEvents++;
            SendContact(e.Pair!, a, b, begin);
            SendContact(e.Pair!, b, a, begin);
        }

        m_Dispatching.Clear();
        PoolEnded();
    }

    /// <summary>Back to the pool, holding on to nothing of the scene.</summary>
    private void Recycle(ContactPair pair)
    {
        pair.Clear();
        m_PairPool.Push(pair);
    }

    private void PoolEnded()
    {
        foreach (var p in m_Ended)
        {
            Recycle(p);
        }

        m_Ended.Clear();
    }

    /// <summary>
    /// The collider's own object is told first, then its body's object if that is a different one,
    /// as with a collider on a child. Both get the same Contact instance.
    /// </summary>
    private void SendContact(ContactPair pair, Collider self, Collider other, bool begin)
    {
        RigidBody? otherBody = other.m_Owner ?? FindOwner(other);
        Contact contact = pair.Report(begin, self, other, otherBody);
        m_Runtime.SendContact(self.GameObject, contact, begin);
        RigidBody? own = self.m_Owner ?? FindOwner(self);
        if (own is not null && !ReferenceEquals(own.GameObject, self.GameObject))
        {
            m_Runtime.SendContact(own.GameObject, contact, begin);
        }
    }

    /// <summary>
    /// Follows the same route as SendContact, but hands over the other collider itself, so no
    /// pooled report is involved.
    /// </summary>
    private void SendTrigger(Collider self, Collider other, TriggerPhase phase)
    {
        m_Runtime.SendTrigger(self.GameObject, other, phase);
        RigidBody? own = self.m_Owner ?? FindOwner(self);
        if (own is not null && !ReferenceEquals(own.GameObject, self.GameObject))
        {
            m_Runtime.SendTrigger(own.GameObject, other, phase);
        }
    }
}
