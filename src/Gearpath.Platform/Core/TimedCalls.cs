/*
 * Keeps a list of calls to parameterless component methods, found by reflection, with the game
 * time at which each is due. Schedule adds entries, Cancel and IsPending look them up by owner and
 * method name, and RunDue invokes those whose time has come. Invoked methods may schedule or
 * cancel calls themselves, so RunDue searches the list afresh after each call instead of
 * enumerating it.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Gearpath.Platform.Core;

/// <summary>Calls of a component's method by name, once or repeating, on game time.</summary>
public sealed class TimedCalls
{
    /// <summary>
    /// Shared by all instances. A failed lookup is stored as null, so a wrong name is searched for
    /// once per type but still warned about on each Schedule.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Methods = new();
    private readonly Engine _engine;
    private readonly List<Entry> _entries = [];
    private long _sequence;

    internal TimedCalls(Engine engine) => _engine = engine;

    internal void Schedule(Component owner, string methodName, float delay, float? repeatRate)
    {
        var method = Methods.GetOrAdd((owner.GetType(), methodName), static key => FindMethod(key.Item1, key.Item2));
        if (method is null)
        {
            _engine.Log.Warning($"Invoke: '{owner.GetType().Name}' on '{owner.GameObject.Name}' has no method '{methodName}' without parameters.");
            return;
        }
        // A negative, NaN or infinite delay counts as zero: -1 asked for at time 5 is due at 5.
        var due = _engine.Time.Time + Math.Max(0f, float.IsFinite(delay) ? delay : 0f);
        _entries.Add(new Entry(owner, method, due, repeatRate, _sequence++));
    }

    internal void Cancel(Component owner, string? methodName) =>
        _entries.RemoveAll(e => ReferenceEquals(e.Owner, owner) && (methodName is null || e.Method.Name == methodName));

    internal bool IsPending(Component owner, string methodName) =>
        _entries.Exists(e => ReferenceEquals(e.Owner, owner) && e.Method.Name == methodName);

    /// <summary>Runs every call that has come due, earliest first; a repeating call that fell far behind runs once per frame.</summary>
    internal void RunDue()
    {
        var now = _engine.Time.Time;
        var count = _entries.Count;
        while (true)
        {
            var index = -1;
            // Calls added meanwhile are appended behind the counted ones, while Cancel may shrink
            // the list below count; the minimum keeps the index in range.
            for (var i = 0; i < Math.Min(count, _entries.Count); i++)
            {
                var entry = _entries[i];
                if (entry.Due <= now && (index < 0 || IsEarlier(entry, _entries[index])))
                {
                    index = i;
                }
            }
            if (index < 0)
            {
                break;
            }
            var due = _entries[index];
            _entries.RemoveAt(index);
            // With three entries, taking one out leaves count at 2, and its repetition goes to
            // index 2, outside this search.
            count--;
            if (!due.Owner.IsAlive)
            {
                continue;
            }
            if (due.RepeatRate is { } rate)
            {
                // Due 1.0 with rate 0.5 gives 1.5 when now is 1.2. When now is 3.2 it gives about
                // 3.200001, so the missed calls are not made up one by one.
                var next = Math.Max(due.Due + rate, now + 1e-6f);
                // Queued before the method runs, so that the method can cancel its own repetition.
                _entries.Add(due with { Due = next, Sequence = _sequence++ });
            }
            Invoke(due);
        }
        _entries.RemoveAll(static e => !e.Owner.IsAlive);
    }

    private void Invoke(Entry entry)
    {
        try
        {
            entry.Method.Invoke(entry.Owner, null);
        }
        catch (TargetInvocationException exception) when (exception.InnerException is not null)
        {
            // Reflection wraps what the method threw; the inner exception is the one worth
            // logging.
            _engine.Log.Exception(exception.InnerException, $"{entry.Owner.GetType().Name}.{entry.Method.Name} on '{entry.Owner.GameObject.Name}'");
        }
    }

    private static bool IsEarlier(Entry a, Entry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    private static MethodInfo? FindMethod(Type type, string name)
    {
        // Goes up type by type because reflection on a derived type does not return private
        // methods of its base types. The most derived match wins.
        for (var t = type; t is not null; t = t.BaseType)
        {
            var method = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (method is not null)
            {
                return method;
            }
        }
        return null;
    }

    private readonly record struct Entry(Component Owner, MethodInfo Method, float Due, float? RepeatRate, long Sequence);
}
