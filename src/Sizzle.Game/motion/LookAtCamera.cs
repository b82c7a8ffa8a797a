using Sizzle.Engine.Rendering;

/// <summary>Turns its object after every frame's updates so that it faces a camera (the main one unless set).</summary>
public class LookAtCamera : Behaviour
{
    public Camera? target;

    protected override void Awake()
    {
        if (target is null) target = MainCamera;
    }

    protected override void LateUpdate()
    {
        if (target is null || !target.IsAlive()) return;
        Transform.LookAt(target.Transform.Position, MathX.Up);
    }
}
