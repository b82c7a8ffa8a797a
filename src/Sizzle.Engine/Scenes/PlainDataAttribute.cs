namespace Sizzle.Engine.Scenes;

/// <summary>
/// Marks a class of plain data held by behaviours (settings, a controller's state): instantiation
/// gives every copy its own instance, copied field by field. Unmarked classes (meshes,
/// materials, templates) are shared between the original and its copies.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class PlainDataAttribute : Attribute
{
}
