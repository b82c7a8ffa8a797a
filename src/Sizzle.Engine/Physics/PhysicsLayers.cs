namespace Sizzle.Engine.Physics;

/// <summary>
/// The project's named physics layers (32 slots). Layer names are project settings, the same for
/// every host, so the table is process-wide; defining a name again at the same index is harmless.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    public const int MeshCollider = 8;

    private static readonly string[] names = new string[Count];
    private static readonly object gate = new();

    static PhysicsLayers()
    {
        names[Default] = "Default";
        names[IgnoreRaycast] = "Ignore Raycast";
        names[MeshCollider] = "MeshCollider";
    }

    /// <summary>Names a layer. Returns false (and changes nothing) for an index outside 0..31, an empty name, or a name already used by another layer.</summary>
    public static bool Define(int layer, string name)
    {
        if ((uint)layer >= Count || string.IsNullOrWhiteSpace(name)) return false;
        lock (gate)
        {
            int existing = Array.IndexOf(names, name);
            if (existing >= 0 && existing != layer) return false;
            names[layer] = name;
            return true;
        }
    }

    /// <summary>The layer's name, or an empty string for an unnamed or invalid layer.</summary>
    public static string NameOf(int layer)
    {
        if ((uint)layer >= Count) return string.Empty;
        lock (gate) return names[layer] ?? string.Empty;
    }

    /// <summary>The index of a named layer, or −1.</summary>
    public static int IndexOf(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        lock (gate) return Array.IndexOf(names, name);
    }
}
