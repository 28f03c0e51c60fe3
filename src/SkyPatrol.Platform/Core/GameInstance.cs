using System.Numerics;
using SkyPatrol.Platform.Audio;
using SkyPatrol.Platform.Device;
using SkyPatrol.Platform.Input;
using SkyPatrol.Platform.Interface;
using SkyPatrol.Platform.Log;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Net;
using SkyPatrol.Platform.Physics;
using SkyPatrol.Platform.Scenes;
using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Platform.Core;

/// <summary>
/// One running game: its objects, scenes, clocks, routines, physics, interface, input, audio and
/// saved state. Everything engine-side hangs off an instance, never off statics, so tests can run
/// several side by side. Main thread only unless a member says otherwise.
/// </summary>
public sealed partial class GameInstance : IDisposable
{
    private readonly List<GameObject> objects = [];
    // Each stage's components in the order they woke, and those not started yet: a stage touches
    // only the components that have its call, and the first-frame pass only new ones.
    private readonly BehaviourList fixedUpdates = new();
    private readonly BehaviourList updates = new();
    private readonly BehaviourList lateUpdates = new();
    private readonly BehaviourList guis = new();
    private readonly BehaviourList unstarted = new();
    private readonly List<Behaviour> pendingAwake = [];
    private readonly List<GameObject> destroyQueue = [];
    private readonly List<Component> componentDestroyQueue = [];
    private readonly List<(GameObject Target, double DueAt)> delayedDestroys = [];
    private int behaviourCount;
    private int buildDepth;
    private int nextOrder;

    public GameInstance(GameOptions? options = null)
    {
        Options = options ?? new GameOptions();
        Log = Options.Log ?? new GameLog();
        Time = new GameTime();
        Routines = new RoutineScheduler(this);
        Templates = new TemplateRegistry();
        Scenes = new SceneManager(this);
        Store = Options.Store ?? SavedState.InMemory(Log);

        // A write in play (a checkpoint's coin, the wings) returns at its commit; its sync runs beside
        // the rest of the frame, and the frame waits for it at its end.
        Store.SyncInBackground();
        Input = new InputState();
        Audio = new AudioSystem(this);
        Physics = new PhysicsWorld(this);
        Interface = new InterfaceSystem(this);
        Device = Options.Device ?? new DeviceServices(Log, null, new RecordingLinkLauncher());
        Web = new WebClient(this, Options.Web);
        Random = Options.RandomSeed is { } seed ? new Random(seed) : new Random();
    }

    public GameOptions Options { get; }

    public GameLog Log { get; }

    public GameTime Time { get; }

    public RoutineScheduler Routines { get; }

    public TemplateRegistry Templates { get; }

    public SceneManager Scenes { get; }

    /// <summary>The saved state (integers and texts under text keys).</summary>
    public SavedState Store { get; set; }

    public InputState Input { get; }

    public AudioSystem Audio { get; }

    public PhysicsWorld Physics { get; }

    public InterfaceSystem Interface { get; }

    public DeviceServices Device { get; set; }

    public WebClient Web { get; }

    /// <summary>Set by the desktop program; the headless host leaves it null and draws nothing.</summary>
    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The game's random numbers (sky choice, traffic); tests give it a seed through the options.</summary>
    public Random Random { get; set; }

    /// <summary>Free-form services the game registers for its components (settings, SDK stand-ins).</summary>
    public ServiceRegistry Services { get; } = new();

    /// <summary>Every live object, in creation order (including inactive ones).</summary>
    public IReadOnlyList<GameObject> AllObjects => objects;

    /// <summary>Components with a lifecycle that have woken and not been destroyed.</summary>
    public int BehaviourCount => behaviourCount;

    /// <summary>True while quitting was requested (the desktop program closes its window).</summary>
    public bool QuitRequested => Device.QuitRequested;

    public void Quit() => Device.Quit();

    // ----- creating objects -----

    /// <summary>Creates an empty active object in the loaded scene.</summary>
    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name) { Scene = parent?.GameObject.Scene ?? Scenes.Active };
        objects.Add(obj);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, worldPositionStays: false);
        }

        return obj;
    }

    /// <summary>
    /// Opens a build scope: creation calls of components added inside it run when the outermost
    /// scope closes, once the whole tree exists (as when an editor-authored object loads).
    /// </summary>
    public BuildScope Build() => new(this);

    internal void EnterBuild() => buildDepth++;

    internal void ExitBuild()
    {
        if (--buildDepth > 0)
        {
            return;
        }

        // Awake calls may add components of their own; those join the list as it runs.
        for (var i = 0; i < pendingAwake.Count; i++)
        {
            TryAwake(pendingAwake[i]);
        }

        pendingAwake.Clear();
    }

    /// <summary>Creates an instance of a template named "NAME(Clone)", or null (logged) when no template has the name.</summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var template = Templates.Load(templateName);
        if (template is null)
        {
            Log.Warning($"No object template named {templateName}.");
            return null;
        }

        return Instantiate(template, position, rotation, parent);
    }

    public GameObject Instantiate(ObjectTemplate template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (Build())
        {
            var root = template.Build(this);
            root.Name = template.Name + "(Clone)";
            if (parent is not null)
            {
                root.Transform.SetParent(parent, worldPositionStays: false);
            }

            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
            return root;
        }
    }

    /// <summary>Creates an instance at the template's own position and rotation.</summary>
    public GameObject Instantiate(ObjectTemplate template)
    {
        ArgumentNullException.ThrowIfNull(template);
        using (Build())
        {
            var root = template.Build(this);
            root.Name = template.Name + "(Clone)";
            return root;
        }
    }

    /// <summary>Creates an instance of a named template at its own pose, or null (logged) when there is none.</summary>
    public GameObject? Instantiate(string templateName)
    {
        var template = Templates.Load(templateName);
        if (template is null)
        {
            Log.Warning($"No object template named {templateName}.");
            return null;
        }

        return Instantiate(template);
    }

    // ----- finding -----

    /// <summary>The first active object with the name (or a "parent/child" path), or null.</summary>
    public GameObject? Find(string name)
    {
        if (name.Contains('/'))
        {
            var slash = name.IndexOf('/');
            var root = Find(name[..slash]);
            var t = root?.Transform.Find(name[(slash + 1)..]);
            return t is not null && t.GameObject.ActiveInHierarchy ? t.GameObject : null;
        }

        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && !o.MarkedForDestroy && o.Name == name)
            {
                return o;
            }
        }

        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if (o.ActiveInHierarchy && !o.MarkedForDestroy && o.CompareTag(tag))
            {
                return o;
            }
        }

        return null;
    }

    public List<GameObject> FindObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in objects)
        {
            if (o.ActiveInHierarchy && !o.MarkedForDestroy && o.CompareTag(tag))
            {
                list.Add(o);
            }
        }

        return list;
    }

    /// <summary>The first component of the type on an active object, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var o = objects[i];
            if ((includeInactive || o.ActiveInHierarchy) && !o.MarkedForDestroy)
            {
                var c = o.GetComponent<T>();
                if (c is not null)
                {
                    return c;
                }
            }
        }

        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with every component of the type, for a caller that looks often and keeps its list.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        foreach (var o in objects)
        {
            if ((includeInactive || o.ActiveInHierarchy) && !o.MarkedForDestroy)
            {
                o.GetComponents(into);
            }
        }
    }

    // ----- destroying -----

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public void Destroy(GameObject? target)
    {
        if (target is null || target.IsDestroyed || target.MarkedForDestroy)
        {
            return;
        }

        target.MarkedForDestroy = true;
        destroyQueue.Add(target);
    }

    /// <summary>Destroys the object after <paramref name="delay"/> seconds of scaled time.</summary>
    public void Destroy(GameObject? target, float delay)
    {
        if (target is null)
        {
            return;
        }

        if (delay <= 0f)
        {
            Destroy(target);
            return;
        }

        delayedDestroys.Add((target, Time.TimeExact + delay));
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        componentDestroyQueue.Add(component);
    }

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform.Root.GameObject;
        root.Transform.SetParent(null);
        SetSceneRecursive(root, Scenes.Persistent);
    }

    internal void SetSceneRecursive(GameObject obj, Scene scene)
    {
        obj.Scene = scene;
        for (var i = 0; i < obj.Transform.ChildCount; i++)
        {
            SetSceneRecursive(obj.Transform.GetChild(i).GameObject, scene);
        }
    }

    /// <summary>Destroys at once, without waiting for the end of the frame (scene unloads, disposal).</summary>
    internal void DestroyNow(GameObject target)
    {
        if (target.IsDestroyed)
        {
            return;
        }

        // Children first go inactive with their parent, then everything is torn down.
        if (target.ActiveInHierarchy)
        {
            target.SetActive(false);
        }

        TearDown(target);
        target.Transform.DetachFromParentForDestroy();
    }

    private void TearDown(GameObject target)
    {
        for (var i = target.Transform.ChildCount - 1; i >= 0; i--)
        {
            TearDown(target.Transform.GetChild(i).GameObject);
        }

        foreach (var c in target.Components)
        {
            DestroyComponentState(c);
        }

        target.IsDestroyed = true;
        target.Scene = null;
        objects.Remove(target);
    }

    private void DestroyComponentState(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                SafeCall(b, static x => x.OnDisable(), "OnDisable");
            }

            if (b.Awoken)
            {
                SafeCall(b, static x => x.OnDestroy(), "OnDestroy");
            }

            Routines.StopAll(b);
            Routines.CancelAllOf(b);
            if (b.Awoken)
            {
                LeaveStages(b);
            }
        }

        c.IsDestroyed = true;
        c.OnDetached();
    }

    // ----- lifecycle plumbing -----

    internal void OnComponentAdded(Component component)
    {
        if (component is not Behaviour b)
        {
            return;
        }

        if (buildDepth > 0)
        {
            pendingAwake.Add(b);
        }
        else
        {
            TryAwake(b);
        }
    }

    private void TryAwake(Behaviour b)
    {
        if (b.Awoken || b.IsDestroyed || !b.GameObject.ActiveInHierarchy)
        {
            return;
        }

        b.Awoken = true;
        b.Order = nextOrder++;
        JoinStages(b);
        SafeCall(b, static x => x.Awake(), "Awake");
        if (b.IsActiveAndEnabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            SafeCall(b, static x => x.OnEnable(), "OnEnable");
        }
    }

    internal void OnObjectActiveChanged(GameObject obj, bool active)
    {
        var comps = obj.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Behaviour b || b.IsDestroyed)
            {
                continue;
            }

            if (active)
            {
                if (!b.Awoken)
                {
                    if (buildDepth > 0)
                    {
                        if (!pendingAwake.Contains(b))
                        {
                            pendingAwake.Add(b);
                        }
                    }
                    else
                    {
                        TryAwake(b);
                    }
                }
                else if (b.Enabled && !b.EnabledCalled)
                {
                    b.EnabledCalled = true;
                    SafeCall(b, static x => x.OnEnable(), "OnEnable");
                }
            }
            else
            {
                Routines.StopAllOf(obj);
                if (b.EnabledCalled)
                {
                    b.EnabledCalled = false;
                    SafeCall(b, static x => x.OnDisable(), "OnDisable");
                }
            }
        }
    }

    internal void OnParentChanged(GameObject obj)
    {
        var parent = obj.Transform.Parent;
        if (parent is not null && parent.GameObject.Scene is { } scene && obj.Scene != scene)
        {
            SetSceneRecursive(obj, scene);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (b.IsActiveAndEnabled && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            SafeCall(b, static x => x.OnEnable(), "OnEnable");
        }
        else if (!b.IsActiveAndEnabled && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            SafeCall(b, static x => x.OnDisable(), "OnDisable");
        }
    }

    /// <summary>Runs one lifecycle call; an exception is logged with the component and the frame goes on.</summary>
    internal void SafeCall(Behaviour b, Action<Behaviour> call, string what)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Log.Error($"{what} of {b} failed: {ex}");
        }
    }

    public void Dispose()
    {
        for (var i = objects.Count - 1; i >= 0; i--)
        {
            if (i < objects.Count && objects[i].Transform.Parent is null)
            {
                DestroyNow(objects[i]);
            }
        }

        Physics.Dispose();
        Audio.Dispose();
        Web.Dispose();
        Store.Dispose();
    }
}

/// <summary>Closes a build scope: creation calls run for everything built inside it.</summary>
public readonly struct BuildScope : IDisposable
{
    private readonly GameInstance game;

    internal BuildScope(GameInstance game)
    {
        this.game = game;
        game.EnterBuild();
    }

    public void Dispose() => game.ExitBuild();
}

/// <summary>Draws a frame of the game (the desktop renderer); it calls back <see cref="GameInstance.RunInterfacePass"/>.</summary>
public interface IFrameRenderer
{
    void Render(GameInstance game);
}

/// <summary>
/// A renderer that gets a scene built at the end of a frame ready to draw before its first frame:
/// meshes uploaded, programs compiled and run once, without showing anything.
/// </summary>
public interface ISceneWarmup
{
    void Warm(GameInstance game);
}
