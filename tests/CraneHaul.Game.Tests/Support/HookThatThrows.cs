using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Support;

/// <summary>Does its work, then throws: the kind of hook a test must never pass over.</summary>
public sealed class HookThatThrows : Component
{
    public int Frames;

    protected override void OnFrame()
    {
        Frames++;
        throw new InvalidOperationException("thrown after its work");
    }
}
