/*
 * Runs a small state machine and applies its clips to an object and its children. UpdateAll calls
 * Advance on the live animators; Advance binds the parameter values, enters a state if there is
 * none, tries the transitions, moves the time, and has Sample evaluate the clip's curves. Sample
 * finds targets with FindTarget and stores results through Write. Parameter values sit in m_Values
 * in the order of the controller's parameters, so EnsureValues must run before they are indexed.
 */
using System.Numerics;
using CraneHaul.Engine.Core;
using CraneHaul.Engine.UI;

namespace CraneHaul.Engine.View;

/// <summary>
/// Plays a controller on its object: parameters (which may be set before its first update), the current
/// state and its clip. Each frame, after the routines, it takes at most one transition and writes only the
/// properties its current clip keys, so code may set every other property freely. Hidden, it pauses; shown
/// again, it starts over from the entry state with the parameters it had.
/// </summary>
public sealed class Animator : Component
{
    /// <summary>
    /// Indexed like the parameters of m_BoundTo, and null until first needed. Bools and triggers
    /// are stored as 0 or 1, so one array serves the three types.
    /// </summary>
    [DoNotCopy]
    private float[]? m_Values;

    /// <summary>
    /// The controller m_Values was laid out for. A mismatch with Controller tells EnsureValues to
    /// rebuild the array.
    /// </summary>
    [DoNotCopy]
    private AnimatorController? m_BoundTo;

    /// <summary>
    /// Index into the controller's states. -1 means none has been entered, and the next Advance
    /// then picks the entry state.
    /// </summary>
    [DoNotCopy]
    private int m_State = -1;

    /// <summary>
    /// Time since the state was entered, scaled by its speed. It is not wrapped for looping clips;
    /// Sample wraps its own copy.
    /// </summary>
    [DoNotCopy]
    private float m_Time;

    /// <summary>
    /// Messages already logged, so a call repeated every frame warns once. Created on the first
    /// warning.
    /// </summary>
    [DoNotCopy]
    private HashSet<string>? m_Warned;

    /// <summary>
    /// Assigning it does no work by itself: the next Advance or parameter access rebinds the
    /// values.
    /// </summary>
    public AnimatorController? Controller { get; set; }

    /// <summary>The current state's name; null before the first update.</summary>
    public string? CurrentStateName
    {
        get
        {
            AnimatorController? c = Controller;
            return c is not null && m_State >= 0 && m_State < c.States.Count ? c.States[m_State].Name : null;
        }
    }

    /// <summary>Time in the current state as a fraction of its clip's length.</summary>
    public float NormalizedTime
    {
        // Keeps counting past 1 when a clip loops: time 3 in a clip of length 2 gives 1.5. A state
        // with no clip, or an empty one, reads 1, so exit times up to 1 are met at once.
        get
        {
            AnimatorState? s = CurrentState;
            float length = s?.Clip?.Length ?? 0f;
            return length > 0f ? m_Time / length : 1f;
        }
    }

    /// <summary>Updates so far, for tests.</summary>
    public int UpdateCount { get; private set; }

    /// <summary>
    /// Null before the first state is entered, and also when the index does not fit the present
    /// controller.
    /// </summary>
    private AnimatorState? CurrentState
    {
        get
        {
            AnimatorController? c = Controller;
            return c is not null && m_State >= 0 && m_State < c.States.Count ? c.States[m_State] : null;
        }
    }

    public bool IsInState(string name) => CurrentStateName == name;

    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f, AnimatorParameterType.Bool);

    public bool GetBool(string name) => Get(name) >= 0.5f;

    public void SetFloat(string name, float value) => Set(name, value, AnimatorParameterType.Float);

    public float GetFloat(string name) => Get(name);

    /// <summary>
    /// The value stays set until a transition that tests it is taken or ResetTrigger clears it,
    /// however many frames that needs.
    /// </summary>
    public void SetTrigger(string name) => Set(name, 1f, AnimatorParameterType.Trigger);

    public void ResetTrigger(string name) => Set(name, 0f, AnimatorParameterType.Trigger);

    /// <summary>Whether a trigger is still waiting for a transition to consume it.</summary>
    public bool IsTriggerSet(string name) => Get(name) >= 0.5f;

    /// <summary>Advances every shown animator by the frame time; the UI system calls it after the routines.</summary>
    internal static void UpdateAll(Runtime runtime)
    {
        IReadOnlyList<Component> live = runtime.LiveComponents;
        // While paused, animators still run with a zero step: transitions can be taken and the
        // clip is written again, but time stands still unless a parameter drives it.
        float dt = runtime.Paused ? 0f : runtime.FrameDeltaTime;
        for (int i = 0; i < live.Count; i++)
        {
            if (live[i] is Animator a && a.IsActiveAndEnabled)
            {
                a.Advance(dt);
            }
        }
    }

    /// <summary>One update: a transition if one is due, the time, then the clip's values.</summary>
    public void Advance(float deltaTime)
    {
        AnimatorController? c = Controller;
        if (c is null || c.States.Count == 0 || !EnsureValues())
        {
            return;
        }

        UpdateCount++;
        // The upper bound also covers a controller that has fewer states than the index held from
        // before.
        if (m_State < 0 || m_State >= c.States.Count)
        {
            Enter(EntryIndex(c));
        }

        // Comes before the time step, so exit times are compared with the time reached last
        // update, and a state entered now still receives this frame's delta.
        TryTransition(c);

        AnimatorState state = c.States[m_State];
        float length = state.Clip?.Length ?? 0f;
        if (state.TimeParameter is not null)
        {
            // The parameter is a fraction of the clip, and delta and speed are ignored: 0.25 on a
            // clip of length 2 samples at 0.5.
            m_Time = Get(state.TimeParameter) * length;
        }
        else
        {
            m_Time += deltaTime * state.Speed;
        }

        if (state.Clip is not null)
        {
            Sample(state.Clip, m_Time);
        }
    }

    /// <summary>
    /// Only the state and time are reset. m_Values is left alone, which is how parameters survive
    /// hiding.
    /// </summary>
    protected internal override void OnShownChanged(bool shown)
    {
        if (shown)
        {
            m_State = -1;
            m_Time = 0f;
        }
    }

    /// <summary>
    /// Falls back to the first state when no entry is named or the name is unknown. The caller has
    /// already made sure there is at least one state.
    /// </summary>
    private static int EntryIndex(AnimatorController c)
    {
        if (c.EntryState is not null)
        {
            int i = c.StateIndex(c.EntryState);
            if (i >= 0)
            {
                return i;
            }
        }

        return 0;
    }

    private void Enter(int index)
    {
        m_State = index;
        m_Time = 0f;
    }

    /// <summary>
    /// Takes the first transition in list order that qualifies, so the order of the controller's
    /// list is its priority.
    /// </summary>
    private void TryTransition(AnimatorController c)
    {
        string current = c.States[m_State].Name;
        float normalized = NormalizedTime;
        for (int i = 0; i < c.Transitions.Count; i++)
        {
            AnimatorTransition t = c.Transitions[i];
            // A null From matches any current state.
            if (t.From is not null && t.From != current)
            {
                continue;
            }

            // An any-state transition restarts its own target only when allowed to.
            if (t.From is null && t.To == current && !t.CanTransitionToSelf)
            {
                continue;
            }

            // Without an exit time the transition may fire at once. As the fraction is not
            // wrapped, an exit time of 2 on a looping clip waits for two full plays.
            if (t.ExitTime is float exit && normalized < exit)
            {
                continue;
            }

            if (!ConditionsHold(c, t))
            {
                continue;
            }

            int to = c.StateIndex(t.To);
            if (to < 0)
            {
                // The search goes on to later transitions, and the triggers are still set because
                // they are consumed only once the target is known.
                Warn("state " + t.To);
                continue;
            }

            ConsumeTriggers(c, t);
            Enter(to);
            return;
        }
    }

    /// <summary>
    /// Every condition must hold, so an empty list passes. A condition on an unknown parameter
    /// fails the whole transition, without a warning.
    /// </summary>
    private bool ConditionsHold(AnimatorController c, AnimatorTransition t)
    {
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            AnimatorCondition cond = t.Conditions[i];
            int p = c.ParameterIndex(cond.Parameter);
            if (p < 0)
            {
                return false;
            }

            // Non-null here because Advance has already called EnsureValues.
            float v = m_Values![p];
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v >= 0.5f,
                AnimatorConditionMode.IfNot => v < 0.5f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                _ => false,
            };
            if (!ok)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Clears the triggers named by the transition taken. Others stay set and can still fire a
    /// transition in a later update.
    /// </summary>
    private void ConsumeTriggers(AnimatorController c, AnimatorTransition t)
    {
        for (int i = 0; i < t.Conditions.Count; i++)
        {
            int p = c.ParameterIndex(t.Conditions[i].Parameter);
            if (p >= 0 && c.Parameters[p].Type == AnimatorParameterType.Trigger)
            {
                m_Values![p] = 0f;
            }
        }
    }

    private void Sample(AnimatorClip clip, float time)
    {
        float t = time;
        if (clip.Length > 0f)
        {
            if (clip.Loop)
            {
                // The remainder keeps the sign of the time, so a negative one needs the shift
                // below: -0.5 in a clip of length 2 becomes 1.5.
                t %= clip.Length;
                if (t < 0f)
                {
                    t += clip.Length;
                }
            }
            else
            {
                // A clip that does not loop holds its last values once over, or its first when
                // time runs below zero.
                t = Math.Clamp(t, 0f, clip.Length);
            }
        }
        else
        {
            // An empty clip is read at its start; a remainder by zero would give NaN.
            t = 0f;
        }

        for (int i = 0; i < clip.Curves.Count; i++)
        {
            AnimatorCurve curve = clip.Curves[i];
            GameObject? target = FindTarget(curve.Path);
            if (target is null)
            {
                // A path that leads nowhere skips this curve and leaves the others to run.
                continue;
            }

            Write(target, curve.Property, curve.Evaluate(t));
        }
    }

    /// <summary>
    /// The property decides how many of the four components are used. When the target lacks the
    /// component needed, the value is dropped.
    /// </summary>
    private static void Write(GameObject target, AnimatorProperty property, Vector4 v)
    {
        switch (property)
        {
            case AnimatorProperty.LocalPosition:
                RectTransform? rt = target.GetComponent<RectTransform>();
                if (rt is not null)
                {
                    // A UI element's position comes from its RectTransform, so writing the plain
                    // transform would not move it. This setter uses X and Y and ignores Z.
                    rt.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                }
                else
                {
                    target.Transform.LocalPosition = new Vector3(v.X, v.Y, v.Z);
                }

                break;
            case AnimatorProperty.LocalEulerAngles:
                target.Transform.LocalEulerAngles = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatorProperty.LocalScale:
                target.Transform.LocalScale = new Vector3(v.X, v.Y, v.Z);
                break;
            case AnimatorProperty.Visible:
                // The curve's number is read as a switch: 0.5 and above shows the object.
                target.SetActive(v.X >= 0.5f);
                break;
            case AnimatorProperty.GroupAlpha:
                CanvasGroup? g = target.GetComponent<CanvasGroup>();
                if (g is not null)
                {
                    g.Alpha = v.X;
                }

                break;
            case AnimatorProperty.ImageColor:
                Image? image = target.GetComponent<Image>();
                if (image is not null)
                {
                    image.Color = new Color(v.X, v.Y, v.Z, v.W);
                }

                break;
            case AnimatorProperty.ImageFill:
                Image? fill = target.GetComponent<Image>();
                if (fill is not null)
                {
                    fill.FillAmount = v.X;
                }

                break;
            case AnimatorProperty.LabelColor:
                Label? label = target.GetComponent<Label>();
                if (label is not null)
                {
                    label.Color = new Color(v.X, v.Y, v.Z, v.W);
                }

                break;
        }
    }

    /// <summary>Follows a '/'-separated path of child names from this object, without allocating.</summary>
    private GameObject? FindTarget(string path)
    {
        // An empty path never enters the loop and so names the animator's own object.
        Transform t = Transform;
        int start = 0;
        while (start < path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            ReadOnlySpan<char> name = path.AsSpan(start, end - start);
            Transform? next = null;
            for (int i = 0; i < t.ChildCount; i++)
            {
                Transform child = t.GetChild(i);
                // Among children with the same name, the first that is not destroyed wins.
                if (!child.IsDestroyed && name.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            t = next;
            // For "a/b" the first pass ends at 1 and the next starts at 2, past the slash. A
            // trailing slash is harmless, as the loop then ends.
            start = end + 1;
        }

        return t.GameObject;
    }

    /// <summary>
    /// Makes m_Values match the present controller, and is false only when there is none. It is
    /// cheap when nothing changed, so every access can call it.
    /// </summary>
    private bool EnsureValues()
    {
        AnimatorController? c = Controller;
        if (c is null)
        {
            return false;
        }

        // The length test catches parameters added to or removed from the same controller after
        // binding.
        if (m_Values is null || !ReferenceEquals(m_BoundTo, c) || m_Values.Length != c.Parameters.Count)
        {
            float[]? old = m_Values;
            AnimatorController? oldController = m_BoundTo;
            m_Values = new float[c.Parameters.Count];
            for (int i = 0; i < m_Values.Length; i++)
            {
                m_Values[i] = c.Parameters[i].DefaultValue;
            }

            // Values set for a controller being replaced carry over by name.
            if (old is not null && oldController is not null)
            {
                // The second bound matters when the same controller has grown: its list is then
                // longer than the old array.
                for (int i = 0; i < oldController.Parameters.Count && i < old.Length; i++)
                {
                    int j = c.ParameterIndex(oldController.Parameters[i].Name);
                    if (j >= 0)
                    {
                        m_Values[j] = old[i];
                    }
                }
            }

            m_BoundTo = c;
        }

        return true;
    }

    private void Set(string name, float value, AnimatorParameterType expected)
    {
        if (!EnsureValues())
        {
            Warn("controller");
            return;
        }

        int i = Controller!.ParameterIndex(name);
        if (i < 0)
        {
            Warn("parameter " + name);
            return;
        }

        // Bool and trigger setters may be used on each other's parameters, since both store 0 or
        // 1. Float goes with float alone: SetBool on a float parameter, or SetFloat on a bool,
        // warns and changes nothing.
        if (Controller.Parameters[i].Type != expected && !(expected != AnimatorParameterType.Float && Controller.Parameters[i].Type != AnimatorParameterType.Float))
        {
            Warn("parameter " + name + " of type " + expected);
            return;
        }

        m_Values![i] = value;
    }

    /// <summary>
    /// A missing controller or unknown name reads as 0 and, unlike in Set, logs nothing.
    /// </summary>
    private float Get(string name)
    {
        if (!EnsureValues())
        {
            return 0f;
        }

        int i = Controller!.ParameterIndex(name);
        return i >= 0 ? m_Values![i] : 0f;
    }

    private void Warn(string what)
    {
        m_Warned ??= new HashSet<string>();
        // Add returns false for a message already in the set, which is what keeps the log to one
        // entry for each.
        if (m_Warned.Add(what))
        {
            Log.Warning("The animator on " + Name + " has no " + what);
        }
    }
}
