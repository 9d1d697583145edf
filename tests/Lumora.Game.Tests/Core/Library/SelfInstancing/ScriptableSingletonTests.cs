/*
 * Tests how a ScriptableSingleton gets its one instance: it asks ResourceLoader for a resource
 * named after the type, keeps one that fits, and otherwise makes a default. AnswerWith puts in a
 * loader that notes each name in asked, so the tests can count lookups. Loader and instance are
 * static, so LibraryState resets both around each test. The last two tests go through the content
 * loader and the default loader instead.
 */
using Lumora.Engine.Diagnostics;
using Lumora.Game.Core.Library.SelfInstancing;
using Lumora.Game.Core.Library.Versioning;

namespace Lumora.Game.Tests.Core.Library.SelfInstancing;

public class ScriptableSingletonTests : LibraryState
{
    private readonly List<string> asked = new();

    private void AnswerWith(Func<string, object?> answer) =>
        ScriptableSingleton.ResourceLoader = (name, _) =>
        {
            asked.Add(name);
            return answer(name);
        };

    [Fact]
    public void WithoutAnAssetTheSameDefaultIsAnsweredAndLoadedOnce()
    {
        AnswerWith(_ => null);

        var first = ProbeAsset.Instance;
        var second = ProbeAsset.Instance;

        Assert.Same(first, second);
        Assert.Equal(3, first.level);
        // Two reads cost one lookup, because the default made after the first is kept as the
        // instance.
        Assert.Equal(new[] { "ProbeAsset" }, asked);
        Assert.Equal("ProbeAsset", ProbeAsset.FileName);
    }

    [Fact]
    public void DoesInstanceExistAskedFirstCreatesNothing()
    {
        AnswerWith(_ => null);

        Assert.False(ProbeAsset.DoesInstanceExist);
        Assert.False(ProbeAsset.DoesInstanceExist);
        // A negative answer is not remembered, so each check asks again. Instance then makes the
        // third lookup, and nothing after it needs another.
        Assert.Equal(2, asked.Count);

        var made = ProbeAsset.Instance;
        Assert.True(ProbeAsset.DoesInstanceExist);
        Assert.Same(made, ProbeAsset.Instance);
        Assert.Equal(3, asked.Count);
    }

    [Fact]
    public void AFoundAssetIsKept()
    {
        var asset = new ProbeAsset { level = 7 };
        AnswerWith(name => name == "ProbeAsset" ? asset : null);

        Assert.True(ProbeAsset.DoesInstanceExist);
        Assert.Same(asset, ProbeAsset.Instance);
        // The check keeps the asset it finds, so Instance does not ask a second time.
        Assert.Single(asked);
    }

    [Fact]
    public void AResourceOfAnotherTypeOrAFailingLoaderGivesTheDefaultWithALogLine()
    {
        AnswerWith(_ => new VersionHandlerSettings());
        using (var log = new LogCapture())
        {
            Assert.Equal(3, ProbeAsset.Instance.level);
            Assert.Single(log.Messages(LogLevel.Warning), m => m.Contains("'ProbeAsset' is a VersionHandlerSettings", StringComparison.Ordinal));
        }

        // Without this reset the default from the first half would be answered again, and the
        // throwing loader would not be asked.
        ScriptableSingleton<ProbeAsset>.ResetInstance();
        AnswerWith(_ => throw new IOException("disk gone"));
        using (var log = new LogCapture())
        {
            Assert.Equal(3, ProbeAsset.Instance.level);
            Assert.Single(log.Messages(LogLevel.Error), m => m.Contains("disk gone", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void TheContentLoaderReadsTheDocumentNamedAfterTheTypeAndLogsABrokenOne()
    {
        using var content = new TempContent(("ProbeAsset", """{ "type": "ProbeAsset", "fields": { "level": 12 } }"""));
        var loader = ScriptableSingleton.LoaderFor(content.Database);

        Assert.Equal(12, Assert.IsType<ProbeAsset>(loader("ProbeAsset", typeof(ProbeAsset))).level);
        using var log = new LogCapture();
        Assert.Null(loader("Missing", typeof(ProbeAsset)));
        // A name that steps up a folder gives the same silent null as a missing document; neither
        // is logged.
        Assert.Null(loader("../ProbeAsset", typeof(ProbeAsset)));
        Assert.Empty(log.Lines);

        // This document exists, but its text value does not fit the int field, so the loader
        // answers null and logs one error.
        content.Write("Broken", """{ "type": "ProbeAsset", "fields": { "level": "high" } }""");
        Assert.Null(loader("Broken", typeof(ProbeAsset)));
        Assert.Single(log.Messages(LogLevel.Error));
    }

    [Fact]
    public void TheDefaultLoaderFindsNothingForATypeWithoutADocument()
    {
        using var log = new LogCapture();

        // LibraryState left ResourceLoader null, so the default loader is used. The 3 is the
        // field's initial value, and finding no document is not worth a log line.
        Assert.Equal(3, ProbeAsset.Instance.level);
        Assert.Empty(log.Lines);
    }
}
