/*
 * Checks the order in which the data folder is chosen: a non-blank option wins as given, then an
 * absolute XDG_DATA_HOME with busline appended, then .local/share/busline under HOME.
 */
using Busline.App;

namespace Busline.Tests.App;

public sealed class DataDirectoryTests
{
    [Theory]
    [InlineData("/srv/game", "/xdg", "/home/p", "/srv/game")]
    [InlineData(null, "/xdg", "/home/p", "/xdg/busline")]
    [InlineData(null, "relative/xdg", "/home/p", "/home/p/.local/share/busline")] // relative XDG paths are ignored
    [InlineData(null, "", "/home/p", "/home/p/.local/share/busline")]
    [InlineData("  ", null, "/home/p", "/home/p/.local/share/busline")]
    public void The_data_folder_comes_from_the_option_then_xdg_then_home(string? option, string? xdg, string home, string expected)
    {
        string? oldXdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string? oldHome = Environment.GetEnvironmentVariable("HOME");
        // A null value removes the variable, which gives the row with no XDG setting.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", xdg);
        Environment.SetEnvironmentVariable("HOME", home);
        try
        {
            Assert.Equal(expected, DataDirectory.Resolve(option));
        }
        finally
        {
            // Environment variables belong to the whole process, so the old values go back even
            // when the assertion fails.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldXdg);
            Environment.SetEnvironmentVariable("HOME", oldHome);
        }
    }
}
