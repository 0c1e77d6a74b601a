using System.Text;
using System.Text.Json;
using CraneHaul.Engine.Core;

namespace CustomPackages;

/// <summary>
/// JSON text and file helpers for records with public fields. Every write is pretty-printed; files are
/// whole UTF-8 texts. A file that cannot be read, written or parsed is logged as an error and the call
/// returns; a load then gives the same result as for a missing file.
/// </summary>
public static class JsonHelper
{
    private const string c_ArrayPrefix = "{ \"array\": ";

    private static readonly JsonSerializerOptions s_Options = new()
    {
        IncludeFields = true,
        WriteIndented = true,
    };

    private static readonly UTF8Encoding s_Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The object form of an array: one key, "array".</summary>
    [Serializable]
    public sealed record Wrapper<T>
    {
        public T[]? array;
    }

    /// <summary>Reads a bare JSON array. Empty when the text holds no array or is not valid JSON.</summary>
    public static T[] FromJsonArray<T>(string json)
    {
        return FromJsonArrayWithWrapper<T>(c_ArrayPrefix + json + "}");
    }

    /// <summary>Reads an object whose "array" key holds the elements. Empty when there is none or the text is not valid JSON.</summary>
    public static T[] FromJsonArrayWithWrapper<T>(string json)
    {
        Wrapper<T>? wrapper;
        try
        {
            wrapper = JsonSerializer.Deserialize<Wrapper<T>>(json, s_Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Error("Can't read the JSON array : " + e.Message);
            return [];
        }

        return wrapper?.array ?? [];
    }

    public static string ToJsonArray<T>(T[]? array)
    {
        return JsonSerializer.Serialize(new Wrapper<T> { array = array }, s_Options);
    }

    /// <summary>Writes the item's JSON, replacing the file or, with append, adding to its end.</summary>
    public static void Save<T>(string _filePath, T _item, bool append = false)
    {
        string text;
        try
        {
            text = JsonSerializer.Serialize(_item, s_Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error("Can't save, the item can't be written as JSON : " + _filePath + " : " + e.Message);
            return;
        }

        WriteText(_filePath, text, append);
    }

    public static void SaveArray<T>(string _filePath, T[]? _item, bool append = false)
    {
        WriteText(_filePath, ToJsonArray(_item), append);
    }

    /// <summary>The file's item, or the default of T (null for records) when the file is missing.</summary>
    public static T? Load<T>(string _filePath)
    {
        if (!File.Exists(_filePath))
        {
            return default;
        }

        string? text = ReadText(_filePath);
        if (text == null)
        {
            return default;
        }

        try
        {
            return JsonSerializer.Deserialize<T>(text, s_Options);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            Log.Error("Can't load, the file is not valid JSON : " + _filePath + " : " + e.Message);
            return default;
        }
    }

    /// <summary>The file's array as a new list; empty when the file is missing.</summary>
    public static List<T> LoadArray<T>(string _filePath)
    {
        if (!File.Exists(_filePath))
        {
            return new List<T>();
        }

        string? text = ReadText(_filePath);
        return text == null ? new List<T>() : new List<T>(FromJsonArrayWithWrapper<T>(text));
    }

    private static void WriteText(string _filePath, string _text, bool _append)
    {
        try
        {
            if (_append)
            {
                File.AppendAllText(_filePath, _text, s_Utf8);
            }
            else
            {
                File.WriteAllText(_filePath, _text, s_Utf8);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Can't save, the file can't be written : " + _filePath + " : " + e.Message);
        }
    }

    private static string? ReadText(string _filePath)
    {
        try
        {
            return File.ReadAllText(_filePath, s_Utf8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("Can't load, the file can't be read : " + _filePath + " : " + e.Message);
            return null;
        }
    }
}
