namespace Sizzle.Engine.Scenes;

/// <summary>
/// Marks a behaviour field that holds run-time state (a native handle, a cache, a counter):
/// copies made by instantiation start with the field's default value instead of the original's.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeStateAttribute : Attribute
{
}
