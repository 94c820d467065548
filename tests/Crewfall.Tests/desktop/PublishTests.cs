using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// The build players install: the desktop program published for Linux as one self-contained
/// file, its data beside it, started headless the way a player's machine would start it.
/// </summary>
[Trait("Category", "Process")]
public sealed class PublishTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("crewfall-publish-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    public sealed class LinuxX64FactAttribute : FactAttribute
    {
        public LinuxX64FactAttribute()
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
                Skip = "the Linux x64 program is published and run on Linux x64 only";
        }
    }

    [LinuxX64Fact]
    public void The_published_linux_program_is_one_file_with_its_data_and_desktop_entry_and_runs_headless()
    {
        // Published from a copy of the sources, so that the working tree's build folders are not touched.
        string root = RepositoryRoot();
        string sources = Path.Combine(_dir, "src");
        foreach (var part in new[] { "src/Crewfall.Engine", "src/Crewfall", "src/Crewfall.Tools", "src/Crewfall.Desktop", "data", "packaging" }) CopyTree(Path.Combine(root, part), Path.Combine(sources, part));
        File.Copy(Path.Combine(root, "Directory.Build.props"), Path.Combine(sources, "Directory.Build.props"));
        string output = Path.Combine(_dir, "crewfall-linux-x64");

        var publish = Run("dotnet", ["publish", Path.Combine(sources, "src/Crewfall.Desktop"), "-c", "Release", "-r", "linux-x64", "-o", output,
            "-nodeReuse:false", "--disable-build-servers", "-v", "quiet"], TimeSpan.FromMinutes(5));
        Assert.True(publish.ExitCode == 0, "dotnet publish failed:\n" + publish.Stdout + publish.Stderr);

        var files = Directory.GetFiles(output).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["crewfall", "crewfall.desktop", "crewfall.png", "install-desktop-entry.sh"], files);
        foreach (var data in new[] { "levels.json", "looks.json", "station.json", "tuning.json", "fonts/DejaVuSans-Bold.ttf" })
            Assert.True(File.Exists(Path.Combine(output, "data", data)), $"data/{data} is not beside the program");
        // Where a virtual screen can be had, the pictures of a first start are painted and shipped.
        if (DesktopProgramTests.OnPath("xvfb-run") is not null)
            foreach (var cache in new[] { "pictures.cache", "fonts.cache", "words.cache" })
                Assert.True(File.Exists(Path.Combine(output, "data", "painted", cache)), $"data/painted/{cache} was not shipped");
        string entry = File.ReadAllText(Path.Combine(output, "crewfall.desktop"));
        Assert.Contains("[Desktop Entry]", entry, StringComparison.Ordinal);
        Assert.Contains("Exec=crewfall", entry, StringComparison.Ordinal);
        Assert.Contains("Icon=crewfall", entry, StringComparison.Ordinal);

        // Started from another folder, as a menu entry would: it finds its data beside itself.
        string program = Path.Combine(output, "crewfall");
        string save = Path.Combine(_dir, "save");
        var run = Run(program, ["--headless", "--frames", "60", "--data-dir", save], TimeSpan.FromMinutes(1), workingDirectory: _dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Equal("", run.Stderr);
        Assert.True(File.Exists(Path.Combine(save, "progress.db")));
        Assert.Contains("started:", File.ReadAllText(Path.Combine(save, "state", "crewfall.log")), StringComparison.Ordinal);
        Assert.Equal("crewfall 0.1.0\n", Run(program, ["--version"], TimeSpan.FromMinutes(1)).Stdout);
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Crewfall.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            if (name is "bin" or "obj") continue;
            CopyTree(dir, Path.Combine(to, name));
        }
    }

    sealed record Outcome(int ExitCode, string Stdout, string Stderr);

    Outcome Run(string file, IEnumerable<string> args, TimeSpan timeout, string? workingDirectory = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? _dir,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // The test runner's own build settings are not the published program's.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            info.Environment.Remove(name);
        // Where the single file unpacks its native libraries: inside the test's folder, not the home folder.
        info.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(_dir, "extract");
        using var p = Process.Start(info)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail($"{file} did not end within {timeout.TotalSeconds} s");
        }
        p.WaitForExit();
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }
}
