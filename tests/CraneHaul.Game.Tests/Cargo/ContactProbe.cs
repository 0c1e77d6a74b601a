using CraneHaul.Engine.Core;
using CraneHaul.Engine.Physics;

namespace CraneHaul.Game.Tests.Cargo;

/// <summary>Counts the contacts its object begins.</summary>
public sealed class ContactProbe : Component
{
    public int Begins { get; private set; }

    protected override void OnContactBegin(Contact contact) => Begins++;
}
