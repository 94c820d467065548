using System.Diagnostics;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// The built desktop program, run as a child process: a window must never open inside the test
/// process (tests run off the main thread and side by side).
/// </summary>
public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// The limit for one child process, not for a whole test, which may start several in turn.
    /// </summary>
    static readonly TimeSpan Timeout = TimeSpan.FromMinutes(2);
    readonly string _dir = Path.Combine(Path.GetTempPath(), "crewfall-desktop-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // Clean-up only: a file still held open must not fail a test that has passed. Exceptions
        // other than IOException still come through.
        try { Directory.Delete(_dir, true); }
        catch (IOException) { }
    }

    internal sealed record Outcome(int ExitCode, string Stdout, string Stderr);

    /// <summary>The desktop program copied next to the tests (it is a project reference).</summary>
    internal static ProcessStartInfo Program(IEnumerable<string> args, string? wrapper = null, IEnumerable<string>? wrapperArgs = null)
    {
        string dir = AppContext.BaseDirectory;
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Crewfall.Desktop.exe" : "Crewfall.Desktop");
        var program = new List<string>();
        // The native launcher is preferred; where the build has made none, the dotnet command runs
        // the program's dll instead.
        if (File.Exists(host)) program.Add(host);
        else program.AddRange(["dotnet", Path.Combine(dir, "Crewfall.Desktop.dll")]);
        // The order matters: the wrapper's own arguments come first, then the program, then the
        // program's arguments. With xvfb-run that gives -a, -s, the screen, the launcher,
        // --frames, 90.
        var all = new List<string>();
        if (wrapper is not null) all.AddRange(wrapperArgs ?? []);
        all.AddRange(program);
        all.AddRange(args);
        var info = new ProcessStartInfo(wrapper ?? all[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // Without a wrapper the first entry is already the file to start and must not be passed
        // again as an argument. Adding the entries one by one keeps a path with spaces in one
        // piece.
        foreach (var a in wrapper is null ? all.Skip(1) : all) info.ArgumentList.Add(a);
        return info;
    }

    /// <summary>
    /// Starts the program, waits for its end and collects what it wrote. A run that outlasts
    /// Timeout is killed and fails the test.
    /// </summary>
    internal static Outcome RunToEnd(ProcessStartInfo info)
    {
        using var p = Process.Start(info)!;
        // Closing the input lets a child that reads it see the end at once instead of waiting.
        p.StandardInput.Close();
        // Both streams are read while the child runs. If reading began only after the wait, a
        // child that filled one pipe would block on writing and never end.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            // Behind xvfb-run the game is not the direct child, so killing only that one could
            // leave the game and its display running.
            p.Kill(entireProcessTree: true);
            Assert.Fail($"the program did not end within {Timeout.TotalSeconds} s: {string.Join(' ', info.ArgumentList)}");
        }
        p.WaitForExit();
        // Result waits until each stream has ended, so the texts are complete.
        return new Outcome(p.ExitCode, stdout.Result, stderr.Result);
    }

    [Fact]
    [Trait("Category", "Process")]
    public void HeadlessRunsItsFramesAndKeepsItsFilesInTheDataFolder()
    {
        var run = RunToEnd(Program(["--headless", "--frames", "30", "--data-dir", _dir]));
        // Put as a condition with a message, so that a failure shows the child's error text and
        // not just two numbers.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Equal("", run.Stderr);
        Assert.Equal("", run.Stdout);
        Assert.True(File.Exists(Path.Combine(_dir, "state", "crewfall.log")), "the log belongs under --data-dir");
    }

    [Fact]
    [Trait("Category", "Process")]
    public void StatsEndAHeadlessAutoplayRunWithOneLineOfFigures()
    {
        var run = RunToEnd(Program(["--headless", "--autoplay", "--frames", "900", "--stats", "--data-dir", _dir]));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        // The first line is the autoplay result and the second the figures. Figures that depend on
        // the machine are matched as any whole number, while the frame count of 300 and the fps of
        // 0 are fixed for this run.
        var lines = run.Stdout.TrimEnd().Split('\n');
        Assert.StartsWith("autoplay: ", lines[0], StringComparison.Ordinal);
        Assert.Matches(@"^stats: frames 300, logic median \d+ µs, p99 \d+ µs, max \d+ µs, allocated \d+ bytes/frame, gc0 \d+, gc1 \d+, gc2 \d+, fps 0, sounds \d+$", lines[1]);
    }

    [Fact]
    [Trait("Category", "Process")]
    public void UnknownOptionEndsWithTwoBeforeAnythingOpens()
    {
        // The folder is named before the bad option, so its path has been given by the time the
        // error is found, and it must still not be created.
        string data = Path.Combine(_dir, "never");
        var info = Program(["--data-dir", data, "--frobnicate"]);
        // Without a display, trying to open a window would end with 1 instead.
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        var run = RunToEnd(info);
        Assert.Equal(2, run.ExitCode);
        Assert.Equal("crewfall: unknown option '--frobnicate' (try --help)", run.Stderr.TrimEnd());
        Assert.False(Directory.Exists(data), "nothing is written for a bad command line");
    }

    [Fact]
    [Trait("Category", "Process")]
    public void UnwritableDataFolderEndsWithOneAndOneClearLine()
    {
        // A plain file stands where a parent folder would have to be, so making the folder fails
        // whatever rights the test runs with.
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "in the way");
        var run = RunToEnd(Program(["--headless", "--frames", "1", "--data-dir", Path.Combine(blocker, "data")]));
        Assert.Equal(1, run.ExitCode);
        string line = run.Stderr.TrimEnd();
        Assert.StartsWith("crewfall: Cannot create the data folder", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // The word " at " would give away a stack trace in the message.
        Assert.DoesNotContain(" at ", line, StringComparison.Ordinal);
    }

    /// <summary>A folder of the installed data files, to edit.</summary>
    string CopyOfTheInstalledData()
    {
        // Tests edit this copy because the installed files are shared with tests running at the
        // same time. Only the .json files at the top level are taken, so a subfolder beside them
        // does not come along.
        string content = Directory.CreateDirectory(Path.Combine(_dir, "mod")).FullName;
        foreach (var file in Directory.GetFiles(Crewfall.Content.GameData.DefaultDirectory, "*.json")) File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        return content;
    }

    [Fact]
    [Trait("Category", "Process")]
    public void ContentReadsEditedDataFilesAndALevelNobodyIsInIsRefusedByFileEntryAndField()
    {
        string content = CopyOfTheInstalledData();
        string levels = Path.Combine(content, "levels.json");
        // Read before the runs, to prove below that the installed file is left as it was.
        string installed = File.ReadAllText(Path.Combine(Crewfall.Content.GameData.DefaultDirectory, "levels.json"));
        // Valid JSON that breaks a rule of the game, so the message has to name the file, the
        // entry (levels[0]) and the field.
        File.WriteAllText(levels, """{ "levels": [ { "crewmates": [] } ] }""");

        var run = RunToEnd(Program(["--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(_dir, "save")]));
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"crewfall: {levels}: levels[0], field \"crewmates\": must list at least one crewmate: a level with nobody in it can never be won", run.Stderr.TrimEnd());
        Assert.Equal(installed, File.ReadAllText(Path.Combine(Crewfall.Content.GameData.DefaultDirectory, "levels.json")));

        // The edited copy is what the game plays: a one-level catalogue of its own.
        File.WriteAllText(levels, """{ "levels": [ { "crewmates": [ { "work": [ { "station": "Cafeteria_Trash", "time": 2 } ] } ] } ] }""");
        // Uses the same data folder as the refused run, which must therefore not have left it in a
        // state that stops the next one.
        run = RunToEnd(Program(["--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(_dir, "save")]));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.Contains($"content {content}", File.ReadAllText(Path.Combine(_dir, "save", "state", "crewfall.log")), StringComparison.Ordinal);
    }

    [Fact]
    public void ContentWithoutATuningFilePlaysTheInstalledOneAndABadNumberInOneIsRefusedBySectionAndKey()
    {
        string content = CopyOfTheInstalledData();
        string tuning = Path.Combine(content, "tuning.json");
        // Edited data from before the numbers came into a file of their own.
        File.Delete(tuning);
        var run = RunToEnd(Program(["--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(_dir, "save")]));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");

        File.WriteAllText(tuning, """{ "timings": { "door": -1 } }""");
        run = RunToEnd(Program(["--headless", "--frames", "5", "--content", content, "--data-dir", Path.Combine(_dir, "save")]));
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"crewfall: {tuning}: timings, field \"door\": must be a number from 0.05 to 10 (got -1)", run.Stderr.TrimEnd());
    }

    [Fact]
    public void EventsOfAFolderWithoutALogSaySoAndMakeNothingThere()
    {
        string data = Path.Combine(_dir, "empty");
        var output = new StringWriter();
        var errors = new StringWriter();
        // The command line itself is in order, so the answer is 1 and not the 2 of a usage error.
        Assert.Equal(1, Crewfall.Desktop.Program.Run(["--events", "--data-dir", data], output, errors));
        Assert.Equal($"crewfall: There is no event log at '{Path.Combine(data, "state", "events.db")}': no analytics events have been logged with this data folder.", errors.ToString().TrimEnd());
        Assert.False(Directory.Exists(data));
    }

    static string? XvfbRun() => OnPath("xvfb-run");

    /// <summary>
    /// Returns the first match in the order of PATH, or null. Empty entries are skipped, since they
    /// would turn the candidate into a bare name looked up in the current folder. The name is used
    /// exactly as given, with no ending such as .exe added.
    /// </summary>
    internal static string? OnPath(string program)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            string candidate = Path.Combine(dir, program);
            if (dir.Length > 0 && File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public sealed class NeedsXvfbFactAttribute : FactAttribute
    {
        /// <summary>
        /// Setting Skip makes the runner report the test as skipped, with this text as the reason,
        /// instead of running and failing it.
        /// </summary>
        public NeedsXvfbFactAttribute()
        {
            if (XvfbRun() is null) Skip = "xvfb-run is not installed (apt-get install xvfb), so no window can be opened here";
        }
    }

    [NeedsXvfbFact]
    [Trait("Category", "Process")]
    public void WindowShowsTheStationAndSavesTheLastFrame()
    {
        string shot = Path.Combine(_dir, "shot.png");
        // An empty working folder, so that any file the game drops beside itself instead of under
        // --data-dir shows up in the check below.
        string workingFolder = Directory.CreateDirectory(Path.Combine(_dir, "cwd")).FullName;
        // -a lets xvfb-run pick a free display number, which tests side by side need. -s hands the
        // screen size to the server; 1024 rows leave room for the window's 960.
        var info = Program(["--frames", "90", "--screenshot", shot, "--data-dir", _dir],
            XvfbRun(), ["-a", "-s", "-screen 0 1280x1024x24"]);
        info.WorkingDirectory = workingFolder;
        // No sound device, whatever this machine has: the game runs silent and says so once.
        WithSoundDevice(info, "pcm.!default { type hw card 97 }");
        var run = RunToEnd(info);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        Assert.Empty(Directory.GetFileSystemEntries(workingFolder));
        Assert.Equal("", run.Stderr);
        // Single demands exactly one line about audio in the whole log, so a warning repeated for
        // each sound would fail.
        string audio = Assert.Single(LogLines(), l => l.Contains("audio", StringComparison.OrdinalIgnoreCase));
        Assert.Contains("WARN audio: no sound device could be opened", audio, StringComparison.Ordinal);
        Assert.EndsWith("the game runs silent", audio, StringComparison.Ordinal);

        var png = PngFile.Read(shot);
        Assert.Equal((540, 960), (png.Width, png.Height));

        // The camera's background is the dark blue of space; the station covers most of the view.
        var space = Crewfall.Content.World.Palette.Background;
        // The palette holds channels from 0 to 1; they are scaled to the 0 to 255 of the picture's
        // pixels.
        var background = ((int)MathF.Round(space.R * 255), (int)MathF.Round(space.G * 255), (int)MathF.Round(space.B * 255));
        var groups = new Dictionary<int, int>();
        int differing = 0;
        for (int y = 0; y < png.Height; y++)
        for (int x = 0; x < png.Width; x++)
        {
            var (r, g, b, a) = png.Pixel(x, y);
            Assert.Equal(255, a);
            // The differences of the three channels are added up. A pixel that is off by 10 in
            // each makes 30 and still counts as background.
            if (Math.Abs(r - background.Item1) + Math.Abs(g - background.Item2) + Math.Abs(b - background.Item3) > 30) differing++;
            // Keeps the top three bits of each channel, which sorts the colours into 512 groups.
            // (200, 100, 50) becomes 6, 3, 1 and so 6 × 64 + 3 × 8 + 1 = 409.
            int key = (r >> 5) << 6 | (g >> 5) << 3 | (b >> 5);
            groups[key] = groups.GetValueOrDefault(key) + 1;
        }
        int total = png.Width * png.Height;
        // The picture has 518400 pixels, so a group needs more than 2592 of them. A blank window
        // would have a single big group and fail.
        int bigGroups = groups.Values.Count(n => n > total / 200);
        Assert.True(bigGroups >= 4, $"only {bigGroups} colour groups cover more than 0.5% of the picture");
        Assert.True(differing > total * 0.3, $"only {100.0 * differing / total:F1}% of the pixels differ from the background");
    }

    [NeedsXvfbFact]
    [Trait("Category", "Process")]
    public void DisplayWithoutOpenGL33EndsWithOneAndOneClearLineInsteadOfCrashing()
    {
        var info = Program(["--frames", "30", "--data-dir", _dir], XvfbRun(), ["-a", "-s", "-screen 0 1280x1024x24"]);
        // Mesa offers no newer OpenGL than this, as an old graphics card would.
        info.Environment["MESA_GL_VERSION_OVERRIDE"] = "2.1";
        var run = RunToEnd(info);
        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}: {run.Stderr}");
        // Single allows no second line, so neither a stack trace nor chatter from the window
        // library may reach the error stream.
        string line = Assert.Single(run.Stderr.TrimEnd().Split('\n'));
        Assert.StartsWith("crewfall: could not open a window: ", line, StringComparison.Ordinal);
        Assert.Contains("Failed to create context", line, StringComparison.Ordinal);
        Assert.Contains(LogLines(), l => l.Contains("ERROR could not open a window", StringComparison.Ordinal));
    }

    // raylib's lines while the window opens; the run must end at the failures, as raylib would crash after them.
    [Theory]
    [InlineData("GLFW: Failed to initialize GLFW", "NoDisplay")]
    [InlineData("GLFW: Error: 65543 Description: GLX: Failed to create context: GLXBadFBConfig", "WindowRefused")]
    [InlineData("GLFW: Error: 65545 Description: GLX: Failed to find a suitable GLXFBConfig", "WindowRefused")]
    [InlineData("GLFW: Error: 65542 Description: GLX: No GLXFBConfigs returned", "WindowRefused")]
    // Not failures by themselves: told before the line that sums it up, or harmless.
    [InlineData("GLFW: Error: 65550 Description: X11: Failed to open display :99", "None")]
    [InlineData("GLFW: Error: 65548 Description: Wayland: The platform does not support setting the window position", "None")]
    [InlineData("DISPLAY: Trying to enable MSAA x4", "None")]
    public void WindowOpeningEndsOnlyAtTheFailuresRaylibCannotComeBackFrom(string line, string failure) =>
        Assert.Equal(failure, Crewfall.Desktop.DesktopWindow.FailureIn(line).ToString());

    /// <summary>
    /// Gives the child its own sound set-up: a home folder whose ALSA settings say what the
    /// default device is, and no sound server to reach instead.
    /// </summary>
    void WithSoundDevice(ProcessStartInfo info, string asoundrc)
    {
        // Call this before RunToEnd, since the child gets its environment at the start. The test
        // process keeps its own home folder and settings.
        string home = Directory.CreateDirectory(Path.Combine(_dir, "home")).FullName;
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc + "\n");
        info.Environment["HOME"] = home;
        // No socket exists at this path, so a client of the sound server cannot connect and has to
        // use the ALSA settings above.
        info.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-sound-server");
        info.Environment.Remove("XDG_RUNTIME_DIR");
    }

    /// <summary>
    /// Reads the log of runs whose --data-dir is _dir itself; runs given another folder keep their
    /// log there. A missing log throws and so fails the test.
    /// </summary>
    string[] LogLines() => File.ReadAllLines(Path.Combine(_dir, "state", "crewfall.log"));

    [NeedsXvfbFact]
    [Trait("Category", "Process")]
    public void With_a_sound_device_the_game_plays_through_it_and_its_mix_stays_below_full_scale()
    {
        // ALSA's null device opens like a sound card and plays into nothing.
        var info = Program(["--frames", "40", "--data-dir", _dir], XvfbRun(), ["-a", "-s", "-screen 0 1280x1024x24"]);
        WithSoundDevice(info, "pcm.!default { type null }\nctl.!default { type hw card 0 }");
        var run = RunToEnd(info);
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var lines = LogLines();
        Assert.Contains(lines, l => l.Contains("INFO audio: sound device opened; 20 effects and 2 music loops made", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("WARN audio", StringComparison.Ordinal));
        string mix = Assert.Single(lines, l => l.Contains("audio: the loudest moment of the mix reached", StringComparison.Ordinal));
        float peak = float.Parse(mix[(mix.LastIndexOf(' ', mix.IndexOf(" of full scale", StringComparison.Ordinal) - 1) + 1)..mix.IndexOf(" of full scale", StringComparison.Ordinal)], System.Globalization.CultureInfo.InvariantCulture);
        // The menu loop was heard, and nothing came near clipping.
        Assert.True(peak is > 0.01f and < 1f, mix);
    }

    [Fact]
    public void ScreenshotsTakenWithinOneSecondGetNamesOfTheirOwn()
    {
        // A fixed time stands in for the clock, so all three pictures fall into the same second.
        var now = new DateTime(2026, 3, 4, 5, 6, 7);
        var names = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // The file has to be written before the next name is asked for, because a name is
            // passed over only when its file exists. The first gets no number and the next ones -2
            // and -3.
            string path = Crewfall.Desktop.DesktopWindow.ScreenshotPath(_dir, now);
            File.WriteAllText(path, "picture");
            names.Add(Path.GetFileName(path));
        }
        Assert.Equal(["screenshot-20260304-050607.png", "screenshot-20260304-050607-2.png", "screenshot-20260304-050607-3.png"], names);
    }

    [NeedsXvfbFact]
    [Trait("Category", "Process")]
    public void ABadDataFileEndsAWindowedStartWithItsOwnLineWhileTheWindowIsStillHidden()
    {
        // The window opens (hidden) while the data files are read; a bad one is what is told.
        string content = CopyOfTheInstalledData();
        string levels = Path.Combine(content, "levels.json");
        File.WriteAllText(levels, """{ "levels": [ { "crewmates": [] } ] }""");

        var run = RunToEnd(Program(["--frames", "30", "--content", content, "--data-dir", _dir],
            XvfbRun(), ["-a", "-s", "-screen 0 1280x1024x24"]));
        Assert.Equal(1, run.ExitCode);
        Assert.Equal($"crewfall: {levels}: levels[0], field \"crewmates\": must list at least one crewmate: a level with nobody in it can never be won", run.Stderr.TrimEnd());
        // The file is refused before a frame is drawn and is told as an error in the data, so the
        // log may hold neither phrase. It has to be read before the second start, which shares
        // this data folder.
        Assert.DoesNotContain(LogLines(), l => l.Contains("did not start", StringComparison.Ordinal) || l.Contains("first frame", StringComparison.Ordinal));

        // The data folder was let go: the next start takes it.
        File.Copy(Path.Combine(Crewfall.Content.GameData.DefaultDirectory, "levels.json"), levels, overwrite: true);
        run = RunToEnd(Program(["--frames", "3", "--content", content, "--data-dir", _dir],
            XvfbRun(), ["-a", "-s", "-screen 0 1280x1024x24"]));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
    }

    [NeedsXvfbFact]
    [Trait("Category", "Process")]
    public void AStartFromTheKeptPicturesShowsTheSameScreenAsTheStartThatPaintedThem()
    {
        // The first start paints every picture (and the room names on the floors) and keeps
        // them; a fresh game beside it, given only those kept files, must show the very same
        // screen, and so must a fresh start that paints only what its first frames show.
        string painted = Path.Combine(_dir, "painted"), kept = Path.Combine(_dir, "kept"), lazy = Path.Combine(_dir, "lazy");
        string[] caches = ["pictures.cache", "fonts.cache", "words.cache"];
        Outcome Start(string dataDir, params string[] more) => RunToEnd(Program(["--frames", "5", "--dev-fixed-step", "--screenshot", Path.Combine(dataDir, "shot.png"), "--data-dir", dataDir, .. more],
            XvfbRun(), ["-a", "-s", "-screen 0 1280x1024x24"]));

        var first = Start(painted, "--dev-paint-all");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        Directory.CreateDirectory(Path.Combine(kept, "state"));
        foreach (string cache in caches)
            File.Copy(Path.Combine(painted, "state", cache), Path.Combine(kept, "state", cache));
        var written = File.GetLastWriteTimeUtc(Path.Combine(kept, "state", "words.cache"));

        var second = Start(kept);
        Assert.True(second.ExitCode == 0, $"exit {second.ExitCode}: {second.Stderr}");
        Assert.Equal(written, File.GetLastWriteTimeUtc(Path.Combine(kept, "state", "words.cache")));
        var third = Start(lazy);
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.Stderr}");
        var a = PngFile.Read(Path.Combine(painted, "shot.png"));
        foreach (string start in new[] { kept, lazy })
        {
            int differing = Differing(a, PngFile.Read(Path.Combine(start, "shot.png")));
            Assert.True(differing == 0, $"{differing} pixels differ in the {Path.GetFileName(start)} start");
        }
    }

    /// <summary>
    /// Pixels of two screenshots of the same moment that differ by more than a shade. The start
    /// panel's letters come out two shades apart (of 255) when a start takes a tenth of a second
    /// longer, whichever pictures it used; a picture missing or wrong differs by far more.
    /// </summary>
    static int Differing(PngFile a, PngFile b)
    {
        Assert.Equal((a.Width, a.Height), (b.Width, b.Height));
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
        for (int x = 0; x < a.Width; x++)
        {
            var (ar, ag, ab, _) = a.Pixel(x, y);
            var (br, bg, bb, _) = b.Pixel(x, y);
            if (Math.Max(Math.Abs(ar - br), Math.Max(Math.Abs(ag - bg), Math.Abs(ab - bb))) > 2) differing++;
        }
        return differing;
    }

    [NeedsXvfbFact]
    [Trait("Category", "Process")]
    public void PicturesShippedWithTheDataAreTakenWhenOfThisBuildAndPaintedAgainWhenNot()
    {
        // Publishing ships the pictures a first start paints beside the data files. A fresh game
        // takes them and paints nothing; the same files stamped by another build are refused,
        // painted again and kept. The screen is the very same either way.
        string content = CopyOfTheInstalledData();
        string[] caches = ["fonts.cache", "pictures.cache", "words.cache"];
        Outcome Start(string dataDir, params string[] more) => RunToEnd(Program(["--frames", "5", "--dev-fixed-step", "--content", content, "--screenshot", Path.Combine(dataDir, "shot.png"), "--data-dir", dataDir, .. more],
            XvfbRun(), ["-a", "-s", "-screen 0 1280x1024x24"]));
        string[] KeptIn(string dataDir) => Directory.GetFiles(Path.Combine(dataDir, "state"), "*.cache").Select(f => Path.GetFileName(f)!).Order().ToArray();
        string painted = Path.Combine(_dir, "painted"), shippedStart = Path.Combine(_dir, "shipped"), staleStart = Path.Combine(_dir, "stale");

        var first = Start(painted, "--dev-paint-all");
        Assert.True(first.ExitCode == 0, $"exit {first.ExitCode}: {first.Stderr}");
        string shipped = Directory.CreateDirectory(Path.Combine(content, Crewfall.Desktop.Render.SpriteAtlas.ShippedFolder)).FullName;
        foreach (string cache in caches) File.Copy(Path.Combine(painted, "state", cache), Path.Combine(shipped, cache));

        var fromShipped = Start(shippedStart);
        Assert.True(fromShipped.ExitCode == 0, $"exit {fromShipped.ExitCode}: {fromShipped.Stderr}");
        Assert.Empty(KeptIn(shippedStart));

        // Every stamp begins with the build's: one letter of it changed is another build's.
        foreach (string cache in caches)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(shipped, cache));
            bytes[9] = (byte)'x';
            File.WriteAllBytes(Path.Combine(shipped, cache), bytes);
        }
        var fromStale = Start(staleStart, "--dev-paint-all");
        Assert.True(fromStale.ExitCode == 0, $"exit {fromStale.ExitCode}: {fromStale.Stderr}");
        Assert.Equal(caches, KeptIn(staleStart));

        var expected = PngFile.Read(Path.Combine(painted, "shot.png"));
        foreach (string start in new[] { shippedStart, staleStart })
        {
            int differing = Differing(expected, PngFile.Read(Path.Combine(start, "shot.png")));
            Assert.True(differing == 0, $"{differing} pixels differ in the start from {Path.GetFileName(start)} pictures");
        }
    }

    [NeedsXvfbFact]
    [Trait("Category", "Process")]
    public void LevelInTheDarkIsNearBlackButForPoolsOfLightAroundTheCharacters()
    {
        string shot = Path.Combine(_dir, "dark.png");
        var run = RunToEnd(Program(["--dev-mode", "dark", "--frames", "60", "--screenshot", shot, "--data-dir", _dir],
            XvfbRun(), ["-a", "-s", "-screen 0 1280x1024x24"]));
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}: {run.Stderr}");
        var png = PngFile.Read(shot);

        // The impostor stands in the middle of the view with its own lamp over it: the floor
        // around it is lit, and most of the station is close to black.
        int dark = 0, lit = 0, total = 0;
        // Leaves out the top and bottom 200 rows. Of the 540 x 960 picture 302400 pixels remain,
        // so more than 120960 have to be dark and more than 12096 lit.
        for (int y = 200; y < png.Height - 200; y++)
        for (int x = 0; x < png.Width; x++)
        {
            var (r, g, b, _) = png.Pixel(x, y);
            // Weighs red, green and blue 3 : 6 : 1, giving 0 to 255. (100, 50, 20) comes to 62,
            // which counts as neither dark (below 40) nor lit (above 100).
            int light = (r * 3 + g * 6 + b) / 10;
            if (light < 40) dark++;
            if (light > 100) lit++;
            total++;
        }
        Assert.True(dark > total * 0.4, $"only {100.0 * dark / total:F1}% of the view is dark");
        Assert.True(lit > total * 0.04, $"only {100.0 * lit / total:F1}% of the view is lit");
        // Floor a step from the impostor (below it on the screen) lies in its pool.
        var (fr, fg, fb, _) = png.Pixel(png.Width / 2 + 60, png.Height / 2);
        // The sample lies 60 pixels to the right of the picture's centre at half its height, (330,
        // 480) in a 540 x 960 picture. It uses the same weights as above, with a slightly lower
        // limit of 90.
        Assert.True((fr * 3 + fg * 6 + fb) / 10 > 90, $"the floor beside the impostor is not lit: {fr},{fg},{fb}");
    }
}
