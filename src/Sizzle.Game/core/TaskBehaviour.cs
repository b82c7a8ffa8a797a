/// <summary>
/// A hidden behaviour in the active scene that runs routines for plain objects (timers, loops).
/// It is not kept across scene loads, so replacing the scenes ends those routines silently.
/// </summary>
public sealed class TaskBehaviour : Behaviour
{
    private static TaskBehaviour? instance;

    /// <summary>The current host, created on demand.</summary>
    public static TaskBehaviour Instance
    {
        get
        {
            if (!instance.IsAlive()) Instantiate();
            return instance!;
        }
    }

    /// <summary>Creates a new host in the active scene and makes it current.</summary>
    public static void Instantiate()
    {
        var obj = new SceneObject(nameof(TaskBehaviour));
        instance = obj.AddBehaviour<TaskBehaviour>();
    }
}
