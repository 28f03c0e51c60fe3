using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Interface;

/// <summary>The interface layer of one game instance: routes pointer and key input to buttons, collects immediate drawing.</summary>
public sealed class InterfaceSystem
{
    private readonly GameInstance game;

    internal InterfaceSystem(GameInstance game) => this.game = game;

    internal void ProcessInput()
    {
        _ = game;
    }

    internal void BeginPass()
    {
    }
}
