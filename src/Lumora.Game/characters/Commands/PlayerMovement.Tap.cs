using System.Numerics;
using Lumora.Game.Core.Bus;

namespace Lumora.Game.Characters.Commands;

public sealed partial class PlayerMovement
{
    /// <summary>
    /// The tap handler, subscribed to the input's clicks while taps may reach the game. The least
    /// stand-in until the tap handler lands: it only signals <see cref="GameActions.Tap"/> with the
    /// screen position; picking the object under the finger comes with the handler.
    /// </summary>
    public void OnClick(Vector3 screenPosition) => databus?.Signal(GameActions.Tap, new DataBox("Position", screenPosition));
}
