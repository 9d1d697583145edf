/*
 * Checks the thread limit for the software renderer: how its value is chosen, and that Limit puts
 * it where native code can read it.
 */
using System.Runtime.InteropServices;

namespace Lumora.Desktop.Tests;

public partial class SoftwareRendererThreadsTests
{
    /// <summary>
    /// Without a value of the user's, the processor count is held between 1 and 4. A null result
    /// means that there is nothing to set.
    /// </summary>
    [Theory]
    [InlineData(null, 15, "4")]
    [InlineData(null, 4, "4")]
    [InlineData(null, 2, "2")]
    [InlineData(null, 1, "1")]
    [InlineData(null, 0, "1")]
    [InlineData("8", 15, null)]
    [InlineData("", 15, null)]
    public void TheThreadsAreBoundedByTheProcessorsAndTheUsersOwnValueIsKept(string? userValue, int processors, string? expected)
    {
        Assert.Equal(expected, SoftwareRendererThreads.ValueFor(userValue, processors));
    }

    [Fact]
    public void TheLimitIsWhatTheCLibraryReadsAsOpenGLDoes()
    {
        if (!OperatingSystem.IsLinux()) return;
        // Read before Limit runs, because afterwards the user's value and a newly set one look
        // alike.
        var before = Environment.GetEnvironmentVariable(SoftwareRendererThreads.Variable);

        SoftwareRendererThreads.Limit();

        var expected = before ?? SoftwareRendererThreads.ValueFor(null, Environment.ProcessorCount);
        // On Linux, .NET keeps its own copy of the environment, and setting a variable there does
        // not reach getenv. Hence both sides are read.
        Assert.Equal(expected, Marshal.PtrToStringUTF8(GetEnv(SoftwareRendererThreads.Variable)));
        Assert.Equal(expected, Environment.GetEnvironmentVariable(SoftwareRendererThreads.Variable));
    }

    /// <summary>
    /// Returns the bare pointer because the C library owns the string and it must not be freed
    /// here.
    /// </summary>
    [LibraryImport("libc", EntryPoint = "getenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GetEnv(string name);
}
