using Sizzle.Engine.Fluids;

namespace Sizzle.Content.Sandbox;

/// <summary>How the sauce sandbox draws its sauce.</summary>
public sealed record FluidLook
{
    /// <summary>Dark barbecue sauce from a brown bottle instead of ketchup.</summary>
    public bool Barbecue { get; init; }

    public FluidRendererOutput Output { get; init; }
}
