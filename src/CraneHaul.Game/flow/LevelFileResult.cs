using System.Collections.Generic;

/// <summary>What reading one levels file gave: every record, or the one thing wrong with it.</summary>
public sealed class LevelFileResult
{
    private LevelFileResult(List<LevelRecord>? _Levels, string? _Error)
    {
        m_Levels = _Levels;
        m_Error = _Error;
    }

    /// <summary>The records in file order; null when the file was rejected.</summary>
    public readonly List<LevelRecord>? m_Levels;

    /// <summary>The error line without the fallback sentence ("Level file F: ... ."); null when valid.</summary>
    public readonly string? m_Error;

    public bool IsValid => m_Levels != null;

    public static LevelFileResult Valid(List<LevelRecord> _Levels) => new LevelFileResult(_Levels, null);

    public static LevelFileResult Invalid(string _Error) => new LevelFileResult(null, _Error);
}
