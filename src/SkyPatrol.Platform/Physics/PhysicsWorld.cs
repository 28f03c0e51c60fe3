using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Physics;

/// <summary>The physics of one game instance. Stepped by the frame loop at a fixed 1/100 s.</summary>
public sealed class PhysicsWorld : IDisposable
{
    private readonly GameInstance game;

    internal PhysicsWorld(GameInstance game) => this.game = game;

    public int StepCount { get; private set; }

    internal void Step(float dt)
    {
        _ = game;
        _ = dt;
        StepCount++;
    }

    internal void DispatchEvents()
    {
    }

    public void Dispose()
    {
    }
}
