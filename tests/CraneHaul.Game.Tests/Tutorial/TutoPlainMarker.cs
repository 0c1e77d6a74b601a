using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Tutorial;

/// <summary>An object of no kind the tutorial knows.</summary>
public sealed class TutoPlainMarker : Component
{
}
