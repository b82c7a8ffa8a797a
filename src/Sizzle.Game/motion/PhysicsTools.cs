/// <summary>Closed-form projectile motion without drag, in single precision.</summary>
public static class PhysicsTools
{
    private const float DegreesToRadians = 0.017453292f;

    /// <summary>The sine of the launch angle measured from the world right axis (0 for no direction).</summary>
    private static float LaunchSine(Vector3 direction)
    {
        Vector3 d = MathX.Unit(direction);
        float theta = d == Vector3.Zero ? 0f : MathX.Angle(MathX.Right, d);
        return MathF.Sin(theta * DegreesToRadians);
    }

    /// <summary>The greatest height reached above the launch point.</summary>
    public static float ProjectileGetMaxHeight(float initialVelocity, Vector3 direction, float gravity)
    {
        float s = LaunchSine(direction);
        float g = MathF.Abs(gravity);
        return initialVelocity * initialVelocity * (s * s) / (g + g);
    }

    /// <summary>The time until the projectile is back at its launch height.</summary>
    public static float ProjectileAirTime(float initialVelocity, Vector3 direction, float gravity)
    {
        float s = LaunchSine(direction);
        float g = MathF.Abs(gravity);
        return (initialVelocity + initialVelocity) * s / g;
    }

    /// <summary>The time until the projectile reaches a level <paramref name="height"/> below the launch point.</summary>
    public static float ProjectileAirTime(float initialVelocity, Vector3 direction, float gravity, float height)
    {
        float s = LaunchSine(direction);
        float g = MathF.Abs(gravity);
        float vs = s * initialVelocity;
        return (vs + MathF.Sqrt((g + g) * height + vs * vs)) / g;
    }
}
