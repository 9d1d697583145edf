using Lumora.Engine.Hosting;
using LanguageTable = Lumora.Game.Presentation.Localization.Localization;
using Lumora.Game.Presentation.Localization;

namespace Lumora.Game.Tests.Presentation.Localization;

/// <summary>A headless application whose localizer reads the given tables instead of the built-in ones; restores them when disposed.</summary>
internal sealed class LocalizerFixture : IDisposable
{
    private readonly Func<IReadOnlyList<LanguageTable>> previous = Localizer.Resources;

    public LocalizerFixture(params LanguageTable[] tables)
    {
        Localizer.Resources = () => tables;
        Host = new HeadlessHost(new ApplicationOptions { SystemLanguage = "Russian" });
    }

    public HeadlessHost Host { get; }

    public static LanguageTable Table(string language, string text) => new(language, text);

    public void Dispose()
    {
        Host.Dispose();
        Localizer.Resources = previous;
    }
}
