using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Lumora.Game.Core.Diagnostics;
using LibraryDebug = Lumora.Game.Core.Library.General.CustomDebug;

namespace Lumora.Game.Tests.Core.Diagnostics;

/// <summary>The trace wrappers cost nothing while their output is off: no call, no text built.</summary>
public class CustomDebugTests
{
    private sealed class Counted
    {
        public int Built { get; private set; }

        public override string ToString()
        {
            Built++;
            return "counted";
        }
    }

    public static TheoryData<string> Calls => new()
    {
        "Log", "LogColour", "LogWarning", "LogError", "LibraryLog", "LibraryLogWarning", "LibraryLogError", "LibraryLogFormat",
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void ATraceDoesNotBuildItsText(string call)
    {
        var counted = new Counted();

        switch (call)
        {
            case "Log": CustomDebug.Log("[Test] " + counted); break;
            case "LogColour": CustomDebug.Log("[Test] " + counted, Lumora.Engine.Rendering.Color.Red); break;
            case "LogWarning": CustomDebug.LogWarning("[Test] " + counted); break;
            case "LogError": CustomDebug.LogError("[Test] " + counted); break;
            case "LibraryLog": LibraryDebug.Log("[Test] " + counted); break;
            case "LibraryLogWarning": LibraryDebug.LogWarning("[Test] " + counted, counted); break;
            case "LibraryLogError": LibraryDebug.LogError("[Test] " + counted); break;
            case "LibraryLogFormat": LibraryDebug.LogFormat("{0}", "[Test] " + counted); break;
        }

        Assert.Equal(0, counted.Built);
    }

    // The game's own assembly is compiled with the same symbols: none of its methods calls a
    // trace operation, so the text its callers would build is never built either.
    [Fact]
    public void TheGameCompilesEveryTraceCallOut()
    {
        var traces = typeof(CustomDebug).GetMethods(BindingFlags.Public | BindingFlags.Static)
            .Concat(typeof(LibraryDebug).GetMethods(BindingFlags.Public | BindingFlags.Static))
            .Where(m => m.Name.StartsWith("Log", StringComparison.Ordinal))
            .ToList();
        Assert.True(traces.Count >= 12, "the trace operations were not found");

        var calls = CallsTo(typeof(CustomDebug).Assembly, traces.Select(m => m.MetadataToken).ToHashSet());

        Assert.True(calls.Count == 0, "trace calls left in: " + string.Join(", ", calls));
    }

    // The scan finds a call that is there, or the test above would pass on a broken scan.
    [Fact]
    public void TheScanFindsACallThatIsThere()
    {
        var touched = typeof(CustomDebugTests).GetMethod(nameof(Touch), BindingFlags.NonPublic | BindingFlags.Static)!;

        var calls = CallsTo(typeof(CustomDebugTests).Assembly, [touched.MetadataToken]);

        Assert.Contains(nameof(CallTouch), calls);
    }

    private static int touches;

    private static void Touch() => touches++;

    private static void CallTouch() => Touch();

    // Every call or callvirt in the assembly's method bodies whose token is one of the given
    // method definitions, by the calling method's name.
    private static List<string> CallsTo(Assembly assembly, HashSet<int> tokens)
    {
        using var stream = File.OpenRead(assembly.Location);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var found = new List<string>();
        foreach (var handle in metadata.MethodDefinitions)
        {
            var method = metadata.GetMethodDefinition(handle);
            if (method.RelativeVirtualAddress == 0) continue;
            var il = pe.GetMethodBody(method.RelativeVirtualAddress).GetILBytes()!;
            for (var i = 0; i + 4 < il.Length; i++)
            {
                if (il[i] is not (0x28 or 0x6F)) continue;
                if (tokens.Contains(BitConverter.ToInt32(il, i + 1))) found.Add(metadata.GetString(method.Name));
            }
        }
        return found;
    }
}
