using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Audio;

/// <summary>The audio state of one game instance: the listener's master volume and pause switch.</summary>
public sealed class AudioSystem : IDisposable
{
    private readonly GameInstance game;

    internal AudioSystem(GameInstance game) => this.game = game;

    public float MasterVolume { get; set; } = 1f;

    public bool Paused { get; set; }

    internal void Update(float realDelta)
    {
        _ = game;
        _ = realDelta;
    }

    public void Dispose()
    {
    }
}
