using System.Diagnostics;
using Lumora.Engine.Diagnostics;

namespace Lumora.Game.Services.Ads;

/// <summary>
/// Opens a link with the desktop's opener (xdg-open), passed as one argument and never through a
/// shell; only https and store links are handed over.
/// </summary>
public static class SystemLinkOpener
{
    public static void Open(string url)
    {
        if (!AdsSettings.IsOpenableLink(url))
        {
            Log.Warning("[Ads] A link that is neither https nor a store link was not opened.");
            return;
        }
        try
        {
            var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url);
            using var process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning("[Ads] The link could not be opened: " + e.Message);
        }
    }
}
