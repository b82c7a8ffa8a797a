using Sizzle.Engine.Physics;

/// <summary>Switches an object between solid, simulated physics and a passive state (trigger, kinematic).</summary>
public class SleepPhysics : Behaviour
{
    public Collider? collider;
    public RigidBody? body;

    public void Sleep(bool sleep)
    {
        collider!.IsTrigger = sleep;
        body!.IsKinematic = sleep;
    }
}
