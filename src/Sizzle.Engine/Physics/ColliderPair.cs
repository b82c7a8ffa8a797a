namespace Sizzle.Engine.Physics;

/// <summary>Two colliders in a fixed order (lower instance id first), the key of a contact or an overlap.</summary>
internal static class ColliderPair
{
    public static ulong Key(Collider a, Collider b, out Collider first, out Collider second)
    {
        if (a.InstanceId <= b.InstanceId)
        {
            first = a;
            second = b;
        }
        else
        {
            first = b;
            second = a;
        }
        return ((ulong)(uint)first.InstanceId << 32) | (uint)second.InstanceId;
    }
}
