namespace Busline.App;

/// <summary>The data folder: --data-dir, else $XDG_DATA_HOME/busline, else ~/.local/share/busline.</summary>
public static class DataDirectory
{
    public const string StoreFile = "store.db";
    public const string LogFile = "busline.log";

    public static string Resolve(string? option)
    {
        if (!string.IsNullOrWhiteSpace(option)) return Path.GetFullPath(option);
        // Relative XDG paths are to be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "busline");
        string? home = Environment.GetEnvironmentVariable("HOME");
        if (string.IsNullOrWhiteSpace(home)) home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return Path.Combine(home, ".local", "share", "busline");
    }

    /// <summary>Creates the folder when missing; false with a one-line reason when it cannot be used.</summary>
    public static bool TryPrepare(string dir, out string error)
    {
        error = "";
        if (File.Exists(dir))
        {
            error = $"the data folder {dir} is a file, not a folder.";
            return false;
        }
        try
        {
            Directory.CreateDirectory(dir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"cannot create the data folder {dir}: {e.Message}";
            return false;
        }
    }
}
