using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// The builds players install: the desktop program published for Linux as one self-contained
/// file, its data beside it, started headless the way a player's machine would start it; and
/// the Windows build, started here under Wine, headless and in its window.
/// </summary>
public abstract class PublishTests : IDisposable
{
    protected string Dir { get; } = Directory.CreateTempSubdirectory("crewfall-publish-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(Dir, true); }
        catch (IOException) { }
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// A Fact that sets its own Skip reason in the constructor, so on other systems the test is
    /// reported as skipped instead of failing or silently passing.
    /// </summary>
    public sealed class LinuxX64FactAttribute : FactAttribute
    {
        public LinuxX64FactAttribute()
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
                Skip = "the Linux x64 program is published and run on Linux x64 only";
        }
    }

    /// <summary>Runs where Wine (Debian: apt-get install wine wine64) and a virtual screen can be had; skipped elsewhere, CI's fresh machines among them.</summary>
    public sealed class WineFactAttribute : FactAttribute
    {
        public WineFactAttribute()
        {
            if (!OperatingSystem.IsLinux() || RuntimeInformation.OSArchitecture != Architecture.X64)
                Skip = "the Windows program is run under Wine on Linux x64 only";
            else if (DesktopProgramTests.OnPath("wine") is null || DesktopProgramTests.OnPath("xvfb-run") is null)
                Skip = "wine and xvfb-run are not installed";
        }
    }

    /// <summary>Publishes from a copy of the sources, so that the working tree's build folders are not touched; returns the folder.</summary>
    protected string Publish(string runtime)
    {
        string root = RepositoryRoot();
        string sources = Path.Combine(Dir, "src");
        if (!Directory.Exists(sources))
        {
            foreach (var part in new[] { "src/Crewfall.Engine", "src/Crewfall", "src/Crewfall.Tools", "src/Crewfall.Desktop", "data", "packaging" }) CopyTree(Path.Combine(root, part), Path.Combine(sources, part));
            File.Copy(Path.Combine(root, "Directory.Build.props"), Path.Combine(sources, "Directory.Build.props"));
        }
        string output = Path.Combine(Dir, "crewfall-" + runtime);
        var publish = Run("dotnet", ["publish", Path.Combine(sources, "src/Crewfall.Desktop"), "-c", "Release", "-r", runtime, "-o", output,
            "-nodeReuse:false", "--disable-build-servers", "-v", "quiet"], TimeSpan.FromMinutes(5));
        Assert.True(publish.ExitCode == 0, "dotnet publish failed:\n" + publish.Stdout + publish.Stderr);
        return output;
    }

    protected static long FolderBytes(string folder) => Directory.GetFiles(folder, "*", SearchOption.AllDirectories).Sum(f => new FileInfo(f).Length);

    /// <summary>
    /// Climbs from the folder of the test binaries until one holds Crewfall.sln, so it works at any
    /// build output depth, but throws if the tests were moved outside the repository.
    /// </summary>
    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Crewfall.sln"))) return dir.FullName;
        throw new InvalidOperationException("the tests do not run inside the repository");
    }

    /// <summary>
    /// Copies files first, then descends into each subfolder. The target must not already hold the
    /// same files, as File.Copy without overwrite throws.
    /// </summary>
    static void CopyTree(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from))
        {
            string name = Path.GetFileName(dir);
            // Left out at every depth, so the publish starts without earlier build results.
            if (name is "bin" or "obj") continue;
            CopyTree(dir, Path.Combine(to, name));
        }
    }

    protected sealed record Outcome(int ExitCode, string Stdout, string Stderr);

    protected Outcome Run(string file, IEnumerable<string> args, TimeSpan timeout, string? workingDirectory = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var info = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = workingDirectory ?? Dir,
        };
        foreach (var a in args) info.ArgumentList.Add(a);
        // The test runner's own build settings are not the published program's.
        foreach (var name in info.Environment.Keys.Where(k => k.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || k.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase)).ToList())
            info.Environment.Remove(name);
        // Where the single file unpacks its native libraries: inside the test's folder, not the home folder.
        info.Environment["DOTNET_BUNDLE_EXTRACT_BASE_DIR"] = Path.Combine(Dir, "extract");
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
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

/// <summary>The Linux program; its own class, so that it is published beside the Windows one rather than after it.</summary>
[Trait("Category", "Process")]
public sealed class LinuxBuildTests : PublishTests
{
    [LinuxX64Fact]
    public void The_published_linux_program_is_one_file_with_its_data_and_desktop_entry_and_runs_headless()
    {
        string output = Publish("linux-x64");

        var files = Directory.GetFiles(output).Select(f => Path.GetFileName(f)).Order().ToArray();
        Assert.Equal(["crewfall", "crewfall.desktop", "crewfall.png", "install-desktop-entry.sh"], files);
        foreach (var data in new[] { "levels.json", "looks.json", "station.json", "tuning.json", "fonts/DejaVuSans-Bold.ttf" })
            Assert.True(File.Exists(Path.Combine(output, "data", data)), $"data/{data} is not beside the program");
        // Where a virtual screen can be had, the pictures of a first start are painted and shipped, packed.
        if (DesktopProgramTests.OnPath("xvfb-run") is not null)
            foreach (var cache in new[] { "pictures.cache", "fonts.cache", "words.cache" })
            {
                var shipped = new FileInfo(Path.Combine(output, "data", "painted", cache));
                Assert.True(shipped.Exists, $"data/painted/{cache} was not shipped");
                Assert.True(shipped.Length < 2_000_000, $"data/painted/{cache} is {shipped.Length} bytes: not packed");
            }
        // A lean download: the runtime's libraries trimmed, the pictures packed.
        Assert.True(FolderBytes(output) < 80_000_000, $"the published folder is {FolderBytes(output)} bytes");
        string entry = File.ReadAllText(Path.Combine(output, "crewfall.desktop"));
        Assert.Contains("[Desktop Entry]", entry, StringComparison.Ordinal);
        Assert.Contains("Exec=crewfall", entry, StringComparison.Ordinal);
        Assert.Contains("Icon=crewfall", entry, StringComparison.Ordinal);

        // Started from another folder, as a menu entry would: it finds its data beside itself.
        string program = Path.Combine(output, "crewfall");
        string save = Path.Combine(Dir, "save");
        var run = Run(program, ["--headless", "--frames", "60", "--data-dir", save], TimeSpan.FromMinutes(1), workingDirectory: Dir);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Equal("", run.Stderr);
        Assert.True(File.Exists(Path.Combine(save, "progress.db")));
        Assert.Contains("started:", File.ReadAllText(Path.Combine(save, "state", "crewfall.log")), StringComparison.Ordinal);
        Assert.Equal("crewfall 0.1.0\n", Run(program, ["--version"], TimeSpan.FromMinutes(1)).Stdout);
    }
}

[Trait("Category", "Process")]
public sealed class WindowsBuildTests : PublishTests
{
    [WineFact]
    public void The_windows_build_starts_under_wine_headless_and_in_its_window_on_its_start_screen()
    {
        string output = Publish("win-x64");
        Assert.True(File.Exists(Path.Combine(output, "crewfall.exe")), "crewfall.exe is not in the Windows folder");
        Assert.True(Directory.Exists(Path.Combine(output, "data")), "the data folder is not beside crewfall.exe");
        Assert.True(FolderBytes(output) < 80_000_000, $"the published folder is {FolderBytes(output)} bytes");

        // A Windows of Wine's own for this test (Wine's mscoree left in place: Wine loads the
        // runtime's IL-only libraries through it), and the runtime's W^X mapping of its code off:
        // under Wine it ends a run now and then in an internal error as code made at run time is freed.
        var wine = new Dictionary<string, string> { ["WINEPREFIX"] = Path.Combine(Dir, "wine"), ["WINEDEBUG"] = "-all", ["DOTNET_EnableWriteXorExecute"] = "0" };
        try
        {
            Assert.Equal(0, Run("wineboot", ["-i"], TimeSpan.FromMinutes(2), environment: wine).ExitCode);
            string exe = Path.Combine(output, "crewfall.exe");
            string headless = Path.Combine(Dir, "headless");
            var run = Run("wine", [exe, "--headless", "--frames", "120", "--data-dir", headless], TimeSpan.FromMinutes(2), environment: wine);
            Assert.True(run.ExitCode == 0, $"headless under wine: exit {run.ExitCode}: {run.Stderr}");
            Assert.True(File.Exists(Path.Combine(headless, "progress.db")));
            Assert.Contains("started:", File.ReadAllText(Path.Combine(headless, "state", "crewfall.log")), StringComparison.Ordinal);
            // Wine's desktop process, begun without a display, would give the window none.
            Run("wineserver", ["-k"], TimeSpan.FromMinutes(1), environment: wine);

            string window = Path.Combine(Dir, "window"), shot = Path.Combine(Dir, "start.png");
            run = Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "wine", exe, "--frames", "60", "--screenshot", shot, "--data-dir", window], TimeSpan.FromMinutes(2), environment: wine);
            Assert.True(run.ExitCode == 0, $"the window under wine: exit {run.ExitCode}: {run.Stderr}");
            Assert.Contains("first frame shown", File.ReadAllText(Path.Combine(window, "state", "crewfall.log")), StringComparison.Ordinal);
            // The start screen: the station's floor behind, the green PLAY button low in the middle.
            var png = PngFile.Read(shot);
            Assert.Equal((540, 960), (png.Width, png.Height));
            var (r, g, b, _) = png.Pixel(270, 770);
            Assert.True(g > 150 && g > r + 40 && g > b + 40, $"no green PLAY button where it belongs: {r},{g},{b}");
        }
        finally
        {
            Run("wineserver", ["-k"], TimeSpan.FromMinutes(1), environment: wine);
        }
    }
}
