using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Hosting;

/// <summary>Draws the loaded scenes at the end of a frame.</summary>
public interface IRenderer
{
    void Draw(Runtime runtime);
}
