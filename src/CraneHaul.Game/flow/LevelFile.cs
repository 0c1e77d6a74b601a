/*
 * Turns the bytes of a levels file into a list of LevelRecord, or into one error sentence that
 * says where the trouble is. Read loads the bytes under a size cap and hands them to Parse, which
 * clears the text for JSON parsing and passes the root to ReadRoot. There each entry goes through
 * CheckShape on the raw JSON, then deserialization, then CheckRecord on the values; each stage
 * relies on the one before it. Check applies the same value rules to records that are already in
 * memory. The checking helpers return null when nothing is wrong, and the first problem found ends
 * the work.
 */
using System.Collections.Generic;
using System.Globalization;
using System.IO;
using System.Text.Json;
using System.Text.Json.Serialization;

/// <summary>
/// Reads and checks one levels file: <c>{ "m_Version": 1, "m_Levels": [ records ] }</c> with comments
/// and trailing commas allowed. A file is taken whole or not at all: dropping one bad entry would
/// shift every later level number. Nothing here throws; the answer is a <see cref="LevelFileResult"/>.
/// </summary>
public static class LevelFile
{
    public const string c_FileName = "levels.json";
    public const int c_Version = 1;
    public const long c_MaxBytes = 1024 * 1024;
    /// <summary>
    /// GameManager replays from index 4 on after the last level, but only when there are at least
    /// five records; a shorter list makes it replay from the whole list.
    /// </summary>
    public const int c_MinLevels = 5;
    public const int c_MinLength = 0;
    public const int c_MaxLength = 20;
    public const int c_MinCargo = 1;
    // The spawn area holds ten.
    public const int c_MaxCargo = 10;
    /// <summary>
    /// Both bounds are themselves allowed. A -3.4 in the file becomes the same float as this
    /// literal, so it passes.
    /// </summary>
    public const float c_MinBackWheelsZ = -3.4f;
    public const float c_MaxBackWheelsZ = -1.8f;

    private const string c_VersionField = "m_Version";
    private const string c_LevelsField = "m_Levels";
    /// <summary>
    /// The serializer matches record fields by exact name, case included, so these strings must
    /// change together with the fields of LevelRecord.
    /// </summary>
    private const string c_LengthField = "m_LevelLength";
    private const string c_CargoField = "m_MovableObjects";
    private const string c_TruckField = "m_TruckModel";
    private const string c_BlockersField = "m_Blockers";
    private const string c_BackWheelsField = "m_BackWheelsZ";
    // The only optional field: absent or null shows no hint.
    private const string c_HintField = "m_Hint";

    /// <summary>
    /// Each array is both the set of allowed names and, the optional one aside, the set of required
    /// names. Its order decides which missing field is reported first.
    /// </summary>
    private static readonly string[] s_RootFields = { c_VersionField, c_LevelsField };
    private static readonly string[] s_RecordFields = { c_LengthField, c_CargoField, c_TruckField, c_BlockersField, c_BackWheelsField, c_HintField };

    private static readonly JsonDocumentOptions s_DocumentOptions = new JsonDocumentOptions
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// IncludeFields is needed because LevelRecord keeps its data in fields, which the serializer
    /// skips by default. Comments and trailing commas are allowed here again because an entry is
    /// deserialized from its raw text, where they are still present.
    /// </summary>
    private static readonly JsonSerializerOptions s_SerializerOptions = new JsonSerializerOptions
    {
        IncludeFields = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>Reads the file at <paramref name="_Path"/>; a file over <see cref="c_MaxBytes"/> is refused unread.</summary>
    public static LevelFileResult Read(string _Path, LevelNames _Names)
    {
        // On a problem the array comes back empty, so the problem must be tested before the bytes
        // are used.
        string? problem = ReadBytes(_Path, out byte[] bytes);
        if (problem != null)
        {
            return FileError(_Path, problem);
        }

        return Parse(_Path, bytes, _Names);
    }

    /// <summary>Checks the UTF-8 text of a levels file; <paramref name="_Path"/> only names it in errors.</summary>
    public static LevelFileResult Parse(string _Path, byte[] _Utf8, LevelNames _Names)
    {
        ReadOnlyMemory<byte> text = _Utf8;
        // Removes a UTF-8 byte order mark, which the JSON parser would reject as an invalid first
        // character. Slicing copies nothing, and error positions then count from the first byte
        // after the mark.
        if (text.Span.StartsWith((ReadOnlySpan<byte>)new byte[] { 0xEF, 0xBB, 0xBF }))
        {
            text = text.Slice(3);
        }

        // A file holding only a byte order mark has length 0 by now and is reported here as well,
        // with a plainer message than the parser would give.
        if (IsBlank(text.Span))
        {
            return FileError(_Path, "the file is empty");
        }

        // Done before parsing because the JSON reader may object to bad bytes inside a string only
        // when that string is turned into text, too late for the catch below.
        int bad = FirstNonUtf8(text.Span);
        if (bad >= 0)
        {
            return FileError(_Path, "the file is not UTF-8 text at " + Place(text.Span, bad));
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, s_DocumentOptions);
        }
        catch (JsonException e)
        {
            return FileError(_Path, BadJson(e));
        }

        // The elements are views into the document and stop working once it is disposed, so
        // ReadRoot has to finish copying values into records inside this block.
        using (document)
        {
            return ReadRoot(_Path, document.RootElement, _Names);
        }
    }

    /// <summary>
    /// The rules on records already read: at least <see cref="c_MinLevels"/>, then each record's values.
    /// The built-in list is held to the same rules by the tests.
    /// </summary>
    public static LevelFileResult Check(string _Path, List<LevelRecord> _Levels, LevelNames _Names)
    {
        // Tested before any record, so four records give the count error even if one of them is
        // also bad.
        if (_Levels.Count < c_MinLevels)
        {
            return FileError(_Path, TooFew(_Levels.Count));
        }

        for (int i = 0; i < _Levels.Count; i++)
        {
            string? problem = CheckRecord(_Levels[i], _Names);
            if (problem != null)
            {
                return EntryError(_Path, i, problem);
            }
        }

        return LevelFileResult.Valid(_Levels);
    }

    /// <summary>What is wrong with one record's values, or null.</summary>
    public static string? CheckRecord(LevelRecord _Record, LevelNames _Names)
    {
        // Both ends are allowed: 0 and 20 pass, -1 and 21 do not.
        if (_Record.m_LevelLength < c_MinLength || _Record.m_LevelLength > c_MaxLength)
        {
            return c_LengthField + " " + Number(_Record.m_LevelLength) + " is outside " + c_MinLength + " to " + c_MaxLength;
        }

        List<string> cargo = _Record.m_MovableObjects;
        // CheckShape already rules out null for entries from a file, but records that arrive
        // through Check have not been through it.
        if (cargo == null || cargo.Count < c_MinCargo)
        {
            return c_CargoField + " lists no cargo; a level needs " + c_MinCargo + " to " + c_MaxCargo;
        }

        if (cargo.Count > c_MaxCargo)
        {
            return c_CargoField + " lists " + cargo.Count + " cargo; the spawn area holds " + c_MaxCargo;
        }

        // Repeated names are fine here, unlike in the blockers: the fifth built-in level lists its
        // small L twice.
        for (int i = 0; i < cargo.Count; i++)
        {
            if (cargo[i] == null || !_Names.IsCargo(cargo[i]))
            {
                return "unknown cargo " + Quote(cargo[i]);
            }
        }

        if (_Record.m_TruckModel == null || !_Names.IsTruckModel(_Record.m_TruckModel))
        {
            return "unknown truck model " + Quote(_Record.m_TruckModel);
        }

        List<string> blockers = _Record.m_Blockers;
        // An empty list is valid and means no blockers; only null is refused.
        if (blockers == null)
        {
            return c_BlockersField + " is missing";
        }

        for (int i = 0; i < blockers.Count; i++)
        {
            if (blockers[i] == null || !_Names.IsBlocker(blockers[i]))
            {
                return "unknown blocker " + Quote(blockers[i]);
            }

            // IndexOf finds the first equal name, so an earlier index means a repeat. In A, B, A
            // the last entry has i = 2 and IndexOf gives 0.
            if (blockers.IndexOf(blockers[i]) < i)
            {
                return "blocker " + Quote(blockers[i]) + " is listed twice";
            }
        }

        float z = _Record.m_BackWheelsZ;
        // Must come before the range test: comparisons with NaN are false, so NaN would slip
        // through both of them.
        if (!float.IsFinite(z))
        {
            return c_BackWheelsField + " is not a finite number";
        }

        if (z < c_MinBackWheelsZ || z > c_MaxBackWheelsZ)
        {
            return c_BackWheelsField + " " + Number(z) + " is outside " + Number(c_MinBackWheelsZ) + " to " + Number(c_MaxBackWheelsZ);
        }

        return null;
    }

    private static LevelFileResult ReadRoot(string _Path, JsonElement _Root, LevelNames _Names)
    {
        if (_Root.ValueKind != JsonValueKind.Object)
        {
            return FileError(_Path, "the file must hold one object with " + c_VersionField + " and " + c_LevelsField + ", not " + Kind(_Root));
        }

        // With null as the optional name both root fields are required. This has to run first,
        // because GetProperty throws when a name is absent.
        string? problem = CheckFieldNames(_Root, s_RootFields, null);
        if (problem != null)
        {
            return FileError(_Path, problem);
        }

        JsonElement version = _Root.GetProperty(c_VersionField);
        // The kind is tested first because TryGetInt32 throws on anything but a number. It accepts
        // whole-number notation only, so 1 passes while 1.0 and "1" are refused.
        if (version.ValueKind != JsonValueKind.Number || !version.TryGetInt32(out int v) || v != c_Version)
        {
            return FileError(_Path, c_VersionField + " " + Shown(version) + " is not supported (this game reads version " + c_Version + ")");
        }

        JsonElement levels = _Root.GetProperty(c_LevelsField);
        if (levels.ValueKind != JsonValueKind.Array)
        {
            return FileError(_Path, c_LevelsField + " must be a list of levels, not " + Kind(levels));
        }

        int count = levels.GetArrayLength();
        // Counted before the entries are looked at, so a short list is reported as such whatever
        // its entries hold.
        if (count < c_MinLevels)
        {
            return FileError(_Path, TooFew(count));
        }

        var records = new List<LevelRecord>(count);
        int index = 0;
        foreach (JsonElement entry in levels.EnumerateArray())
        {
            // Runs before deserialization so that the usual mistakes get a message naming the
            // field instead of the serializer's own wording.
            problem = CheckShape(entry);
            LevelRecord? record = null;
            if (problem == null)
            {
                try
                {
                    record = entry.Deserialize<LevelRecord>(s_SerializerOptions);
                }
                catch (JsonException e)
                {
                    problem = "cannot be read (" + Gist(e) + ")";
                }

                // Deserialize may return null without throwing, and the code below needs a real
                // record.
                if (problem == null && record == null)
                {
                    problem = "the entry is empty";
                }
            }

            if (problem == null)
            {
                // An empty or blank hint becomes null, so later code has one way to see that there
                // is none. Other text is kept as written, outer spaces included.
                record!.m_Hint = string.IsNullOrWhiteSpace(record.m_Hint) ? null : record.m_Hint;
                problem = CheckRecord(record, _Names);
            }

            if (problem != null)
            {
                // Returning here drops the records gathered so far, which keeps the file whole or
                // refused.
                return EntryError(_Path, index, problem);
            }

            records.Add(record!);
            index++;
        }

        return LevelFileResult.Valid(records);
    }

    /// <summary>Field names and JSON kinds of one entry, before it is read into a record.</summary>
    private static string? CheckShape(JsonElement _Entry)
    {
        // Comes first because listing the fields of anything but an object throws.
        if (_Entry.ValueKind != JsonValueKind.Object)
        {
            return "a level must be an object, not " + Kind(_Entry);
        }

        string? problem = CheckFieldNames(_Entry, s_RecordFields, c_HintField);
        if (problem != null)
        {
            return problem;
        }

        JsonElement length = _Entry.GetProperty(c_LengthField);
        // 2.5 is refused, and so is 3.0, because TryGetInt32 takes no decimal point. The range is
        // left to CheckRecord.
        if (length.ValueKind != JsonValueKind.Number || !length.TryGetInt32(out _))
        {
            return c_LengthField + " must be a whole number, not " + Shown(length);
        }

        // Only the kinds are checked here; whether the names are known, and how many there are, is
        // decided in CheckRecord.
        problem = CheckNameList(_Entry.GetProperty(c_CargoField), c_CargoField);
        if (problem != null)
        {
            return problem;
        }

        JsonElement truck = _Entry.GetProperty(c_TruckField);
        if (truck.ValueKind != JsonValueKind.String)
        {
            return c_TruckField + " must be a name, not " + Kind(truck);
        }

        problem = CheckNameList(_Entry.GetProperty(c_BlockersField), c_BlockersField);
        if (problem != null)
        {
            return problem;
        }

        JsonElement z = _Entry.GetProperty(c_BackWheelsField);
        if (z.ValueKind != JsonValueKind.Number || !z.TryGetDouble(out double zValue))
        {
            return c_BackWheelsField + " must be a number, not " + Shown(z);
        }

        // A value past float's range would read as infinity.
        if (!float.IsFinite((float)zValue))
        {
            // Quotes the file's own text, since the converted value would show only infinity: 1e39
            // fits a double but not a float.
            return c_BackWheelsField + " " + z.GetRawText() + " is not a finite number";
        }

        if (_Entry.TryGetProperty(c_HintField, out JsonElement hint) && hint.ValueKind != JsonValueKind.String && hint.ValueKind != JsonValueKind.Null)
        {
            return c_HintField + " must be text, not " + Kind(hint);
        }

        return null;
    }

    /// <summary>
    /// An empty list passes, as the loop finds nothing to refuse; a null item is refused because
    /// its kind is not String.
    /// </summary>
    private static string? CheckNameList(JsonElement _List, string _Field)
    {
        if (_List.ValueKind != JsonValueKind.Array)
        {
            return _Field + " must be a list of names, not " + Kind(_List);
        }

        foreach (JsonElement item in _List.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String)
            {
                return _Field + " must hold names only, not " + Kind(item);
            }
        }

        return null;
    }

    /// <summary>Unknown, repeated and missing fields; every field is required but <paramref name="_Optional"/>.</summary>
    private static string? CheckFieldNames(JsonElement _Object, string[] _Known, string? _Optional)
    {
        // Unknown names are looked for first, so a misspelt field is reported by its wrong
        // spelling and not as a missing one. The comparison is case-sensitive.
        foreach (JsonProperty property in _Object.EnumerateObject())
        {
            if (Array.IndexOf(_Known, property.Name) < 0)
            {
                return "unknown field " + Quote(property.Name);
            }
        }

        // Counts the occurrences because a JSON object may repeat a name, and GetProperty would
        // quietly return the last one.
        for (int i = 0; i < _Known.Length; i++)
        {
            int seen = 0;
            foreach (JsonProperty property in _Object.EnumerateObject())
            {
                if (property.Name == _Known[i])
                {
                    seen++;
                }
            }

            if (seen > 1)
            {
                return "field " + Quote(_Known[i]) + " appears twice";
            }

            if (seen == 0 && _Known[i] != _Optional)
            {
                return "field " + Quote(_Known[i]) + " is missing";
            }
        }

        return null;
    }

    private static string? ReadBytes(string _Path, out byte[] _Bytes)
    {
        // Set before anything can fail, so each error return leaves an empty array and never null.
        _Bytes = Array.Empty<byte>();
        try
        {
            using var stream = new FileStream(_Path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Length throws on a stream that cannot seek, hence the order of the two tests. A file
            // of exactly 1,048,576 bytes is still accepted.
            if (stream.CanSeek && stream.Length > c_MaxBytes)
            {
                return TooLarge(stream.Length);
            }

            // Read no further than the limit allows, even if the file grows or reports no length.
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int read;
            // Read may return fewer bytes than asked for, so only that many are written; 0 marks
            // the end of the file.
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, read);
                // Tested after each chunk, so the buffer can pass the limit by at most 16 KB
                // before reading stops.
                if (buffer.Length > c_MaxBytes)
                {
                    // This is the number of bytes read so far, which may be less than the whole
                    // file.
                    return TooLarge(buffer.Length);
                }
            }

            _Bytes = buffer.ToArray();
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException)
        {
            // A missing file or folder ends up here too, as both exceptions derive from
            // IOException. The message loses its final stop because FileError adds one.
            return "the file cannot be read (" + e.Message.TrimEnd('.') + ")";
        }
    }

    /// <summary>Index of the first byte that is not part of valid UTF-8, or -1.</summary>
    private static int FirstNonUtf8(ReadOnlySpan<byte> _Text)
    {
        // The converted characters are thrown away; only the status and the byte count matter, so
        // one small stack buffer serves each pass.
        Span<char> scratch = stackalloc char[512];
        int done = 0;
        while (done < _Text.Length)
        {
            // The false makes bad bytes stop the conversion instead of being replaced, and the
            // true makes a sequence cut off at the end count as bad. A full scratch buffer just
            // leads to another pass: 1300 ASCII bytes take passes of 512, 512 and 276.
            System.Buffers.OperationStatus status = System.Text.Unicode.Utf8.ToUtf16(_Text.Slice(done), scratch, out int read, out _, false, true);
            if (status == System.Buffers.OperationStatus.InvalidData || status == System.Buffers.OperationStatus.NeedMoreData)
            {
                // The count covers the valid bytes before the bad one. With a bad byte at index
                // 600, the first pass reads 512 and the second 88, giving 600.
                return done + read;
            }

            done += read;
            if (status == System.Buffers.OperationStatus.Done)
            {
                break;
            }
        }

        return -1;
    }

    /// <summary>"line L, position P" of a byte, both counted from 1 as the JSON errors are.</summary>
    private static string Place(ReadOnlySpan<byte> _Text, int _Index)
    {
        int line = 1;
        int lineStart = 0;
        for (int i = 0; i < _Index; i++)
        {
            if (_Text[i] == (byte)'\n')
            {
                line++;
                lineStart = i + 1;
            }
        }

        return "line " + line + ", position " + (_Index - lineStart + 1);
    }

    /// <summary>
    /// Tests for the four whitespace bytes that JSON allows; a span of length 0 counts as blank.
    /// </summary>
    private static bool IsBlank(ReadOnlySpan<byte> _Text)
    {
        for (int i = 0; i < _Text.Length; i++)
        {
            byte b = _Text[i];
            if (b != (byte)' ' && b != (byte)'\t' && b != (byte)'\r' && b != (byte)'\n')
            {
                return false;
            }
        }

        return true;
    }

    private static string BadJson(JsonException _E)
    {
        // The reader counts lines and bytes from 0; people count from 1.
        long line = (_E.LineNumber ?? 0) + 1;
        // A location the exception does not give counts as 0 and so shows as 1.
        long position = (_E.BytePositionInLine ?? 0) + 1;
        return "bad JSON at line " + line + ", position " + position + " (" + Gist(_E) + ")";
    }

    /// <summary>The reader's message without its own location suffix and final stop.</summary>
    private static string Gist(JsonException _E)
    {
        string message = _E.Message;
        // Serializer messages put the path before the line number, so cutting here keeps the path
        // and leaves a trailing bar, which the final trim removes. The search for the path serves
        // only messages without a line number.
        int cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut < 0)
        {
            cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        }

        if (cut >= 0)
        {
            message = message.Substring(0, cut);
        }

        return message.Trim().TrimEnd('.', ' ', '|');
    }

    /// <summary>
    /// Uses the singular for 1 only, so an empty list reads "0 levels".
    /// </summary>
    private static string TooFew(int _Count) =>
        c_LevelsField + " holds " + _Count + (_Count == 1 ? " level" : " levels") + "; the game needs at least " + c_MinLevels;

    /// <summary>
    /// The limit is written out in words here, so this text must be changed together with
    /// c_MaxBytes.
    /// </summary>
    private static string TooLarge(long _Bytes) =>
        "the file is " + _Bytes.ToString(CultureInfo.InvariantCulture) + " bytes, more than the 1 MB a levels file may hold";

    private static string Kind(JsonElement _Element) => _Element.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>A number as written in the file, anything else by its kind.</summary>
    private static string Shown(JsonElement _Element) =>
        _Element.ValueKind == JsonValueKind.Number ? _Element.GetRawText() : Kind(_Element);

    /// <summary>
    /// The invariant culture keeps the decimal point as JSON writes it: -2.6 never becomes -2,6 on
    /// a machine with other settings.
    /// </summary>
    private static string Number(float _Value) => _Value.ToString(CultureInfo.InvariantCulture);

    private static string Number(int _Value) => _Value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A name from the file, kept to one short line of the log.</summary>
    private static string Quote(string? _Name)
    {
        // A name of 45 characters shows its first 40 and then three dots. Control characters
        // become question marks, so a line break in a name cannot split the message, and null
        // shows as an empty pair of quotes.
        const int c_MaxShown = 40;
        string name = _Name ?? "";
        var shown = new System.Text.StringBuilder(name.Length + 2);
        shown.Append('"');
        for (int i = 0; i < name.Length && i < c_MaxShown; i++)
        {
            shown.Append(char.IsControl(name[i]) ? '?' : name[i]);
        }

        if (name.Length > c_MaxShown)
        {
            shown.Append("...");
        }

        return shown.Append('"').ToString();
    }

    /// <summary>
    /// Adds the final stop itself, so the text passed in must not end with one.
    /// </summary>
    private static LevelFileResult FileError(string _Path, string _What) =>
        LevelFileResult.Invalid("Level file " + _Path + ": " + _What + ".");

    /// <summary>
    /// Gives both the level number, counted from 1, and the list index, counted from 0: index 2
    /// reads "level 3 (entry 2)".
    /// </summary>
    private static LevelFileResult EntryError(string _Path, int _Index, string _What) =>
        LevelFileResult.Invalid("Level file " + _Path + ": level " + (_Index + 1) + " (entry " + _Index + "): " + _What + ".");
}
