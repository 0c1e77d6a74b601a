namespace CraneHaul.Bench;

/// <summary>A fresh data folder for one bench run, under the temporary folder, removed when done.</summary>
internal sealed class BenchFolder : IDisposable
{
    public BenchFolder(string mode)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cranehaul-bench", mode + "-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover folder under the temporary folder harms nothing.
        }
    }
}
