namespace Broadside.Platform.Hosting;

/// <summary>
/// Where a run keeps its files, by the desktop's conventions: progress and service files in the data folder
/// (<c>$XDG_DATA_HOME/broadside</c>, else <c>~/.local/share/broadside</c>), settings in the config folder
/// (<c>$XDG_CONFIG_HOME/broadside</c>, else <c>~/.config/broadside</c>), logs in the state folder
/// (<c>$XDG_STATE_HOME/broadside</c>, else <c>~/.local/state/broadside</c>). A data folder given on the command
/// line holds all three (a portable run). A variable that is empty or not an absolute path is not used.
/// </summary>
/// <param name="Data">Progress, preferences, services, analytics.</param>
/// <param name="Config">The settings file.</param>
/// <param name="State">The log.</param>
public sealed record DesktopFolders(string Data, string Config, string State)
{
    private const string AppFolder = "broadside";

    /// <summary>The folders for this process's environment and home.</summary>
    public static DesktopFolders Resolve(string? dataDirOption) =>
        Resolve(dataDirOption, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The folders for <paramref name="env"/> and <paramref name="home"/> (tests hand in their own).</summary>
    public static DesktopFolders Resolve(string? dataDirOption, Func<string, string?> env, string home)
    {
        if (!string.IsNullOrEmpty(dataDirOption))
        {
            var all = Path.GetFullPath(dataDirOption);
            return new DesktopFolders(all, all, all);
        }

        return new DesktopFolders(
            Folder(env, "XDG_DATA_HOME", home, ".local", "share"),
            Folder(env, "XDG_CONFIG_HOME", home, ".config"),
            Folder(env, "XDG_STATE_HOME", home, ".local", "state"));
    }

    private static string Folder(Func<string, string?> env, string variable, string home, params string[] fallback)
    {
        var set = env(variable);
        return !string.IsNullOrEmpty(set) && Path.IsPathRooted(set)
            ? Path.Combine(set, AppFolder)
            : Path.Combine(Path.Combine(home, Path.Combine(fallback)), AppFolder);
    }
}
