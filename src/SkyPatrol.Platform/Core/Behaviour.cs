using System.Collections;
using SkyPatrol.Platform.Loop;
using SkyPatrol.Platform.Physics;

namespace SkyPatrol.Platform.Core;

/// <summary>
/// A component with a lifecycle. The game instance calls, per frame and in this order: first-frame
/// (<see cref="Start"/>), per physics step (<see cref="FixedUpdate"/>, then contacts and triggers),
/// per frame (<see cref="Update"/>), routines and delayed calls, after the frame (<see cref="LateUpdate"/>)
/// and the interface pass (<see cref="OnGUI"/>). <see cref="Awake"/> runs when the component first
/// becomes active, <see cref="OnEnable"/>/<see cref="OnDisable"/> when it becomes active-and-enabled or stops being so.
/// A call that throws is logged and the frame goes on.
/// </summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    /// <summary>Whether OnEnable has run and OnDisable has not since.</summary>
    internal bool EnabledCalled { get; set; }

    internal int Order { get; set; }

    internal BehaviourCallbacks Callbacks { get; private set; }

    /// <summary>Disabled components get no per-frame, per-step or after-frame calls.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (Awoken && !IsDestroyed)
            {
                Game.RefreshEnabled(this);
            }
        }
    }

    // The kept copy answers for an active object; the object itself for the rest (and a detached component throws as before).
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && (HierarchyActive || GameObject.ActiveInHierarchy);

    internal override void OnAttached() => Callbacks = BehaviourCallbacksExtensions.For(GetType());

    protected internal virtual void Awake()
    {
    }

    protected internal virtual void OnEnable()
    {
    }

    protected internal virtual void Start()
    {
    }

    protected internal virtual void FixedUpdate()
    {
    }

    protected internal virtual void Update()
    {
    }

    protected internal virtual void LateUpdate()
    {
    }

    protected internal virtual void OnGUI()
    {
    }

    protected internal virtual void OnDisable()
    {
    }

    protected internal virtual void OnDestroy()
    {
    }

    /// <summary>A contact with another collider began (called on the objects of both bodies).</summary>
    protected internal virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected internal virtual void OnCollisionExit(Collision collision)
    {
    }

    /// <summary>This object's collider or body entered a trigger volume, or a collider entered this trigger.</summary>
    protected internal virtual void OnTriggerEnter(Collider other)
    {
    }

    protected internal virtual void OnTriggerExit(Collider other)
    {
    }

    /// <summary>
    /// Starts a resumable routine: runs it at once up to its first wait. It ends when it finishes,
    /// is stopped, or this component is destroyed or its object deactivated.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Game.Routines.Start(this, routine, null);

    /// <summary>Starts a routine under a name (use nameof) so it can be stopped by that name.</summary>
    public Routine StartRoutine(string name, IEnumerator routine) => Game.Routines.Start(this, routine, name);

    /// <summary>Stops every routine of this component started under the name.</summary>
    public void StopRoutine(string name) => Game.Routines.Stop(this, name);

    public void StopRoutine(Routine routine) => Game.Routines.Stop(routine);

    public void StopAllRoutines() => Game.Routines.StopAll(this);

    /// <summary>Calls the method after <paramref name="delay"/> seconds of scaled time; it can be cancelled by the method's name.</summary>
    public void Invoke(Action method, float delay) => Game.Routines.Invoke(this, method, delay, -1f);

    /// <summary>Calls the method after <paramref name="delay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(Action method, float delay, float rate) => Game.Routines.Invoke(this, method, delay, rate);

    public void CancelInvoke(string methodName) => Game.Routines.CancelInvoke(this, methodName);

    public void CancelInvoke() => Game.Routines.CancelInvoke(this, null);

    public bool IsInvoking(string methodName) => Game.Routines.IsInvoking(this, methodName);

    public bool IsRoutineRunning(string name) => Game.Routines.IsRunning(this, name);
}
