namespace Brawnix.Engine.Storage;

public static class DataPaths
{
    /// <summary>Where the player's files live on this operating system, unless an option moves them.</summary>
    public static string DefaultPersistentDataPath()
    {
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Brawnix");
        }

        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Brawnix");
        }

        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg) ? Path.Combine(home, ".local", "share") : xdg;
        return Path.Combine(root, "brawnix");
    }

    /// <summary>The content folder shipped next to the executable.</summary>
    public static string DefaultContentDirectory() => Path.Combine(AppContext.BaseDirectory, "content");
}
