namespace Sizzle.Engine.Animation;

/// <summary>
/// Leaves a state for another when a boolean parameter has a value, or (with no parameter) when
/// the state has played to its end.
/// </summary>
internal sealed record AnimationTransition(AnimationState To, string? Parameter, bool Value);
