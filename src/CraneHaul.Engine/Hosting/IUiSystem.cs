namespace CraneHaul.Engine.Hosting;

/// <summary>Turns the frame's pointer and key presses into button clicks.</summary>
public interface IUiSystem
{
    void DispatchEvents();
}
