namespace Sizzle.Engine.Hosting;

/// <summary>Steps a simulation inside the frame's physics stage, after the physics-step hooks.</summary>
public interface IPhysicsStepper
{
    /// <summary>Advances by one fixed step of <paramref name="dt"/> scaled seconds and raises its callbacks.</summary>
    void Step(float dt);
}

/// <summary>Advances animations (tweens) once per frame, after the routines.</summary>
public interface IFrameAnimator
{
    void Update(float deltaTime, float unscaledDeltaTime);
}
