/*
 * Checks that the edition option is parsed, picks the default save file name and decides which
 * game starts. The last test needs two runs in order on one store: the first lets the car edition
 * write its opening values, the second prints them.
 */
using Curbline.Content;
using Microsoft.Data.Sqlite;

namespace Curbline.Tests;

/// <summary>The --edition option: which scenes run and which save file they use.</summary>
public sealed class EditionTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("curbline-edition-").FullName;

    public void Dispose()
    {
        // Pooled connections keep the save file open after they are disposed, and on Windows an
        // open file cannot be deleted, so the pools are emptied first.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(new string[0], GameEdition.Moto)]
    [InlineData(new[] { "--edition", "moto" }, GameEdition.Moto)]
    [InlineData(new[] { "--edition", "car" }, GameEdition.Car)]
    public void The_edition_is_read_from_the_command_line(string[] args, GameEdition edition) =>
        Assert.Equal(edition, CommandLine.Parse(args).Edition);

    /// <summary>
    /// "Car" is refused although "car" is accepted, so the match is case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("truck")]
    [InlineData("Car")]
    public void An_unknown_edition_is_refused(string value)
    {
        var e = Assert.Throws<CommandLineException>(() => CommandLine.Parse(["--edition", value]));
        Assert.Contains(value, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Each_edition_has_its_own_default_save_file()
    {
        Assert.Equal("curbline.db", LaunchOptions.DefaultStoreFileName(GameEdition.Moto));
        Assert.Equal("curbline-car.db", LaunchOptions.DefaultStoreFileName(GameEdition.Car));
    }

    [Fact]
    public void The_car_edition_starts_in_its_own_menu_with_its_first_run()
    {
        string store = Path.Combine(dir, "car.db");
        var o = CommandLine.Parse(["--headless", "--edition", "car", "--seconds", "1", "--store", store, "--log", Path.Combine(dir, "log.txt")]);
        using (var stdout = new StringWriter())
        using (var stderr = new StringWriter())
            Assert.Equal(0, Program.Run(o, stdout, stderr));
        // Zero seconds makes this run only print what the first one stored. It names no edition
        // and so is a moto run, but the explicit store path still leads it to the car's file.
        var again = CommandLine.Parse(["--headless", "--scene", BuiltInScenes.StoreProbe, "--seconds", "0", "--store", store, "--print-store", "--log", Path.Combine(dir, "log.txt")]);
        using var output = new StringWriter();
        using var err = new StringWriter();
        Program.Run(again, output, err);
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Contains("Cash=10000", lines);
        Assert.Contains("LevelsClearedPro=2", lines);
        // Matches on the key and its equals sign, so the entry must be missing whatever its value
        // would be.
        Assert.DoesNotContain(lines, l => l.StartsWith("Vehicle 0=", StringComparison.Ordinal));
    }
}
