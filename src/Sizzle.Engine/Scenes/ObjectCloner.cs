/*
 * Copies a tree in two passes. CopyTree first builds the new objects and shallow behaviour copies,
 * recording each original and its copy in a map; FixReferences then uses the finished map to reset
 * or redirect the fields of each copied behaviour. Only after that does Instantiate place the copy
 * in a scene and activate it, so hooks meet corrected fields. The reflected field lists are cached
 * per type in static dictionaries. CounterpartIn later finds the copy of a given behaviour by its
 * position in the list.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Sizzle.Engine.Hosting;

namespace Sizzle.Engine.Scenes;

/// <summary>
/// Deep copies of object trees. Every object, transform and behaviour of the tree is copied with
/// its field values; references that point inside the copied tree are redirected to the copies,
/// references outside it (meshes, materials, other objects) are shared, arrays, lists and
/// dictionaries and [PlainData] objects are copied, event subscriptions and fields marked <see cref="RuntimeStateAttribute"/> start empty.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, ClonedField[]> fieldCache = new();

    /// <summary>A field a copy must touch: reset to <paramref name="Default"/>, or have its references redirected.</summary>
    private readonly record struct ClonedField(FieldInfo Field, bool Reset, object? Default);

    /// <summary>
    /// Position and rotation go together: a position without a rotation throws, and worldPose under
    /// a parent needs both. Under a parent with neither flag set, the copy keeps the original's
    /// local pose and the position argument is not read.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool keepWorldPose, bool worldPose = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot instantiate the destroyed object {original.Name}.", nameof(original));

        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var behaviours = new List<Behaviour>();
        SceneObject copy = CopyTree(original, map, behaviours);
        // Waits until the whole tree is mapped, because a behaviour on the root may refer to a
        // child that is copied after it.
        foreach (Behaviour b in behaviours) FixReferences(b, map);

        // A copy goes beside its parent; with none, to the active scene of the original's host,
        // or, for a template (which has no host), of the host running on this thread.
        Scene? scene = parent?.SceneObject.Scene ?? original.Host?.Scenes.ActiveScene ?? GameHost.SceneForNewObjects;

        if (parent is not null && scene is not null)
        {
            // Set the local pose first: attaching to a live parent runs the creation hooks.
            if (worldPose || keepWorldPose)
            {
                Vector3 p = worldPose ? position!.Value : original.Transform.Position;
                Quaternion r = worldPose ? rotation!.Value : original.Transform.Rotation;
                // Turns the world pose into one relative to the parent, chosen so that
                // parent.Rotation times the local rotation gives r again. With an unrotated,
                // unscaled parent at (10, 0, 0), a world position of (12, 0, 0) becomes (2, 0, 0).
                copy.Transform.SetLocalPositionAndRotation(parent.InverseTransformPoint(p), Quaternion.Inverse(parent.Rotation) * r);
            }
            Attach(copy, scene, parent);
        }
        else if (scene is not null)
        {
            Attach(copy, scene, null);
            // CopyTree copied the local pose, which for a root original is already its world pose.
            // Only an original that sits under a parent needs its world pose written to the copy,
            // which is now a root.
            if (position.HasValue) copy.Transform.SetPositionAndRotation(position.Value, rotation!.Value);
            else if (original.Transform.Parent is not null) copy.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }
        else if (position.HasValue)
        {
            copy.Transform.SetPositionAndRotation(position.Value, rotation!.Value);
        }

        // A scene still being built is not loaded yet, so nothing is activated here; SceneManager
        // activates the trees of its roots once the builder returns. A copy without a scene gets
        // no hooks.
        if (copy.Scene is { IsLoaded: true } s) s.Manager.Lifecycle.ActivateTree(copy);
        return copy;
    }

    private static void Attach(SceneObject copy, Scene scene, Transform? parent)
    {
        if (parent is null)
        {
            // The copied objects were created without a scene, so each descendant needs it set as
            // well. AddRoot would set it on the root alone and, in a loaded scene, start
            // activation too early; AddRootRaw only adds to the list.
            SetScene(copy, scene);
            scene.AddRootRaw(copy);
        }
        else
        {
            copy.Transform.SetParent(parent, false);
        }
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        for (int i = 0; i < o.Transform.ChildCount; i++) SetScene(o.Transform.GetChild(i).SceneObject, s);
    }

    private static SceneObject CopyTree(SceneObject src, Dictionary<EngineObject, EngineObject> map, List<Behaviour> behaviours)
    {
        // The explicit null matters: the constructor that takes only a name would add each copied
        // object, children included, to the current scene as a root.
        var dst = new SceneObject(src.Name, null) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSelfRaw(src.ActiveSelf);
        dst.Transform.SetLocalPositionAndRotation(src.Transform.LocalPosition, src.Transform.LocalRotation);
        dst.Transform.LocalScale = src.Transform.LocalScale;
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (Behaviour b in src.Behaviours)
        {
            // Destroyed behaviours get no copy and no map entry, so the copy's list can be shorter
            // than the original's. CounterpartIn counts by the same rule, and the two must stay in
            // step.
            if (b.IsDestroyed) continue;
            Behaviour c = b.CloneShallow();
            dst.AddClonedBehaviour(c);
            map[b] = c;
            behaviours.Add(c);
        }
        for (int i = 0; i < src.Transform.ChildCount; i++)
        {
            SceneObject child = CopyTree(src.Transform.GetChild(i).SceneObject, map, behaviours);
            child.Transform.SetParent(dst.Transform, false);
        }
        return dst;
    }

    // Reflection over the attributes happens once per type, not once per field of every copy.
    private static ClonedField[] FieldsOf(Type type) => fieldCache.GetOrAdd(type, static t =>
    {
        var fields = new List<ClonedField>();
        // GetFields does not return the private fields of base classes, so each level is read on
        // its own with DeclaredOnly. The walk stops before Behaviour, whose own fields are left
        // alone here.
        for (Type? k = t; k is not null && k != typeof(Behaviour); k = k.BaseType)
        {
            foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Run-time state is reset whatever its type; other value fields are already copied.
                if (f.GetCustomAttribute<RuntimeStateAttribute>() is not null)
                {
                    // The default is that of the field's type, not of its initialiser: a field
                    // declared as int n = 5 starts at 0 in the copy.
                    fields.Add(new ClonedField(f, true, f.FieldType.IsValueType ? Activator.CreateInstance(f.FieldType) : null));
                    continue;
                }
                if (f.FieldType.IsValueType || f.FieldType == typeof(string)) continue;
                fields.Add(new ClonedField(f, false, null));
            }
        }
        return fields.ToArray();
    });

    /// <summary>
    /// Takes the copy, not the original. After the shallow clone its fields still hold the
    /// original's references, and they are replaced here in place.
    /// </summary>
    private static void FixReferences(Behaviour b, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (ClonedField c in FieldsOf(b.GetType()))
        {
            FieldInfo f = c.Field;
            if (c.Reset)
            {
                f.SetValue(b, c.Default);
                continue;
            }
            object? value = f.GetValue(b);
            if (value is null) continue;
            object? fixedValue = Redirect(value, f.FieldType, map);
            if (!ReferenceEquals(fixedValue, value)) f.SetValue(b, fixedValue);
        }
    }

    /// <summary>
    /// Picks the replacement by the run-time type of the value. Returning the same reference tells
    /// the caller to leave the field as it is, which is how outside objects stay shared.
    /// </summary>
    private static object? Redirect(object value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case Delegate:
                // A copied delegate would still call the original's subscribers, so the field is
                // cleared.
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out EngineObject? c) ? c : eo;
            case Array array:
            {
                var copy = (Array)array.Clone();
                Type? element = array.GetType().GetElementType();
                // Value types and strings cannot be engine objects, so the cloned array is already
                // complete for them. Otherwise mapped elements are swapped: { child, outsideMesh }
                // becomes { childCopy, outsideMesh }.
                if (element is not null && !element.IsValueType && element != typeof(string))
                {
                    for (int i = 0; i < copy.Length; i++)
                    {
                        object? item = copy.GetValue(i);
                        if (item is EngineObject e && map.TryGetValue(e, out EngineObject? ce)) copy.SetValue(ce, i);
                    }
                }
                return copy;
            }
            // Matches List<T> itself only. Other list classes, those derived from it included, go
            // on to the later cases.
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (object? item in list)
                {
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out EngineObject? ce) ? ce : item);
                }
                return copy;
            }
            case IDictionary dict when value.GetType().IsGenericType:
            {
                // Needs a public parameterless constructor, which Dictionary has. Values are
                // redirected, while keys are reused as they are.
                var copy = (IDictionary)Activator.CreateInstance(value.GetType())!;
                foreach (DictionaryEntry e in dict)
                {
                    copy[e.Key] = e.Value is EngineObject eo && map.TryGetValue(eo, out EngineObject? ce) ? ce : e.Value;
                }
                return copy;
            }
            default:
                if (IsPlainData(value.GetType())) return ClonePlainData(value, map);
                return value;
        }
    }

    // Plain data classes marked [PlainData] (settings, controllers' state) belong to the object
    // that holds them, so every copy gets its own; anything else (meshes, materials) is shared.
    private static bool IsPlainData(Type t)
        => t.IsClass && t.IsDefined(typeof(PlainDataAttribute), false);

    /// <summary>
    /// MemberwiseClone is protected, hence the reflection. It copies the fields without running a
    /// constructor, so plain data classes need no parameterless one.
    /// </summary>
    private static readonly System.Reflection.MethodInfo memberwiseClone =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Separate from fieldCache because the rules differ: this walk goes up to object instead of
    /// Behaviour and does not look at RuntimeStateAttribute.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> dataFieldCache = new();

    /// <summary>
    /// Starts from a shallow clone and passes its reference fields back through Redirect, so nested
    /// plain data, lists and arrays are copied in turn. Each call makes a new copy: one instance
    /// held by two fields becomes two.
    /// </summary>
    private static object ClonePlainData(object value, Dictionary<EngineObject, EngineObject> map)
    {
        object copy = memberwiseClone.Invoke(value, null)!;
        FieldInfo[] fields = dataFieldCache.GetOrAdd(value.GetType(), static t =>
        {
            var list = new List<FieldInfo>();
            for (Type? k = t; k is not null && k != typeof(object); k = k.BaseType)
            {
                foreach (FieldInfo f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (!f.FieldType.IsValueType && f.FieldType != typeof(string)) list.Add(f);
                }
            }
            return list.ToArray();
        });
        foreach (FieldInfo f in fields)
        {
            object? v = f.GetValue(copy);
            if (v is null || ReferenceEquals(v, value)) continue;
            object? r = Redirect(v, f.FieldType, map);
            if (!ReferenceEquals(r, v)) f.SetValue(copy, r);
        }
        return copy;
    }

    /// <summary>
    /// The copyRoot must be the copy of the very object that holds the original, as children are
    /// not searched. Neither behaviour list may have changed since the copy was made, or the index
    /// points elsewhere.
    /// </summary>
    public static T CounterpartIn<T>(T original, SceneObject copyRoot) where T : Behaviour
    {
        // The copy's behaviours are in the same order as the original's.
        SceneObject src = original.SceneObject;
        // Counts the surviving behaviours ahead of the original. With A, a destroyed B and C, the
        // copy holds A and C; looking for C counts A, skips B and gives index 1.
        int index = 0;
        foreach (Behaviour b in src.Behaviours)
        {
            if (ReferenceEquals(b, original)) break;
            if (!b.IsDestroyed) index++;
        }
        return (T)copyRoot.Behaviours[index];
    }
}
