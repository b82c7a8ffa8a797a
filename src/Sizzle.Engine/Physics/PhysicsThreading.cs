namespace Sizzle.Engine.Physics;

/// <summary>How the rigid-body world uses worker threads inside a step.</summary>
public enum PhysicsThreading
{
    /// <summary>Worker threads once enough bodies are awake for them to pay off; one thread below that.</summary>
    Automatic,

    /// <summary>Always one thread: the same inputs give the same results, step for step.</summary>
    SingleThreaded,

    /// <summary>Always worker threads.</summary>
    Multithreaded,
}
