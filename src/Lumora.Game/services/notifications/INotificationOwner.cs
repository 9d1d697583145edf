using Lumora.Engine.Hosting;
using Lumora.Engine.Scenes;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Services.Notifications;

/// <summary>What the notification scheduler reads from the component that carries its editor settings.</summary>
internal interface INotificationOwner
{
    SceneObject? Menu { get; }

    List<string> HeaderKeys { get; }

    List<string> DescriptionsKeys { get; }

    int RequiredHour { get; }

    TimeSpan RepeatInterval { get; }

    Application? App { get; }

    /// <summary>The bus the delivery signal goes out on; null until the owner has one.</summary>
    IDataBus? Bus { get; }
}
