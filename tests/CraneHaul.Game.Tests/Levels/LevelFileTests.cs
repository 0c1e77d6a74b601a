/*
 * Checks which levels source the game ends up with and what it logs on the way: the file in the
 * data folder first, then the shipped file, then the built-in records. Most tests write a file
 * into a temporary folder, call LevelLibrary.Load, and compare both the captured log and the
 * returned records. Broken files mostly start as good text from FileText with one entry or one
 * piece of text swapped. Records are compared as the lines of text that Describe makes. The log
 * and the level cache are static, so the capture lasts from constructor to Dispose, and the
 * caching test calls Reset around its reads.
 */
using System.Text;
using CraneHaul.Engine.Core;

namespace CraneHaul.Game.Tests.Levels;

/// <summary>Levels files in a data folder, good and broken, against the source order and its messages.</summary>
public sealed class LevelFileTests : IDisposable
{
    /// <summary>
    /// A record that passes the rules and that BrokenText edits with string.Replace. It has to keep
    /// a single closing brace and a single "Flatbed", because Replace changes each match.
    /// </summary>
    private const string c_Good = "{ \"m_LevelLength\": 1, \"m_MovableObjects\": [\"Square\"], \"m_TruckModel\": \"Flatbed\", \"m_Blockers\": [], \"m_BackWheelsZ\": -2.6 }";

    private readonly DirectoryInfo m_Folder = Directory.CreateTempSubdirectory("cranehaul-levels-");
    private readonly LogCapture m_Log;

    public LevelFileTests()
    {
        Log.ToStandardError = false;
        m_Log = Log.Capture();
        // File.WriteAllText does not create folders, so the data folder has to exist before a test
        // writes into it.
        Directory.CreateDirectory(DataDir);
    }

    public void Dispose()
    {
        // The capture is released first, so it is gone even if deleting the folder throws.
        m_Log.Dispose();
        m_Folder.Delete(recursive: true);
    }

    /// <summary>
    /// One level below the temporary folder, so a test can put its own shipped.json beside the data
    /// folder without it being in there.
    /// </summary>
    private string DataDir => Path.Combine(m_Folder.FullName, "data");

    private string OwnFile => Path.Combine(DataDir, LevelFile.c_FileName);

    /// <summary>
    /// Reads the real shipped file directly instead of through LevelLibrary, which gives the tests
    /// an expected value that does not depend on the fallback they check. If the shipped file
    /// itself breaks a rule, the assert stops the test with the reader's message.
    /// </summary>
    private static IReadOnlyList<LevelRecord> Shipped()
    {
        LevelFileResult shipped = LevelFile.Read(LevelLibrary.ShippedPath(), LevelNames.Game);
        Assert.True(shipped.IsValid, shipped.m_Error);
        return shipped.m_Levels!;
    }

    /// <summary>A levels file of <paramref name="_Count"/> good records, entry 2 replaced when given.</summary>
    private static string FileText(int _Count = 6, string? _Entry2 = null)
    {
        var text = new StringBuilder("{\n  \"m_Version\": 1,\n  \"m_Levels\": [\n");
        for (int i = 0; i < _Count; i++)
        {
            // The comma is left out after the last record, so the text is strict JSON unless a
            // case breaks it. With fewer than three records a given _Entry2 would not appear.
            text.Append("    ").Append(i == 2 && _Entry2 != null ? _Entry2 : c_Good).Append(i < _Count - 1 ? ",\n" : "\n");
        }

        return text.Append("  ]\n}\n").ToString();
    }

    /// <summary>
    /// The arguments are pasted in as raw JSON, not as values, so a caller can pass a wrong type:
    /// "\"2\"" becomes text and NaN stays a bare word.
    /// </summary>
    private static string Record(string _Cargo = "[\"Square\"]", string _Blockers = "[]", string _BackZ = "-2.6", string _Length = "1") =>
        "{ \"m_LevelLength\": " + _Length + ", \"m_MovableObjects\": " + _Cargo + ", \"m_TruckModel\": \"Flatbed\", \"m_Blockers\": "
        + _Blockers + ", \"m_BackWheelsZ\": " + _BackZ + " }";

    private static string BrokenText(string _Case) => _Case switch
    {
        "missing field" => FileText(_Entry2: "{ \"m_LevelLength\": 1, \"m_MovableObjects\": [\"Square\"], \"m_Blockers\": [], \"m_BackWheelsZ\": -2.6 }"),
        "unknown field" => FileText(_Entry2: c_Good.Replace("}", ", \"m_Colour\": 3 }")),
        "field twice" => FileText(_Entry2: c_Good.Replace("}", ", \"m_LevelLength\": 2 }")),
        "unknown cargo" => FileText(_Entry2: Record(_Cargo: "[\"Square\", \"Barrel\"]")),
        "11 cargo" => FileText(_Entry2: Record(_Cargo: "[" + string.Join(", ", Enumerable.Repeat("\"Cube\"", 11)) + "]")),
        "no cargo" => FileText(_Entry2: Record(_Cargo: "[]")),
        "unknown truck" => FileText(_Entry2: c_Good.Replace("Flatbed", "Tanker")),
        "4 records" => FileText(_Count: 4),
        "bad JSON" => FileText().Replace("-2.6 },\n    {", "-2.6 }\n    {"),
        "string for a number" => FileText(_Entry2: Record(_Length: "\"2\"")),
        "fraction for a whole number" => FileText(_Entry2: Record(_Length: "2.5")),
        "empty" => "",
        "over 1 MB" => "// " + new string('x', 1024 * 1024) + "\n" + FileText(),
        "blocker twice" => FileText(_Entry2: Record(_Blockers: "[\"Divider\", \"Guard\", \"Divider\"]")),
        "unknown blocker" => FileText(_Entry2: Record(_Blockers: "[\"Roof\"]")),
        "back z out of range" => FileText(_Entry2: Record(_BackZ: "-3.5")),
        "NaN" => FileText(_Entry2: Record(_BackZ: "NaN")),
        "NaN as text" => FileText(_Entry2: Record(_BackZ: "\"NaN\"")),
        "back z past float" => FileText(_Entry2: Record(_BackZ: "1e39")),
        "road too long" => FileText(_Entry2: Record(_Length: "21")),
        "version 2" => FileText().Replace("\"m_Version\": 1", "\"m_Version\": 2"),
        "no version" => FileText().Replace("\"m_Version\": 1,", ""),
        "not an object" => "[" + c_Good + "]",
        "entry not an object" => FileText(_Entry2: "\"Square\""),
        _ => throw new ArgumentException(_Case),
    };

    /// <summary>
    /// Levels count from 1 and entries from 0, so entry 2 is level 3. Lines and positions also
    /// count from 1: in the NaN case 4 spaces and 116 characters of the record come before the N,
    /// hence position 121. A change to the record text or its indent moves these numbers.
    /// </summary>
    [Theory]
    [InlineData("missing field", "level 3 (entry 2): field \"m_TruckModel\" is missing.")]
    [InlineData("unknown field", "level 3 (entry 2): unknown field \"m_Colour\".")]
    [InlineData("field twice", "level 3 (entry 2): field \"m_LevelLength\" appears twice.")]
    [InlineData("unknown cargo", "level 3 (entry 2): unknown cargo \"Barrel\".")]
    [InlineData("11 cargo", "level 3 (entry 2): m_MovableObjects lists 11 cargo; the spawn area holds 10.")]
    [InlineData("no cargo", "level 3 (entry 2): m_MovableObjects lists no cargo; a level needs 1 to 10.")]
    [InlineData("unknown truck", "level 3 (entry 2): unknown truck model \"Tanker\".")]
    [InlineData("4 records", "m_Levels holds 4 levels; the game needs at least 5.")]
    [InlineData("bad JSON", "bad JSON at line 5, position 5 ('{' is invalid after a value. Expected either ',', '}', or ']').")]
    [InlineData("string for a number", "level 3 (entry 2): m_LevelLength must be a whole number, not text.")]
    [InlineData("fraction for a whole number", "level 3 (entry 2): m_LevelLength must be a whole number, not 2.5.")]
    [InlineData("empty", "the file is empty.")]
    [InlineData("over 1 MB", "the file is {size} bytes, more than the 1 MB a levels file may hold.")]
    [InlineData("blocker twice", "level 3 (entry 2): blocker \"Divider\" is listed twice.")]
    [InlineData("unknown blocker", "level 3 (entry 2): unknown blocker \"Roof\".")]
    [InlineData("back z out of range", "level 3 (entry 2): m_BackWheelsZ -3.5 is outside -3.4 to -1.8.")]
    [InlineData("NaN", "bad JSON at line 6, position 121 ('N' is an invalid start of a value).")]
    [InlineData("NaN as text", "level 3 (entry 2): m_BackWheelsZ must be a number, not text.")]
    [InlineData("back z past float", "level 3 (entry 2): m_BackWheelsZ 1e39 is not a finite number.")]
    [InlineData("road too long", "level 3 (entry 2): m_LevelLength 21 is outside 0 to 20.")]
    [InlineData("version 2", "m_Version 2 is not supported (this game reads version 1).")]
    [InlineData("no version", "field \"m_Version\" is missing.")]
    [InlineData("not an object", "the file must hold one object with m_Version and m_Levels, not a list.")]
    [InlineData("entry not an object", "level 3 (entry 2): a level must be an object, not text.")]
    public void A_broken_file_in_the_data_folder_is_named_in_one_error_and_the_shipped_levels_play(string _Case, string _What)
    {
        string text = BrokenText(_Case);
        File.WriteAllText(OwnFile, text);
        // WriteAllText writes UTF-8 without a byte order mark, so the byte count of the text is
        // the size of the file.
        _What = _What.Replace("{size}", Encoding.UTF8.GetByteCount(text).ToString(System.Globalization.CultureInfo.InvariantCulture));

        IReadOnlyList<LevelRecord> levels = LevelLibrary.Load(DataDir, LevelLibrary.ShippedPath(), LevelNames.Game);

        // Single fails on no error as well as on two, then hands back the one message for an exact
        // comparison.
        string error = Assert.Single(m_Log.Messages(LogLevel.Error));
        Assert.Equal("Level file " + OwnFile + ": " + _What + " The shipped levels are used.", error);
        // The info line reports a data folder file that was accepted, so it must be absent here.
        Assert.Empty(m_Log.Messages(LogLevel.Info));
        AssertSame(Shipped(), levels);
    }

    [Fact]
    public void Bytes_that_are_not_text_are_bad_json_with_a_place()
    {
        byte[] text = Encoding.UTF8.GetBytes(FileText().Replace("Flatbed", "Flat#bed"));
        text[Array.IndexOf(text, (byte)'#')] = 0xFF;
        File.WriteAllBytes(OwnFile, text);

        IReadOnlyList<LevelRecord> levels = LevelLibrary.Load(DataDir, LevelLibrary.ShippedPath(), LevelNames.Game);

        string error = Assert.Single(m_Log.Messages(LogLevel.Error));
        Assert.Equal("Level file " + OwnFile + ": the file is not UTF-8 text at line 4, position 80. The shipped levels are used.", error);
        AssertSame(Shipped(), levels);
    }

    [Fact]
    public void A_broken_shipped_file_gives_way_to_the_built_in_levels_and_says_so()
    {
        // The data folder is left empty, so this file is the first one with content to judge, and
        // its error is the only one expected.
        string shipped = Path.Combine(m_Folder.FullName, "shipped.json");
        File.WriteAllText(shipped, FileText(_Entry2: Record(_Cargo: "[\"Crate\"]")));

        IReadOnlyList<LevelRecord> levels = LevelLibrary.Load(DataDir, shipped, LevelNames.Game);

        Assert.Equal(
            new[] { "Level file " + shipped + ": level 3 (entry 2): unknown cargo \"Crate\". The built-in levels are used." },
            m_Log.Messages(LogLevel.Error));
        // Same compares references: the library returns the built-in list itself, not an equal
        // one.
        Assert.Same(BuiltInLevels.Records, levels);
    }

    [Fact]
    public void Both_files_broken_give_two_errors_and_the_built_in_levels()
    {
        string shipped = Path.Combine(m_Folder.FullName, "shipped.json");
        // A lone brace ends the text inside an object, so the reported place is one past it,
        // position 2.
        File.WriteAllText(OwnFile, "{");
        File.WriteAllText(shipped, "");

        IReadOnlyList<LevelRecord> levels = LevelLibrary.Load(DataDir, shipped, LevelNames.Game);

        string[] errors = m_Log.Messages(LogLevel.Error).ToArray();
        // The order matters: the data folder is tried before the shipped file, so its error comes
        // first.
        Assert.Equal(2, errors.Length);
        // The words in brackets come from the JSON parser, so only the place before them and the
        // fallback after them are checked.
        Assert.StartsWith("Level file " + OwnFile + ": bad JSON at line 1, position 2 (", errors[0]);
        Assert.EndsWith(" The shipped levels are used.", errors[0]);
        Assert.Equal("Level file " + shipped + ": the file is empty. The built-in levels are used.", errors[1]);
        Assert.Same(BuiltInLevels.Records, levels);
    }

    [Fact]
    public void A_missing_shipped_file_is_an_error_and_the_built_in_levels_play()
    {
        // The folder "gone" is not created, so the path fails at the folder and not just at the
        // file name.
        string shipped = Path.Combine(m_Folder.FullName, "gone", "levels.json");

        // A null data folder skips the player's own file without a message, which leaves the
        // missing shipped file as the only error.
        IReadOnlyList<LevelRecord> levels = LevelLibrary.Load(null, shipped, LevelNames.Game);

        Assert.Equal(new[] { "Level file " + shipped + ": the file is missing. The built-in levels are used." }, m_Log.Messages(LogLevel.Error));
        Assert.Same(BuiltInLevels.Records, levels);
    }

    [Fact]
    public void Without_a_file_in_the_data_folder_the_shipped_levels_play_quietly()
    {
        IReadOnlyList<LevelRecord> levels = LevelLibrary.Load(DataDir, LevelLibrary.ShippedPath(), LevelNames.Game);

        // Entries covers all log levels: having no file of one's own is the normal case and must
        // not even log an info line.
        Assert.Empty(m_Log.Entries);
        AssertSame(Shipped(), levels);
    }

    [Fact]
    public void A_good_file_in_the_data_folder_wins_with_one_info_line_and_keeps_comments_trailing_commas_and_hints()
    {
        // The records sit on the limits that must still pass: lengths 0 and 20, 1 and 10 cargo,
        // back wheels at -3.4 and -1.8, and five levels, the fewest allowed. The text also carries
        // both comment styles and commas after the last item of an array, a record and the outer
        // object.
        File.WriteAllText(OwnFile, """
            // my own levels
            {
              "m_Version": 1, /* still one */
              "m_Levels": [
                { "m_LevelLength": 0, "m_MovableObjects": ["Tall"], "m_TruckModel": "Dropside", "m_Blockers": ["Guard"], "m_BackWheelsZ": -3.4, "m_Hint": "Stand it up" },
                { "m_LevelLength": 20, "m_MovableObjects": ["Cube", "Cube", "Cube", "Cube", "Cube", "Cube", "Cube", "Cube", "Cube", "Cube"], "m_TruckModel": "Flatbed", "m_Blockers": [], "m_BackWheelsZ": -1.8, "m_Hint": null },
                { "m_LevelLength": 2, "m_MovableObjects": ["Bar"], "m_TruckModel": "Flatbed", "m_Blockers": ["TailgateHigh", "Divider"], "m_BackWheelsZ": -2.0, "m_Hint": "" },
                { "m_LevelLength": 3, "m_MovableObjects": ["Slab"], "m_TruckModel": "Flatbed", "m_Blockers": [], "m_BackWheelsZ": -2.5 },
                { "m_LevelLength": 4, "m_MovableObjects": ["Small_L", "Square",], "m_TruckModel": "Flatbed", "m_Blockers": [], "m_BackWheelsZ": -2.6, },
              ],
            }
            """);

        IReadOnlyList<LevelRecord> levels = LevelLibrary.Load(DataDir, LevelLibrary.ShippedPath(), LevelNames.Game);

        Assert.Equal(new[] { "Level file " + OwnFile + ": 5 levels read." }, m_Log.Messages(LogLevel.Info));
        Assert.Empty(m_Log.Messages(LogLevel.Error));
        // A null, an empty and a missing hint must all come back as null, since Describe writes
        // "(none)" only for null. The order of cargo and blockers has to survive as written.
        Assert.Equal(
            new[]
            {
                "0|Tall|Dropside|Guard|-3.4|Stand it up",
                "20|Cube,Cube,Cube,Cube,Cube,Cube,Cube,Cube,Cube,Cube|Flatbed||-1.8|(none)",
                "2|Bar|Flatbed|TailgateHigh,Divider|-2|(none)",
                "3|Slab|Flatbed||-2.5|(none)",
                "4|Small_L,Square|Flatbed||-2.6|(none)",
            },
            levels.Select(Describe));
    }

    [Fact]
    public void The_shipped_file_holds_twelve_levels_that_pass_every_rule()
    {
        // Shipped already asserts that the file passes the rules, so only the count and the truck
        // pattern are left to check.
        IReadOnlyList<LevelRecord> shipped = Shipped();

        Assert.Equal(12, shipped.Count);
        for (int i = 0; i < shipped.Count; i++)
        {
            // Trucks alternate, beginning with a Flatbed at entry 0, so inserting a single level
            // in the middle breaks the pattern.
            Assert.Equal(i % 2 == 0 ? "Flatbed" : "Dropside", shipped[i].m_TruckModel);
        }
    }

    [Fact]
    public void The_built_in_levels_pass_the_file_rules_and_equal_the_shipped_files_first_five()
    {
        // Check applies the file rules to records already in memory, so the built-in levels are
        // held to the same limits without being written out as JSON.
        LevelFileResult builtIn = LevelFile.Check("built-in", new List<LevelRecord>(BuiltInLevels.Records), LevelNames.Game);

        Assert.True(builtIn.IsValid, builtIn.m_Error);
        // This ties the two sources together: a change to one of the first five shipped levels
        // must be made in the built-in list too.
        Assert.Equal(Shipped().Take(5).Select(Describe), BuiltInLevels.Records.Select(Describe));
    }

    [Fact]
    public void The_game_reads_its_levels_once_from_the_runtimes_data_folder_until_reset()
    {
        File.WriteAllText(OwnFile, FileText(_Count: 7));
        // Drops levels an earlier test may have left in the static cache. The runtime is then
        // created before the first read, because Levels takes the data folder from it.
        LevelLibrary.Reset();
        var runtime = new Runtime(new RuntimeOptions { DataDir = DataDir });

        IReadOnlyList<LevelRecord> first = LevelLibrary.Levels;
        // With the file gone, a second read from disk would give the shipped levels instead of
        // these seven, so an unchanged result proves the cache was used.
        File.Delete(OwnFile);
        IReadOnlyList<LevelRecord> cached = LevelLibrary.Levels;
        LevelLibrary.Reset();
        IReadOnlyList<LevelRecord> reread = LevelLibrary.Levels;
        // Clears the cache again so that later tests do not inherit these levels.
        LevelLibrary.Reset();
        runtime.Shutdown();

        Assert.Equal(7, first.Count);
        Assert.Same(first, cached);
        // One info line means the data folder file was read once. The read after the second Reset
        // finds no file there and uses the shipped levels quietly.
        Assert.Single(m_Log.Messages(LogLevel.Info));
        AssertSame(Shipped(), reread);
    }

    /// <summary>
    /// Compares contents in order rather than references, because Shipped reads the file anew on
    /// each call.
    /// </summary>
    private static void AssertSame(IReadOnlyList<LevelRecord> _Expected, IReadOnlyList<LevelRecord> _Actual) =>
        Assert.Equal(_Expected.Select(Describe), _Actual.Select(Describe));

    /// <summary>
    /// Joins the fields into one line, so a failed comparison shows which field differs. The
    /// invariant culture keeps -2.6 from becoming "-2,6" on some machines, and an empty blocker
    /// list leaves nothing between its two bars.
    /// </summary>
    private static string Describe(LevelRecord _Record) => string.Join(
        "|",
        _Record.m_LevelLength.ToString(System.Globalization.CultureInfo.InvariantCulture),
        string.Join(",", _Record.m_MovableObjects),
        _Record.m_TruckModel,
        string.Join(",", _Record.m_Blockers),
        _Record.m_BackWheelsZ.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _Record.m_Hint ?? "(none)");
}
