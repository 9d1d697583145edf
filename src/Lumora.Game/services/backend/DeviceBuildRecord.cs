namespace Lumora.Game.Services.Backend;

/// <summary>The operating system's build record; a field the platform lacks is null.</summary>
public sealed record DeviceBuildRecord(string? Manufacturer, string? Brand, string? Product, string? Model, string? Serial, long Time, string? Board);
