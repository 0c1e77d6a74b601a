namespace CraneHaul.Engine.Services;

/// <summary>Where settings, analytics and the log go when no folder is given, and what is used when that folder cannot be made.</summary>
public static class DataFolder
{
    /// <summary>The folder under the temporary directory tried when the chosen one cannot be made.</summary>
    public const string FallbackName = "cranehaul";

    public static string Default()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
            return Path.Combine(root, "cranehaul");
        }

        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "CraneHaul");
    }

    /// <summary>
    /// The chosen folder if it can be made, else one under <paramref name="tempRoot"/>, else null (play keeps
    /// everything in memory). <paramref name="warning"/> says what was used when it was not the chosen one.
    /// </summary>
    public static string? Prepare(string chosen, string tempRoot, out string? warning)
    {
        warning = null;
        if (TryCreate(chosen, out string? problem))
        {
            return chosen;
        }

        string fallback = Path.Combine(tempRoot, FallbackName);
        if (TryCreate(fallback, out string? fallbackProblem))
        {
            warning = "The data folder " + chosen + " cannot be made (" + problem + "); settings, analytics and the log go to " + fallback;
            return fallback;
        }

        warning = "The data folder " + chosen + " cannot be made (" + problem + "), nor " + fallback + " (" + fallbackProblem + "); settings and analytics are kept in memory only and are lost at exit";
        return null;
    }

    private static bool TryCreate(string folder, out string? problem)
    {
        problem = null;
        try
        {
            string full = Path.GetFullPath(folder);
            Directory.CreateDirectory(full);
            // A folder that exists but refuses files is no better than none.
            string probe = Path.Combine(full, ".write-check-" + Environment.ProcessId);
            File.WriteAllBytes(probe, Array.Empty<byte>());
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
    }
}
