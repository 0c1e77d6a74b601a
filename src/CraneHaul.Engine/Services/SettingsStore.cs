using System.Text;
using System.Text.Json;
using CraneHaul.Engine.Core;

namespace CraneHaul.Engine.Services;

/// <summary>
/// Persistent integer settings in settings.json: one JSON object whose members are the settings.
/// Written atomically (temporary file, then rename); a damaged file is kept aside as settings.json.bad.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>A few numbers never come near this; anything bigger is not a settings file.</summary>
    public const int MaxBytes = 1024 * 1024;

    private readonly SortedDictionary<string, int> m_Values = new(StringComparer.Ordinal);
    private readonly string? m_Path;
    private bool m_Dirty;
    private bool m_WriteFailed;

    public SettingsStore(string? dataDir)
    {
        m_Path = dataDir is null ? null : Path.Combine(dataDir, FileName);
    }

    public string? FilePath => m_Path;

    public bool HasKey(string key) => m_Values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) => m_Values.TryGetValue(key, out int v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        if (m_Values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        m_Values[key] = value;
        m_Dirty = true;
    }

    public void DeleteKey(string key) => m_Dirty |= m_Values.Remove(key);

    /// <summary>Reads the file; anything unreadable is set aside and play starts from the defaults.</summary>
    public void Load()
    {
        m_Values.Clear();
        m_Dirty = false;
        if (m_Path is null || !File.Exists(m_Path))
        {
            return;
        }

        string? problem = null;
        try
        {
            byte[]? bytes = ReadCapped(m_Path, out problem);
            if (bytes is not null)
            {
                problem = Parse(bytes);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }

        if (problem is null)
        {
            return;
        }

        m_Values.Clear();
        string bad = m_Path + ".bad";
        try
        {
            File.Move(m_Path, bad, true);
            Log.Warning("The settings file " + m_Path + " is damaged (" + problem + "); it was kept as " + bad + " and the defaults are used");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The settings file " + m_Path + " is damaged (" + problem + ") and could not be set aside (" + e.Message + "); the defaults are used");
        }
    }

    /// <summary>Writes the settings if they changed, or if no file exists yet.</summary>
    public void Save()
    {
        if (m_Path is null || (!m_Dirty && File.Exists(m_Path)))
        {
            return;
        }

        string tmp = m_Path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(m_Path)!);
            var options = new JsonWriterOptions { Indented = true };
            using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, options))
                {
                    writer.WriteStartObject();
                    foreach (var pair in m_Values)
                    {
                        writer.WriteNumber(pair.Key, pair.Value);
                    }

                    writer.WriteEndObject();
                }

                stream.Write("\n"u8);
                stream.Flush(true);
            }

            File.Move(tmp, m_Path, true);
            m_Dirty = false;
            m_WriteFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!m_WriteFailed)
            {
                Log.Warning("The settings could not be saved to " + m_Path + ": " + e.Message);
                m_WriteFailed = true;
            }

            try
            {
                File.Delete(tmp);
            }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
            {
                // Nothing more to do: the old file is still intact.
            }
        }
    }

    /// <summary>
    /// The whole file, or null with the reason when it is over <see cref="MaxBytes"/>. Read in chunks with
    /// the cap checked as it goes, so a file that never ends (a link to a device) is refused too.
    /// </summary>
    private static byte[]? ReadCapped(string path, out string? problem)
    {
        problem = null;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.CanSeek && stream.Length > MaxBytes)
        {
            problem = "it holds " + stream.Length + " bytes, more than the " + MaxBytes + " a settings file may have";
            return null;
        }

        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > MaxBytes)
            {
                problem = "it goes on past the " + MaxBytes + " bytes a settings file may have";
                return null;
            }
        }

        return buffer.ToArray();
    }

    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "not a JSON object";
            }

            foreach (var member in doc.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int v))
                {
                    return "the value of " + member.Name + (IsWholeNumber(member.Value) ? " is out of range" : " is not a whole number");
                }

                m_Values[member.Name] = v;
            }

            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message.Split('.')[0];
        }
        catch (DecoderFallbackException)
        {
            return "not valid text";
        }
    }

    /// <summary>A JSON number with no fraction, however large: too big to keep, but not malformed.</summary>
    private static bool IsWholeNumber(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number
        && value.GetRawText().AsSpan().IndexOfAny(".eE") < 0;
}
