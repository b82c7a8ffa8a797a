using System.Numerics;
using Sizzle.Engine.Physics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Scenes;

namespace Sizzle.Content.Scenes.Level.Stations;

/// <summary>
/// The spice grain template: a small round sprite on a light ball body that reports its contacts,
/// tagged "Spice" so a spice target keeps it too. Its colour is set by whoever drops it.
/// </summary>
public static class SpiceGrain
{
    public const float Radius = 0.018f;
    public const float SpriteSize = 0.05f;

    private static readonly PhysicsMaterial Surface = new("Spice", 0.9f, 0.05f);

    public static Template Build()
    {
        var template = new Template("Spice");
        SceneObject root = template.Root;
        root.Tag = SpiceTarget.SpiceTag;
        SpriteRenderer sprite = root.AddBehaviour<SpriteRenderer>();
        sprite.Size = new Vector2(SpriteSize, SpriteSize);
        sprite.Shape = SpriteShape.Round;
        SphereCollider ball = root.AddBehaviour<SphereCollider>();
        ball.Radius = Radius;
        ball.Material = Surface;
        RigidBody body = root.AddBehaviour<RigidBody>();
        body.Mass = 0.002f;
        body.LinearDamping = 0.6f;
        body.AngularDamping = 2f;
        root.AddBehaviour<CollisionEvents>();
        return template;
    }
}
