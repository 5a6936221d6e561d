/*
 * Starts the game as a separate process with a data folder that cannot be made or written, and
 * checks how it gives up. Each case builds its path inside a temporary folder that xUnit removes
 * through Dispose after the case. No virtual screen is used, so on a machine without a display the
 * folder has to be refused before a window is needed.
 */
using System.Diagnostics;
using Duskport.Desktop.App;
using Duskport.Tests.Platform.Services;

namespace Duskport.Tests.Desktop.App;

/// <summary>The real executable with a data folder it cannot use: a clear message and exit code, no stack trace.</summary>
public sealed class DataDirTests : IDisposable
{
    private readonly TempFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Theory]
    [InlineData("file")]
    [InlineData("under-file")]
    [InlineData("too-long")]
    public async Task Game_ExitsWithAClearMessage_WhenTheDataFolderCannotBeUsed(string kind)
    {
        string file = _folder.File("a-file");
        File.WriteAllText(file, "x");
        // One path is itself a file, one has a file as its parent, and one has a 300-character
        // name, over the 255 that common file systems allow.
        string dir = kind switch
        {
            "file" => file,
            "under-file" => Path.Combine(file, "saves"),
            _ => Path.Combine(_folder.Path, new string('n', 300)),
        };

        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Duskport.dll"));
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(dir);
        start.ArgumentList.Add("--frames");
        start.ArgumentList.Add("1");
        using Process p = Process.Start(start)!;
        // Reading starts before the wait so that a full pipe cannot stall the game.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromSeconds(30)));
        string output = await stdout + await stderr;

        Assert.Equal(DesktopApp.CannotWriteData, p.ExitCode);
        Assert.Contains("cannot start", output, StringComparison.Ordinal);
        // Stack trace lines in .NET begin with this text, so its absence shows that the failure
        // was handled.
        Assert.DoesNotContain("   at ", output, StringComparison.Ordinal);
    }
}
