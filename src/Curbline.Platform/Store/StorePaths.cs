namespace Curbline.Platform;

/// <summary>Where the settings store lives by default.</summary>
public static class StorePaths
{
    public const string DefaultFileName = "curbline.db";

    /// <summary>The user's data folder for the game: <c>$XDG_DATA_HOME/curbline</c>, else
    /// <c>~/.local/share/curbline</c> (the local application data folder where there is no home).</summary>
    public static string DataDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // Relative values are to be ignored, as for every XDG base directory.
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg)) return Path.Combine(xdg, "curbline");

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (!string.IsNullOrEmpty(home)) return Path.Combine(home, ".local", "share", "curbline");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "curbline");
    }

    /// <summary>The default store file, <paramref name="fileName"/> in <see cref="DataDirectory"/>, whose folder
    /// is created. The name must be a plain file name.</summary>
    public static string DefaultStorePath(string fileName = DefaultFileName)
    {
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        if (Path.GetFileName(fileName) != fileName || fileName is "." or ".." || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"'{fileName}' is not a plain file name.", nameof(fileName));
        string dir = DataDirectory();
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, fileName);
    }
}
