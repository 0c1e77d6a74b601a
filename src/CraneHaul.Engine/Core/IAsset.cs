namespace CraneHaul.Engine.Core;

/// <summary>
/// Marks shared assets (materials, physics materials, meshes, fonts, clips): spawned copies keep pointing at
/// the same instance instead of copying it.
/// </summary>
public interface IAsset
{
}
