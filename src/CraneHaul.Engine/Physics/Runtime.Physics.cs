/*
 * Installs a PhysicsWorld as the runtime's Physics; the pre-step hook does nothing without one.
 */
using CraneHaul.Engine.Physics;

namespace CraneHaul.Engine.Core;

public sealed partial class Runtime
{
    partial void InstallPhysics() => Physics = new PhysicsWorld(this);

    partial void BeforePhysicsStep() => (Physics as PhysicsWorld)?.BeforeStep();
}
