/*
 * Looks up a type's table in a shared cache, building it by reflection on first request. The
 * constructor walks from the type up to Behaviour and wraps each eligible method through one of
 * two generic binders, chosen by return type. Callers then fetch a delegate by exact name and pass
 * it the instance to act on.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Stardrift.Host.Scenes;

/// <summary>
/// Parameterless methods of a behaviour type, bound once to delegates so that timed calls and calls by name
/// never use reflection while the game runs.
/// </summary>
internal sealed class MethodTable
{
    private static readonly ConcurrentDictionary<Type, MethodTable> Cache = new();
    private static readonly MethodInfo BindAction = typeof(MethodTable).GetMethod(nameof(BindCall), BindingFlags.NonPublic | BindingFlags.Static)!;
    private static readonly MethodInfo BindRoutine = typeof(MethodTable).GetMethod(nameof(BindSequence), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly Dictionary<string, Action<Behaviour>> _methods = new(StringComparer.Ordinal);

    /// <summary>
    /// Threads racing on a new type may each build a table, but one is stored and returned to all.
    /// </summary>
    public static MethodTable For(Type type) => Cache.GetOrAdd(type, t => new MethodTable(t));

    private MethodTable(Type type)
    {
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            // DeclaredOnly at each level also reaches private methods of base types, which a
            // single query on the derived type would omit.
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // The most derived eligible method claims the name, since the walk starts there; a
                // derived int Fire() is skipped, so a base void Fire() is still bound.
                if (m.GetParameters().Length != 0 || m.ContainsGenericParameters || _methods.ContainsKey(m.Name)) continue;
                if (m.ReturnType != typeof(void) && m.ReturnType != typeof(IEnumerator<Time.Wait>)) continue;
                var binder = m.ReturnType == typeof(void) ? BindAction : BindRoutine;
                _methods[m.Name] = (Action<Behaviour>)binder.MakeGenericMethod(t).Invoke(null, [m])!;
            }
        }
    }

    public bool TryGet(string name, out Action<Behaviour> action) => _methods.TryGetValue(name, out action!);

    private static Action<Behaviour> BindCall<T>(MethodInfo method) where T : Behaviour
    {
        var call = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), method);
        return b => call((T)b);
    }

    /// <summary>A method returning a timed sequence is started as one when called by name.</summary>
    private static Action<Behaviour> BindSequence<T>(MethodInfo method) where T : Behaviour
    {
        var make = (Func<T, IEnumerator<Time.Wait>>)Delegate.CreateDelegate(typeof(Func<T, IEnumerator<Time.Wait>>), method);
        // Each call makes a fresh sequence, so repeated calls do not share one enumerator's
        // progress.
        return b => b.StartSequence(make((T)b));
    }
}
