using System.Collections.Generic;

/// <summary>One level as the level manager plays it: its road length and its cargo templates, in spawn order.</summary>
public sealed class LevelParams
{
    public int m_LevelLength;
    public List<MovableObject> m_MovableObjects = new List<MovableObject>();
}
