/*
 * Reflection finds whether a type overrides Update, LateUpdate or Start, and the cached answer
 * spares later registrations the lookup.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Morvane.Engine;

/// <summary>Which per-frame callbacks a behaviour type overrides, found once per type.</summary>
internal static class BehaviourTraits
{
    private static readonly ConcurrentDictionary<Type, (bool update, bool lateUpdate, bool start)> Cache = new();

    public static bool HasUpdate(Type type) => Of(type).update;

    public static bool HasLateUpdate(Type type) => Of(type).lateUpdate;

    public static bool HasStart(Type type) => Of(type).start;

    private static (bool update, bool lateUpdate, bool start) Of(Type type) =>
        Cache.GetOrAdd(type, t => (Overrides(t, "Update"), Overrides(t, "LateUpdate"), Overrides(t, "Start")));

    private static bool Overrides(Type type, string method)
    {
        var found = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Behaviour's own, so a method that merely hides it does not
        // count; the last test rejects types that just inherit the empty one.
        return found != null && found.GetBaseDefinition().DeclaringType == typeof(Behaviour) && found.DeclaringType != typeof(Behaviour);
    }
}
