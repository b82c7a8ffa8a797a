using System.Numerics;
using Sizzle.Engine.Diagnostics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Sandbox;

/// <summary>
/// Bends the sausage's bone chain as if its ends drooped and the middle rose and fell, so the
/// skinning shows. Stands in for sub-bodies hanging under gravity until the sandbox has physics.
/// </summary>
public sealed class SausageSag : Behaviour
{
    private Vector3[] rest = Array.Empty<Vector3>();

    public float Amplitude = 0.12f;
    public float Speed = 1.6f;

    protected override void Start()
    {
        rest = new Vector3[Transform.ChildCount];
        for (int i = 0; i < rest.Length; i++) rest[i] = Transform.GetChild(i).LocalPosition;
    }

    protected override void Update()
    {
        float t = Game.Clock.Time;
        int n = rest.Length;
        for (int i = 0; i < n; i++)
        {
            float u = n == 1 ? 0f : i / (float)(n - 1) * 2f - 1f;
            // Ends droop in a parabola; the whole chain also curls a little sideways.
            float sag = -Amplitude * u * u * (0.75f + 0.25f * MathF.Sin(t * Speed));
            float curl = 0.15f * MathF.Sin(t * Speed * 0.7f) * (1f - u * u);
            Transform bone = Transform.GetChild(i);
            bone.LocalPosition = rest[i] + new Vector3(0, sag, curl);
            float slope = -2f * Amplitude * u;
            bone.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Atan(slope) * -1f);
            // Shown in the debug view: each bone's local up.
            DebugDraw.Ray(bone.Position, bone.Up * 0.4f, Color.Cyan);
        }
    }
}
