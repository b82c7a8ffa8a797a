/*
 * Checks that a map from shape ids to colliders still finds the right owner for one of two shapes
 * after the other is removed, even when both ids fall on the same slot, as 7 and 4,103 do.
 */
using Sizzle.Engine.Physics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Physics;

public class ShapeOwnerMapTests
{
    [Theory]
    // two shape ids that share a slot of the table (4,096 apart) and two that do not
    [InlineData(7UL, 7UL + 4096UL)]
    [InlineData(7UL, 8UL)]
    public void Every_shape_keeps_its_owner_whichever_of_two_is_removed(ulong first, ulong second)
    {
        Collider a = new SceneObject("a").AddBehaviour<SphereCollider>();
        Collider b = new SceneObject("b").AddBehaviour<BoxCollider>();
        // Each order of removal gets a fresh map, since with a shared slot the entry stored first
        // and the one stored second must both be removable without losing the other.
        foreach (bool removeFirst in new[] { true, false })
        {
            var map = new ShapeOwnerMap();
            map.Set(first, a);
            map.Set(second, b);
            Assert.True(map.TryGetValue(first, out Collider? ownerOfFirst) && ReferenceEquals(ownerOfFirst, a), "first shape before removal");
            Assert.True(map.TryGetValue(second, out Collider? ownerOfSecond) && ReferenceEquals(ownerOfSecond, b), "second shape before removal");

            map.Remove(removeFirst ? first : second);
            ulong kept = removeFirst ? second : first;
            Assert.False(map.TryGetValue(removeFirst ? first : second, out _), "a removed shape has no owner");
            Assert.True(map.TryGetValue(kept, out Collider? owner) && ReferenceEquals(owner, removeFirst ? b : a), $"shape {kept} lost its owner");
            // The count has to drop from 2 to 1.
            Assert.Equal(1, map.Count);
        }
    }
}
