using System.Diagnostics;
using System.Runtime.InteropServices;
using Crewfall.Desktop;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// The display check before the window opens, against an X server of the test's own. An X server
/// resets itself whenever its last client leaves, and drops the connections that come in
/// meanwhile; raylib's own connection comes a moment after the check.
/// </summary>
[Trait("Category", "Process")]
public sealed class DisplayProbeTests
{
    public sealed class NeedsXvfbServerFactAttribute : FactAttribute
    {
        public NeedsXvfbServerFactAttribute()
        {
            if (!OperatingSystem.IsLinux()) Skip = "the display check looks at X displays only";
            else if (DesktopProgramTests.OnPath("Xvfb") is null) Skip = "Xvfb is not installed (apt-get install xvfb)";
        }
    }

    [NeedsXvfbServerFact]
    public void CheckKeepsItsConnectionUntilDisposedSoTheServerCannotResetBeforeTheWindowConnects()
    {
        using var server = XServer.Start();
        int idle = server.OpenSockets();
        using (var probe = DisplayProbe.Check(server.Display))
        {
            Assert.Equal(DisplayProbe.Result.Usable, probe.Found.Result);
            // Once the server has answered a client of the test's own, it has dealt with any
            // client that left before: it still has the check's.
            Assert.Equal(idle + 1, server.OpenSocketsOfOthersAfterARoundTrip());
        }
        Assert.True(SpinWait.SpinUntil(() => server.OpenSockets() == idle, TimeSpan.FromSeconds(10)), "the check's connection stayed open after it was disposed");
    }

    /// <summary>A virtual X screen of its own, on the first free display number.</summary>
    sealed class XServer : IDisposable
    {
        readonly Process _process;

        XServer(Process process, string display)
        {
            _process = process;
            Display = display;
        }

        public string Display { get; }

        /// <summary>The server's sockets: its listening ones and one for each client.</summary>
        public int OpenSockets() =>
            new DirectoryInfo($"/proc/{_process.Id}/fd").GetFiles().Count(f => f.LinkTarget?.StartsWith("socket:", StringComparison.Ordinal) == true);

        /// <summary>
        /// The server's sockets but the one of a client that connects and waits for the server's
        /// answer to a request: by then the server has read everything sent to it before.
        /// </summary>
        public int OpenSocketsOfOthersAfterARoundTrip()
        {
            nint witness = X11.XOpenDisplay(Display);
            Assert.True(witness != 0, $"could not connect to {Display}");
            try
            {
                _ = X11.XSync(witness, 0);
                return OpenSockets() - 1;
            }
            finally
            {
                _ = X11.XCloseDisplay(witness);
            }
        }

        public static XServer Start()
        {
            var info = new ProcessStartInfo(DesktopProgramTests.OnPath("Xvfb")!)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            // Xvfb takes a free number and writes it (to standard output here) once it is ready.
            foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
            var process = Process.Start(info)!;
            _ = process.StandardError.ReadToEndAsync();
            var line = process.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || line.Result is not { Length: > 0 } number)
            {
                process.Kill();
                throw new InvalidOperationException("Xvfb did not start");
            }
            return new XServer(process, ":" + number.Trim());
        }

        public void Dispose()
        {
            _process.Kill();
            _process.WaitForExit();
            _process.Dispose();
        }
    }
}

/// <summary>The few calls of the X client library a test's own client needs.</summary>
internal static partial class X11
{
    const string Library = "libX11.so.6";

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string name);

    [LibraryImport(Library)]
    public static partial int XSync(nint display, int discard);

    [LibraryImport(Library)]
    public static partial int XCloseDisplay(nint display);
}
