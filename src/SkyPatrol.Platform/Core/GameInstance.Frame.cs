using SkyPatrol.Platform.Loop;

namespace SkyPatrol.Platform.Core;

public sealed partial class GameInstance
{
    // Stages walking their lists right now (more than one only if a call runs a stage of its own):
    // lists are tidied only at zero, so no walk sees its entries move.
    private int stageDepth;

    // A scene was built at the end of the last frame: the time that took is not the game's.
    private bool builtAtFrameEnd;

    /// <summary>Sees (and may replace) each frame's input and frame time before the frame runs: a replay's recorder or player.</summary>
    public IFrameFeed? Feed { get; set; }

    /// <summary>True inside a frame until its physics steps begin (a component starting now still sees this frame's steps).</summary>
    public bool BeforePhysics { get; private set; }

    /// <summary>
    /// Runs one frame: 1. scene loads asked for in the last frame; 2. first-frame calls, then
    /// interface input; 3. the physics steps due (per step: per-step calls, the step, contacts and
    /// triggers); 4. per-frame calls; 5. routines and delayed calls; 6. after-frame calls;
    /// 7. drawing and the interface pass; 8. end-of-frame waits, then destroys; 9. a background load let
    /// through in this frame is built, its first-frame calls run (with those of what they create) and
    /// the physics takes in its bodies, behind the picture just drawn, and the renderer gets it ready
    /// to draw: its first frame then costs what any other does.
    /// </summary>
    /// <param name="realDeltaSeconds">Real time since the last frame; capped, then scaled.</param>
    public void Frame(float realDeltaSeconds)
    {
        // The frame after a load counts no more than the frame before it: the load's time is not play.
        var delta = builtAtFrameEnd ? Math.Min(realDeltaSeconds, Time.UnscaledDeltaTime) : realDeltaSeconds;
        if (Feed is { } feed)
        {
            delta = feed.BeforeFrame(this, delta);
        }

        Time.BeginFrame(delta);
        builtAtFrameEnd = false;
        BeforePhysics = true;
        Log.Frame = Time.FrameCount;

        Scenes.ApplyPending();
        Web.DeliverCompletions();
        RunStarts();
        Interface.ProcessInput();

        BeforePhysics = false;
        Time.InFixedStep = true;
        while (Time.Accumulator >= GameTime.FixedStep - 1e-7)
        {
            Time.Accumulator -= GameTime.FixedStep;
            RunPhase(fixedUpdates, BehaviourCallbacks.FixedUpdate);
            Physics.Step(GameTime.FixedStep);
            Physics.DispatchEvents();
        }

        Time.InFixedStep = false;

        RunPhase(updates, BehaviourCallbacks.Update);
        Routines.RunFrame();
        RunDelayedDestroys();
        RunPhase(lateUpdates, BehaviourCallbacks.LateUpdate);
        Audio.Update(Time.UnscaledDeltaTime);

        if (Renderer is not null)
        {
            Renderer.Render(this);
        }
        else
        {
            RunInterfacePass();
        }

        Routines.RunEndOfFrame();
        Input.EndFrame();
        ApplyDestroys();

        if (Scenes.ActivateAtFrameEnd())
        {
            builtAtFrameEnd = true;

            // What the first-frame calls create (the player's car, the traffic) starts here too, and the
            // physics takes in every body, as the first step of the next frame would before anything else.
            for (var pass = 0; pass < 4 && HasUnstarted(); pass++)
            {
                RunStarts();
            }

            Physics.ReadyRayGridForPlay();
            (Renderer as ISceneWarmup)?.Warm(this);
        }

        // No frame ends with one of its writes still off the disk.
        Store.WaitUntilSynced();
    }

    /// <summary>Calls every active component's interface pass; the renderer calls this while it draws.</summary>
    public void RunInterfacePass()
    {
        Interface.BeginPass();
        RunPhase(guis, BehaviourCallbacks.OnGui);
    }

    private bool HasUnstarted()
    {
        for (var i = 0; i < unstarted.Count; i++)
        {
            if (unstarted[i] is { Started: false, IsActiveAndEnabled: true })
            {
                return true;
            }
        }

        return false;
    }

    private void RunStarts()
    {
        if (stageDepth == 0)
        {
            unstarted.Tidy(dropStarted: true);
        }

        stageDepth++;
        try
        {
            // Components woken by a first-frame call join past the end and start in a later stage.
            var count = unstarted.Count;
            for (var i = 0; i < count; i++)
            {
                var b = unstarted[i];
                if (b is not null && !b.Started && b.IsActiveAndEnabled)
                {
                    CallStart(b);
                }
            }
        }
        finally
        {
            stageDepth--;
        }
    }

    private void CallStart(Behaviour b)
    {
        b.Started = true;
        if ((b.Callbacks & BehaviourCallbacks.Start) != 0)
        {
            SafeCall(b, static x => x.Start(), "Start");
        }
    }

    private void JoinStages(Behaviour b)
    {
        behaviourCount++;
        unstarted.Add(b);
        var callbacks = b.Callbacks;
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0)
        {
            fixedUpdates.Add(b);
        }

        if ((callbacks & BehaviourCallbacks.Update) != 0)
        {
            updates.Add(b);
        }

        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
        {
            lateUpdates.Add(b);
        }

        if ((callbacks & BehaviourCallbacks.OnGui) != 0)
        {
            guis.Add(b);
        }
    }

    private void LeaveStages(Behaviour b)
    {
        behaviourCount--;
        unstarted.Remove(b);
        var callbacks = b.Callbacks;
        if ((callbacks & BehaviourCallbacks.FixedUpdate) != 0)
        {
            fixedUpdates.Remove(b);
        }

        if ((callbacks & BehaviourCallbacks.Update) != 0)
        {
            updates.Remove(b);
        }

        if ((callbacks & BehaviourCallbacks.LateUpdate) != 0)
        {
            lateUpdates.Remove(b);
        }

        if ((callbacks & BehaviourCallbacks.OnGui) != 0)
        {
            guis.Remove(b);
        }
    }

    /// <summary>Cache lines of a component and of a transform that a stage's walk hints ahead.</summary>
    private const int BehaviourLines = 3;
    private const int TransformLines = 3;

    private void RunPhase(BehaviourList stage, BehaviourCallbacks phase)
    {
        if (stageDepth == 0)
        {
            stage.Tidy();
        }

        stageDepth++;
        try
        {
            // The entries there as the stage began: components woken by a call in it join past the end.
            var count = stage.Count;
            for (var i = 0; i < count; i++)
            {
                // The component four on, and the transform of the one two on (whose own lines were asked for two
                // turns ago, so reading it seldom waits), are on their way while this one runs: a city's traffic is
                // thousands of components, most of them quick, and one by one each would wait for memory.
                if (i + 4 < count)
                {
                    CacheAhead.Object(stage[i + 4], BehaviourLines);
                }

                if (i + 2 < count && stage[i + 2] is { } soon)
                {
                    CacheAhead.Object(soon.TransformOrNull, TransformLines);
                }

                var b = stage[i];
                if (b is null || !b.IsActiveAndEnabled)
                {
                    continue;
                }

                // A component created during this frame gets its first-frame call before anything else.
                if (!b.Started)
                {
                    CallStart(b);
                    if (!b.IsActiveAndEnabled)
                    {
                        continue;
                    }
                }

                try
                {
                    switch (phase)
                    {
                        case BehaviourCallbacks.FixedUpdate:
                            b.FixedUpdate();
                            break;
                        case BehaviourCallbacks.Update:
                            b.Update();
                            break;
                        case BehaviourCallbacks.LateUpdate:
                            b.LateUpdate();
                            break;
                        case BehaviourCallbacks.OnGui:
                            b.OnGUI();
                            break;
                    }
                }
                catch (Exception ex)
                {
                    Log.Error($"{phase} of {b} failed: {ex}");
                }
            }
        }
        finally
        {
            stageDepth--;
        }
    }

    private void RunDelayedDestroys()
    {
        if (delayedDestroys.Count == 0)
        {
            return;
        }

        var now = Time.TimeExact;
        for (var i = delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (now >= delayedDestroys[i].DueAt - 1e-9)
            {
                Destroy(delayedDestroys[i].Target);
                delayedDestroys.RemoveAt(i);
            }
        }
    }

    private void ApplyDestroys()
    {
        if (componentDestroyQueue.Count > 0)
        {
            foreach (var c in componentDestroyQueue)
            {
                if (!c.IsDestroyed)
                {
                    DestroyComponentState(c);
                    c.GameObject.RemoveComponent(c);
                }
            }

            componentDestroyQueue.Clear();
        }

        if (destroyQueue.Count == 0)
        {
            return;
        }

        // Destroys can queue more destroys (OnDestroy of a parent destroying a sibling): drain fully.
        for (var i = 0; i < destroyQueue.Count; i++)
        {
            DestroyNow(destroyQueue[i]);
        }

        destroyQueue.Clear();
    }

    /// <summary>Dispatches a contact or trigger call to the behaviours on an object (used by physics).</summary>
    internal void DispatchToObject(GameObject target, BehaviourCallbacks kind, Action<Behaviour> call, string what)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.Callbacks & kind) != 0 && b.IsActiveAndEnabled)
            {
                SafeCall(b, call, what);
            }
        }
    }

    /// <summary>
    /// Dispatches a contact or trigger call with an argument, without a closure: physics passes a
    /// static lambda and the collision or collider, so a call allocates nothing.
    /// </summary>
    internal void DispatchToObject<TArg>(GameObject target, BehaviourCallbacks kind, Action<Behaviour, TArg> call, TArg arg, string what)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy)
        {
            return;
        }

        var comps = target.Components;
        for (var i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Behaviour b && (b.Callbacks & kind) != 0 && b.IsActiveAndEnabled)
            {
                try
                {
                    call(b, arg);
                }
                catch (Exception ex)
                {
                    Log.Error($"{what} of {b} failed: {ex}");
                }
            }
        }
    }
}
