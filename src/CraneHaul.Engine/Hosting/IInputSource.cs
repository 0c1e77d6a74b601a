using CraneHaul.Engine.Input;

namespace CraneHaul.Engine.Hosting;

/// <summary>Fills the frame's input state: a window's devices or a script.</summary>
public interface IInputSource
{
    void Sample(InputState state);
}
