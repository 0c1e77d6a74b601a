using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.View;

/// <summary>
/// A state machine authored in code and shared by every animator that plays it: parameters, states
/// (the first added is the entry state unless <see cref="EntryState"/> names another) and transitions,
/// tried in the order they were added.
/// </summary>
public sealed class AnimatorController : IAsset
{
    public AnimatorController(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public List<AnimatorParameter> Parameters { get; } = new();

    public List<AnimatorState> States { get; } = new();

    public List<AnimatorTransition> Transitions { get; } = new();

    public string? EntryState { get; set; }

    public AnimatorController AddBool(string name, bool value = false)
    {
        Parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f));
        return this;
    }

    public AnimatorController AddFloat(string name, float value = 0f)
    {
        Parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Float, value));
        return this;
    }

    public AnimatorController AddTrigger(string name)
    {
        Parameters.Add(new AnimatorParameter(name, AnimatorParameterType.Trigger));
        return this;
    }

    public AnimatorState AddState(string name, AnimatorClip? clip = null)
    {
        var state = new AnimatorState(name, clip);
        States.Add(state);
        return state;
    }

    public AnimatorTransition AddTransition(string? from, string to)
    {
        var t = new AnimatorTransition(from, to);
        Transitions.Add(t);
        return t;
    }

    public int ParameterIndex(string name)
    {
        for (int i = 0; i < Parameters.Count; i++)
        {
            if (Parameters[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    public int StateIndex(string name)
    {
        for (int i = 0; i < States.Count; i++)
        {
            if (States[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }
}
