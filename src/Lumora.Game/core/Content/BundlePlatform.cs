namespace Lumora.Game.Core.Content;

/// <summary>The platforms bundles can be built for.</summary>
public enum BundlePlatform
{
    Other,
    WindowsPlayer,
    OSXPlayer,
    LinuxPlayer,
    Android,
    IPhonePlayer,
    TvOS,
    WebGLPlayer,
}
