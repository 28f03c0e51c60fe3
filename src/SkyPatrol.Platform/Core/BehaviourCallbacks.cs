/*
 * Works out by reflection which lifecycle methods a component type overrides and keeps the answer
 * per type as combined flags. The frame loop uses them to choose the stage lists a component
 * joins, and physics dispatch to pass over components without the call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace SkyPatrol.Platform.Core;

/// <summary>Which lifecycle methods a behaviour type overrides, so the loop calls only those.</summary>
[Flags]
internal enum BehaviourCallbacks
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    OnGui = 8,
    Contacts = 16,
    Triggers = 32,
    Start = 64,
}

internal static class BehaviourCallbacksCache
{
    /// <summary>
    /// Shared by all game instances in the process; two threads racing on a new type may both run
    /// Compute, but reach equal flags.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, BehaviourCallbacks> Cache = new();

    public static BehaviourCallbacks Get(Type type) => Cache.GetOrAdd(type, Compute);

    private static BehaviourCallbacks Compute(Type type)
    {
        var result = BehaviourCallbacks.None;
        if (Overrides(type, nameof(Behaviour.FixedUpdate)))
        {
            result |= BehaviourCallbacks.FixedUpdate;
        }

        if (Overrides(type, nameof(Behaviour.Update)))
        {
            result |= BehaviourCallbacks.Update;
        }

        if (Overrides(type, nameof(Behaviour.LateUpdate)))
        {
            result |= BehaviourCallbacks.LateUpdate;
        }

        if (Overrides(type, nameof(Behaviour.OnGUI)))
        {
            result |= BehaviourCallbacks.OnGui;
        }

        // Either method sets the shared flag, so a type overriding only OnCollisionEnter is still
        // called for exits, through the inherited method.
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter)) || Overrides(type, nameof(Behaviour.OnCollisionExit)))
        {
            result |= BehaviourCallbacks.Contacts;
        }

        if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerExit)))
        {
            result |= BehaviourCallbacks.Triggers;
        }

        if (Overrides(type, nameof(Behaviour.Start)))
        {
            result |= BehaviourCallbacks.Start;
        }

        // Overriding Update and OnTriggerExit gives 2 | 32 = 34.
        return result;
    }

    private static bool Overrides(Type type, string name)
    {
        // Stops before Behaviour, whose own declarations would make every type match; an override
        // in an intermediate base class still counts.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            // Matches by name alone, so two overloads declared in one class make GetMethod throw
            // AmbiguousMatchException.
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            if (m is not null)
            {
                return true;
            }
        }

        return false;
    }
}

internal static class BehaviourCallbacksExtensions
{
    public static BehaviourCallbacks For(Type type) => BehaviourCallbacksCache.Get(type);
}
