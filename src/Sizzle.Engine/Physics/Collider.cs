using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Physics;

/// <summary>Base of the shapes that take part in collisions and triggers.</summary>
public abstract class Collider : Behaviour
{
}
