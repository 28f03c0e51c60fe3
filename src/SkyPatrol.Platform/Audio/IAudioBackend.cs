namespace SkyPatrol.Platform.Audio;

/// <summary>
/// Where sound is actually heard (the desktop program's sound device). The audio system calls
/// <see cref="Sync"/> once a frame on the main thread with every live voice; voices missing from the list
/// have ended or been stopped. Without a backend the playing state is kept all the same.
/// </summary>
public interface IAudioBackend : IDisposable
{
    void Sync(IReadOnlyList<AudioVoice> voices, float masterVolume, bool paused);
}
