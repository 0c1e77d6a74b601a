namespace CraneHaul.Engine.Hosting;

/// <summary>
/// The simulation behind the physics step: brings bodies up to the scene's poses, simulates one step,
/// writes body poses back to transforms and raises contact and trigger hooks.
/// </summary>
public interface IPhysicsWorld
{
    void Simulate(float step);
}
