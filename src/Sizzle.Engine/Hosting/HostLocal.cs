using System.Runtime.CompilerServices;

namespace Sizzle.Engine.Hosting;

/// <summary>
/// A static slot with one value per host. Static accessors that have no object to ask — a single
/// instance found by type, the hidden routine host, a decision made once per run — keep their
/// value here, so hosts side by side (tests on parallel threads) never see each other's.
/// <see cref="Value"/> and <see cref="Host"/> refer to the host running on this thread (the one
/// whose frame, load or call is in progress, else the one made last on the thread); code that has
/// an object asks through that object's host with the indexer. A host's value goes with the host.
/// </summary>
public sealed class HostLocal<T> where T : class
{
    private sealed class Slot
    {
        public T? Value;
    }

    private readonly ConditionalWeakTable<GameHost, Slot> slots = new();

    /// <summary>The host running on this thread, whose slot <see cref="Value"/> is; none outside any host.</summary>
    public GameHost? Host => GameHost.RunningOnThisThread;

    /// <summary>The running host's value; empty when no host runs, and writes are then dropped.</summary>
    public T? Value
    {
        get => Host is { } host ? this[host] : null;
        set
        {
            if (Host is { } host) this[host] = value;
        }
    }

    /// <summary>The value of <paramref name="host"/>.</summary>
    public T? this[GameHost host]
    {
        get => slots.TryGetValue(host, out Slot? slot) ? slot.Value : null;
        set => slots.GetOrCreateValue(host).Value = value;
    }

    /// <summary>The running host's value, made by <paramref name="make"/> the first time; none when no host runs.</summary>
    public T? GetOrAdd(Func<GameHost, T> make)
    {
        if (Host is not { } host) return null;
        Slot slot = slots.GetOrCreateValue(host);
        return slot.Value ??= make(host);
    }
}
