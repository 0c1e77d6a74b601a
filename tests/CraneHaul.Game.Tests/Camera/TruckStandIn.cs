using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Framing;

/// <summary>Something for the camera to swing over to: only its transform is read.</summary>
public sealed class TruckStandIn : Component
{
}
