using System.Diagnostics;
using System.Text;

namespace Lumora.Engine.Tests;

/// <summary>The test-support program run as a child process, for the tests a kill or a second process is the point of.</summary>
internal sealed class ChildProcess : IDisposable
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

    public static ChildProcess Start(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Lumora.TestSupport.dll"));
        foreach (var arg in args) start.ArgumentList.Add(arg);
        return new ChildProcess(Process.Start(start)!);
    }

    /// <summary>The child's next line of output; fails the test when the child ends or hangs first.</summary>
    public string ReadLine()
    {
        var line = process.StandardOutput.ReadLineAsync();
        if (!line.Wait(Patience)) Assert.Fail("The child printed nothing for a minute." + Errors());
        return line.Result ?? throw new Xunit.Sdk.XunitException("The child ended (exit " + ExitCode() + ")." + Errors());
    }

    /// <summary>Ends the child at once, as kill -9 does (no handler of its own runs).</summary>
    public void Kill()
    {
        process.Kill();
        if (!process.WaitForExit(Patience)) Assert.Fail("The killed child did not end.");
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
