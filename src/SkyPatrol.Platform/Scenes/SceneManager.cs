using SkyPatrol.Platform.Core;

namespace SkyPatrol.Platform.Scenes;

/// <summary>
/// Scenes are built by functions registered under their names. Loading replaces the loaded scene
/// at the start of the next frame; objects kept with DontDestroyOnLoad stay.
/// </summary>
public sealed class SceneManager
{
    private readonly GameInstance game;
    private readonly Dictionary<string, SceneEntry> registry = new(StringComparer.Ordinal);
    private string? pendingName;
    private SceneLoad? background;
    private int loads;

    internal SceneManager(GameInstance game)
    {
        this.game = game;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        Active = new Scene("Untitled");
    }

    /// <summary>The scene new objects join.</summary>
    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    /// <summary>Raised after a scene has been built and its objects created.</summary>
    public event Action<Scene>? Loaded;

    /// <summary>
    /// Registers a scene. <paramref name="backgroundFrames"/> is how many frames a background load takes
    /// before reaching 0.9. A scene is built in the frame it takes over, so those frames have nothing
    /// behind them: one unless a loader shows their progress (the level's counts with its loading screen).
    /// </summary>
    public void Register(string name, Action<GameInstance> build, int backgroundFrames = 1) =>
        registry[name] = new SceneEntry(build, backgroundFrames);

    public bool Exists(string name) => registry.ContainsKey(name);

    public IEnumerable<string> Names => registry.Keys;

    /// <summary>Replaces the loaded scene at the start of the next frame. Unknown names are logged and ignored.</summary>
    public void Load(string name)
    {
        if (!registry.ContainsKey(name))
        {
            game.Log.Error($"Scene '{name}' is not in the build.");
            return;
        }

        pendingName = name;
    }

    /// <summary>Starts loading a scene in the background; null (logged) for an unknown name.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        if (!registry.TryGetValue(name, out var entry))
        {
            game.Log.Error($"Scene '{name}' is not in the build.");
            return null;
        }

        background = new SceneLoad(name, entry.BackgroundFrames);
        return background;
    }

    /// <summary>Builds a scene now, replacing the loaded one (tests and the program's first scene).</summary>
    public void LoadNow(string name)
    {
        if (!registry.TryGetValue(name, out var entry))
        {
            throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        }

        Swap(name, entry);
    }

    internal void ApplyPending()
    {
        if (background is { } load)
        {
            if (load.FramesDone < load.FramesNeeded)
            {
                load.FramesDone++;
                load.Progress = 0.9f * load.FramesDone / load.FramesNeeded;
            }
            else if (load.AllowSceneActivation)
            {
                background = null;
                Swap(load.SceneName, registry[load.SceneName]);
                load.Progress = 1f;
                load.IsDone = true;
                pendingName = null;
                return;
            }
        }

        if (pendingName is { } name)
        {
            pendingName = null;
            background = null;
            Swap(name, registry[name]);
        }
    }

    /// <summary>
    /// A background load let through during this frame is built now, at the frame's end, while the
    /// picture on screen is still the one the loading scene just drew; the new scene then plays from the
    /// start of the next frame as it would have. True when a scene was built.
    /// </summary>
    internal bool ActivateAtFrameEnd()
    {
        if (background is not { } load || load.FramesDone < load.FramesNeeded || !load.AllowSceneActivation)
        {
            return false;
        }

        background = null;
        Swap(load.SceneName, registry[load.SceneName]);
        load.Progress = 1f;
        load.IsDone = true;
        pendingName = null;
        return true;
    }

    private void Swap(string name, SceneEntry entry)
    {
        var old = Active;
        foreach (var o in game.AllObjects.ToArray())
        {
            if (o.Scene == old && o.Transform.Parent is null && !o.IsDestroyed)
            {
                game.DestroyNow(o);
            }
        }

        Active = new Scene(name) { LoadIndex = ++loads };
        using (game.Build())
        {
            entry.Build(game);
        }

        game.Log.Info($"Scene {name} loaded.");
        Loaded?.Invoke(Active);
    }

    private sealed record SceneEntry(Action<GameInstance> Build, int BackgroundFrames);
}
