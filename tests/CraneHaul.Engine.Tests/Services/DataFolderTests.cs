/*
 * Checks the order in which DataFolder.Prepare picks a place: the chosen folder, then one under
 * the temporary directory, then null for memory only.
 */
using CraneHaul.Engine.Services;

namespace CraneHaul.Engine.Tests.Services;

public sealed class DataFolderTests : IDisposable
{
    private readonly string m_Dir = Path.Combine(Path.GetTempPath(), "cranehaul-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests()
    {
        Directory.CreateDirectory(m_Dir);
        File.WriteAllText(Path.Combine(m_Dir, "file"), "");
    }

    /// <summary>
    /// Lies beneath a plain file, so no directory can be created there, whatever rights the user
    /// has.
    /// </summary>
    private string Blocked => Path.Combine(m_Dir, "file", "inside");

    [Fact]
    public void The_chosen_folder_is_used_when_it_can_be_made()
    {
        string chosen = Path.Combine(m_Dir, "a", "b");
        Assert.Equal(chosen, DataFolder.Prepare(chosen, m_Dir, out string? warning));
        Assert.Null(warning);
        Assert.True(Directory.Exists(chosen));
        // Prepare must leave no trial file behind.
        Assert.Empty(Directory.GetFiles(chosen));
    }

    [Fact]
    public void Else_a_folder_under_the_temporary_directory_else_memory_each_named_in_the_warning()
    {
        string? used = DataFolder.Prepare(Blocked, m_Dir, out string? warning);
        Assert.Equal(Path.Combine(m_Dir, DataFolder.FallbackName), used);
        Assert.Contains(Blocked, warning);
        Assert.Contains(used!, warning);

        // Here the temporary root is the plain file as well, so both places fail and null is
        // returned.
        Assert.Null(DataFolder.Prepare(Blocked, Path.Combine(m_Dir, "file"), out warning));
        Assert.Contains("in memory", warning);
    }

    public void Dispose() => Directory.Delete(m_Dir, true);
}
