namespace Lumora.Game.Core.Levels;

/// <summary>
/// One wait for the level the level flow reports, for routines to poll: <see cref="Received"/>
/// turns true, with <see cref="Level"/> (none when the flow found no level file), at once when a
/// level is current, else when the next one is reported. Made by <see cref="LevelController.WaitForLevel"/>.
/// </summary>
public sealed class LevelWait
{
    private readonly LevelController controller;

    internal LevelWait(LevelController controller) => this.controller = controller;

    public bool Received { get; private set; }

    public Level? Level { get; private set; }

    internal void Receive()
    {
        Level = controller.loadedLevel;
        Received = true;
    }
}
