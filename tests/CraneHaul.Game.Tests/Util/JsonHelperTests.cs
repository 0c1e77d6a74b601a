/*
 * Checks JsonHelper's file methods (Save, SaveArray, Load, LoadArray) and its string methods
 * against real files and captured log entries. xUnit builds a new instance of the class for each
 * test, so every test gets its own temporary folder, which Dispose deletes with its contents.
 * Failures are expected to show up as logged errors plus a null, empty or absent result, never as
 * exceptions, so the tests that provoke them open a Log.Capture first and inspect it afterwards.
 */
using CraneHaul.Engine.Core;
using CustomPackages;

namespace CraneHaul.Game.Tests.Util;

public sealed class JsonHelperTests : IDisposable
{
    private readonly DirectoryInfo m_Folder = Directory.CreateTempSubdirectory("cranehaul-json-");

    public JsonHelperTests()
    {
        Log.ToStandardError = false;
    }

    public void Dispose() => m_Folder.Delete(recursive: true);

    private string PathOf(string name) => Path.Combine(m_Folder.FullName, name);

    private static ListContainer Container(params string[] items) => new() { dataList = new List<string>(items) };

    [Fact]
    public void Loading_a_missing_file_gives_null_or_an_empty_list_without_a_message()
    {
        using var capture = Log.Capture();

        Assert.Null(JsonHelper.Load<ListContainer>(PathOf("missing.json")));
        Assert.Empty(JsonHelper.LoadArray<ListContainer>(PathOf("missing.json")));
        Assert.Empty(capture.Entries);
    }

    [Fact]
    public void SaveArray_then_LoadArray_round_trips_records_with_public_fields()
    {
        string path = PathOf("crates.json");
        // Covers several items, an empty list and non-ASCII text; the records are compared through
        // their printed form, here "[x, y]", "[]" and "[é ü]".
        ListContainer[] saved = { Container("x", "y"), Container(), Container("é ü") };

        JsonHelper.SaveArray(path, saved, false);
        List<ListContainer> loaded = JsonHelper.LoadArray<ListContainer>(path);

        Assert.Equal(saved.Select(c => c.ToString()), loaded.Select(c => c.ToString()));
        string text = File.ReadAllText(path);
        Assert.Contains("\"array\"", text);
        Assert.Contains("\"dataList\"", text);
        // A line break shows that the output is indented rather than written on one line.
        Assert.Contains('\n', text);
    }

    [Fact]
    public void Save_writes_exactly_the_pretty_json_without_a_byte_order_mark_and_replaces_the_file()
    {
        string path = PathOf("item.json");
        // The old text is longer than the new JSON, so overwriting without truncating would leave
        // its tail behind and the last character would not be a brace.
        File.WriteAllText(path, "old content that is much longer than the new one");

        JsonHelper.Save(path, Container("a"), false);

        byte[] bytes = File.ReadAllBytes(path);
        // Checked on raw bytes because File.ReadAllText drops a byte order mark and would hide
        // one.
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Equal('}', File.ReadAllText(path).TrimEnd()[^1]);
        Assert.Equal("[a]", JsonHelper.Load<ListContainer>(path)?.ToString());
    }

    [Fact]
    public void Appending_creates_the_file_then_adds_documents_that_no_longer_load_as_one()
    {
        string path = PathOf("log.json");
        using var capture = Log.Capture();

        JsonHelper.Save(path, Container("first"), true);
        // A single append to a file that did not exist must still leave one loadable document.
        Assert.Equal("[first]", JsonHelper.Load<ListContainer>(path)?.ToString());

        JsonHelper.Save(path, Container("second"), true);
        string text = File.ReadAllText(path);
        Assert.Contains("first", text);
        Assert.Contains("second", text);

        // Two documents in one file: reported and answered as if nothing were there, and the file is kept.
        Assert.Null(JsonHelper.Load<ListContainer>(path));
        Assert.Single(capture.Messages(LogLevel.Error), m => m.StartsWith("Can't load, the file is not valid JSON : " + path));
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void Saving_into_a_missing_folder_is_logged_instead_of_thrown()
    {
        string path = Path.Combine(m_Folder.FullName, "no-such-folder", "item.json");
        using var capture = Log.Capture();

        JsonHelper.SaveArray(path, new[] { 1, 2 }, false);

        Assert.False(File.Exists(path));
        Assert.Single(capture.Messages(LogLevel.Error), m => m.StartsWith("Can't save, the file can't be written : " + path));
    }

    /// <summary>
    /// The text null is valid JSON without being an array, and must come back as an empty array,
    /// not as null.
    /// </summary>
    [Theory]
    [InlineData("[1, 2, 3]", new[] { 1, 2, 3 })]
    [InlineData("[]", new int[0])]
    [InlineData("null", new int[0])]
    public void FromJsonArray_reads_a_bare_array(string json, int[] expected)
    {
        Assert.Equal(expected, JsonHelper.FromJsonArray<int>(json));
    }

    /// <summary>
    /// An object without the "array" key counts as empty.
    /// </summary>
    [Theory]
    [InlineData("{\"array\": [4, 5]}", new[] { 4, 5 })]
    [InlineData("{}", new int[0])]
    public void FromJsonArrayWithWrapper_reads_the_array_key(string json, int[] expected)
    {
        Assert.Equal(expected, JsonHelper.FromJsonArrayWithWrapper<int>(json));
    }

    [Fact]
    public void ToJsonArray_output_reads_back_through_the_wrapper()
    {
        string json = JsonHelper.ToJsonArray(new[] { "a", "b" });

        Assert.StartsWith("{", json);
        Assert.Contains('\n', json);
        Assert.Equal(new[] { "a", "b" }, JsonHelper.FromJsonArrayWithWrapper<string>(json));
    }

    [Fact]
    public void Text_that_is_not_json_gives_an_empty_array_and_an_error()
    {
        using var capture = Log.Capture();

        Assert.Empty(JsonHelper.FromJsonArray<int>("[1, 2"));
        Assert.Empty(JsonHelper.FromJsonArrayWithWrapper<int>("not json"));

        // One error per call: the first text is a truncated array, the second is not JSON at all.
        Assert.Equal(2, capture.Count(LogLevel.Error));
    }
}
