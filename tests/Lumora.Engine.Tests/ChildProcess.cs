using System.Diagnostics;
using System.Text;

namespace Lumora.Engine.Tests;

/// <summary>
/// The test-support program run as a child process, for the tests a kill or a second process is the
/// point of; each test assembly names its program (<c>ProgramFile</c>, in a part of its own).
/// </summary>
internal sealed partial class ChildProcess : IDisposable
{
    // Only a guard against a child that hangs; no test measures how long a child takes.
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly Process process;
    private readonly StringBuilder errors = new();

    private ChildProcess(Process process)
    {
        this.process = process;
        process.ErrorDataReceived += (_, e) =>
        {
            lock (errors) errors.AppendLine(e.Data);
        };
        process.BeginErrorReadLine();
    }

    public static ChildProcess Start(params string[] args) => Start(null, args);

    /// <summary>
    /// The system's strace, which can hold every disk sync of a child a while, as a slow disk does;
    /// null where it is not installed.
    /// </summary>
    public static string? Strace { get; } = new[] { "/usr/bin/strace", "/bin/strace" }.FirstOrDefault(File.Exists);

    /// <summary>Starts the child with each fsync and fdatasync it makes held <paramref name="syncDelay"/> before it returns (under <see cref="Strace"/>).</summary>
    public static ChildProcess StartOnSlowDisk(TimeSpan syncDelay, params string[] args)
    {
        var micros = ((long)syncDelay.TotalMicroseconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return Start(["-f", "-qq", "-o", "/dev/null", "-e", "trace=fsync,fdatasync", "-e", "inject=fsync,fdatasync:delay_exit=" + micros], args);
    }

    private static ChildProcess Start(string[]? strace, string[] args)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(strace is null ? dotnet : Strace ?? throw new InvalidOperationException("strace is not installed"))
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in strace ?? []) start.ArgumentList.Add(arg);
        if (strace is not null) start.ArgumentList.Add(dotnet);
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, ProgramFile));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return new ChildProcess(Process.Start(start)!);
    }

    /// <summary>Writes one line to the child's input.</summary>
    public void Send(string line)
    {
        process.StandardInput.WriteLine(line);
        process.StandardInput.Flush();
    }

    /// <summary>The child's next line of output; fails the test when the child ends or hangs first.</summary>
    public string ReadLine()
    {
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience)) Assert.Fail("The child printed nothing for a minute." + Errors());
        return line.Result ?? throw new Xunit.Sdk.XunitException("The child ended (exit " + ExitCode() + ")." + Errors());
    }

    /// <summary>Ends the child at once, as kill -9 does (no handler of its own runs); under strace, the traced program too.</summary>
    public void Kill()
    {
        // The traced program first: strace killed first would let it go on writing, detached.
        foreach (var traced in Children(process.Id))
        {
            using var program = traced;
            program.Kill();
            if (!program.WaitForExit(Patience)) Assert.Fail("The killed child did not end.");
        }
        process.Kill();
        if (!process.WaitForExit(Patience)) Assert.Fail("The killed child did not end.");
    }

    private static List<Process> Children(int pid)
    {
        var children = new List<Process>();
        var tasks = "/proc/" + pid.ToString(System.Globalization.CultureInfo.InvariantCulture) + "/task";
        string[] listedTasks;
        try
        {
            listedTasks = Directory.GetDirectories(tasks);
        }
        catch (IOException)
        {
            // The child has already ended (a pipe refused at once ends it): nothing of it is left to kill.
            return children;
        }
        foreach (var task in listedTasks)
        {
            string listed;
            try
            {
                listed = File.ReadAllText(Path.Combine(task, "children"));
            }
            catch (IOException)
            {
                continue;
            }
            foreach (var id in listed.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                try
                {
                    children.Add(Process.GetProcessById(int.Parse(id, System.Globalization.CultureInfo.InvariantCulture)));
                }
                catch (ArgumentException)
                {
                    // Ended already.
                }
            }
        }
        return children;
    }

    public void Dispose()
    {
        if (!process.HasExited) Kill();
        process.Dispose();
    }

    private string ExitCode() => process.WaitForExit(Patience) ? process.ExitCode.ToString(System.Globalization.CultureInfo.InvariantCulture) : "none yet";

    private string Errors()
    {
        lock (errors) return errors.Length == 0 ? string.Empty : " Its errors: " + errors;
    }
}
