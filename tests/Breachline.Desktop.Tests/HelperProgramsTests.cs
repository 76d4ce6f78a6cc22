/*
 * Runs HelperPrograms.Search against real files in a temporary folder tree. xUnit creates the
 * class anew for each test, so every test gets its own uniquely named root, which Dispose deletes
 * afterwards.
 */
namespace Breachline.Desktop.Tests;

public sealed class HelperProgramsTests : IDisposable
{
    readonly string _root = Path.Combine(Path.GetTempPath(), "breachline-helpers-" + Guid.NewGuid().ToString("N"));
    readonly string _bin, _here, _plain;

    public HelperProgramsTests()
    {
        _bin = Tool("bin", executable: true);
        _here = Tool("here", executable: true);
        _plain = Tool("plain", executable: false);
    }

    string Tool(string folder, bool executable)
    {
        string dir = Path.Combine(_root, folder);
        Directory.CreateDirectory(dir);
        string file = Path.Combine(dir, "xdg-open");
        File.WriteAllText(file, "#!/bin/sh\n");
        // Unix file modes are not supported on Windows, where this call would throw.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(file, executable ? UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return dir;
    }

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Fact]
    public void A_helper_is_found_by_its_absolute_path_in_a_folder_of_PATH()
    {
        // The folder with the non-executable file comes first, so on Unix the search has to pass
        // over it and go on to the next entry.
        string path = string.Join(Path.PathSeparator, _plain, _bin);

        Assert.Equal(Path.Combine(_bin, "xdg-open"), HelperPrograms.Search("xdg-open", path));
    }

    [Fact]
    public void A_program_in_the_current_folder_is_never_used_whatever_PATH_says()
    {
        // Empty, "." and relative entries all stand for the current folder (here, one holding the program).
        string relative = Path.GetRelativePath(Environment.CurrentDirectory, _here);
        // The folder behind the relative entries does hold a runnable file, so null there shows
        // the entry was refused, not that nothing was found. The third path begins with a
        // separator, which makes its first entry empty.
        foreach (string path in new[] { "", ".", Path.PathSeparator + "/nonexistent", "./", relative, "./" + relative })
            Assert.Null(HelperPrograms.Search("xdg-open", path));
    }

    [Theory]
    [InlineData("./xdg-open")]
    [InlineData("../bin/xdg-open")]
    [InlineData("")]
    public void A_name_with_a_folder_in_it_is_refused(string name) =>
        Assert.Null(HelperPrograms.Search(name, "/usr/bin" + Path.PathSeparator + "/bin"));

    [Fact]
    public void A_file_without_the_right_to_run_is_passed_over() =>
        Assert.Null(HelperPrograms.Search("xdg-open", _plain));
}
