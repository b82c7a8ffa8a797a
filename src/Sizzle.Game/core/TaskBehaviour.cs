/// <summary>
/// A hidden behaviour in the active scene that runs routines for plain objects (timers, loops).
/// It is not kept across scene loads, so replacing the scenes ends those routines silently.
/// <para>One per game host (see <see cref="HostLocal{T}"/>); <see cref="instance"/> is the latest
/// made by any host and counts only for its own.</para>
/// </summary>
public sealed class TaskBehaviour : Behaviour
{
    private static TaskBehaviour? instance;

    private static readonly HostLocal<TaskBehaviour> Instances = new();

    /// <summary>The routine host of the game host running on this thread, created on demand.</summary>
    public static TaskBehaviour Instance
    {
        get
        {
            GameHost? host = Instances.Host;
            TaskBehaviour? known = instance;
            if (known.IsAliveIn(host)) return known;
            known = host is null ? null : Instances[host];
            if (known.IsAliveIn(host))
            {
                instance = known;
                return known;
            }
            Instantiate();
            return (host is null ? null : Instances[host]) ?? instance!;
        }
    }

    /// <summary>Creates a new routine host in the active scene and makes it current.</summary>
    public static void Instantiate()
    {
        var obj = new SceneObject(nameof(TaskBehaviour));
        TaskBehaviour made = obj.AddBehaviour<TaskBehaviour>();
        if (made.Host is { } host) Instances[host] = made;
        instance = made;
    }
}
