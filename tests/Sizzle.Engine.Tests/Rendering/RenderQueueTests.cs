/*
 * Builds small scenes around a camera at z = -10 looking along +Z, sorts the host's renderers into
 * a RenderQueue, and checks what lands in each list and which counters rise. Scene callbacks fill
 * captured locals, so the camera and renderers can be used only after TestHosts.Built has
 * returned. Most tests go through the Collect helper, which gives no light direction; the shadow
 * tests call the queue directly with one, which lets it drop casters whose shadow cannot reach the
 * view. Expected numbers follow from the positions chosen here, so moving the camera or a box
 * changes them.
 */
using System.Numerics;
using Sizzle.Engine.Hosting;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>
/// What a frame's passes draw, sorted from the host's renderers without a window: every visible
/// mesh once in its pass with its triangles, shadow casters whether seen or not, nothing of what
/// the camera cannot see.
/// </summary>
public sealed class RenderQueueTests
{
    /// <summary>
    /// A box has 6 faces of 2 triangles each.
    /// </summary>
    private const int BoxTriangles = 12;

    /// <summary>
    /// The rotation is left untouched, so depth along the view is simply z + 10: a box at z = 2
    /// lies 12 away, and anything below z = -10 is behind. The tests' positions rely on this.
    /// </summary>
    private static Camera Eye(Scene s)
    {
        SceneObject o = s.CreateObject("Camera");
        o.Transform.Position = new Vector3(0, 0, -10);
        var cam = o.AddBehaviour<Camera>();
        cam.FieldOfView = 60f;
        return cam;
    }

    /// <summary>
    /// Adds a unit box centred on the given point. Callers may rescale it through the returned
    /// renderer, which is also the identity the assertions compare.
    /// </summary>
    private static MeshRenderer Box(Scene s, Vector3 at, Material m, bool casts = true)
    {
        SceneObject o = s.CreateObject("Box");
        o.Transform.Position = at;
        o.AddBehaviour<MeshFilter>().SharedMesh = MeshBuilders.Box(Vector3.One);
        var r = o.AddBehaviour<MeshRenderer>();
        r.SharedMaterial = m;
        r.CastShadows = casts;
        return r;
    }

    /// <summary>
    /// Uses a fresh queue for each call, so nothing carries over. Without a light direction,
    /// casters outside the view stay in the shadow list.
    /// </summary>
    private static RenderQueue Collect(GameHost host, Camera cam)
    {
        var q = new RenderQueue();
        q.Collect(host.Renderers, cam.Transform.Position, cam.Transform.Forward, cam.ViewProjectionMatrix, cam.NearClipPlane);
        return q;
    }

    public static TheoryData<int, int, int, int> Scenes => new()
    {
        // seen, seen without a shadow, out of view (behind, far aside), transparent
        { 0, 0, 0, 0 },
        { 1, 0, 0, 0 },
        { 25, 0, 0, 0 },
        { 10, 4, 0, 0 },
        { 6, 0, 5, 0 },
        { 5, 2, 3, 4 },
    };

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_seen_mesh_is_drawn_once_with_its_triangles_and_every_caster_once_in_the_shadow_map(int seen, int seenNoShadow, int outOfView, int transparent)
    {
        var opaque = new Material("Opaque");
        var glass = new Material("Glass") { Transparent = true };
        Camera? cam = null;
        using var host = TestHosts.Built(s =>
        {
            cam = Eye(s);
            // Fills a 5 by 5 grid row by row: i = 0 gives (-2, -2), i = 7 gives (0, -1) and i = 24
            // gives (2, 2). Beyond 25 the rows would climb on and leave the view.
            for (int i = 0; i < seen; i++) Box(s, new Vector3(i % 5 - 2, i / 5 - 2, 2), opaque);
            for (int i = 0; i < seenNoShadow; i++) Box(s, new Vector3(i - 1, 3, 4), opaque, casts: false);
            // Even indices go behind the camera and odd ones 200 or more units aside, so both ways
            // of being out of view are covered.
            for (int i = 0; i < outOfView; i++) Box(s, i % 2 == 0 ? new Vector3(i, 0, -20) : new Vector3(200 + i, 0, 0), opaque);
            // Created near to far, at depths 10, 12, 14 and 16, so the queue has to reverse them
            // to pass the order check below.
            for (int i = 0; i < transparent; i++) Box(s, new Vector3(0, 0, i * 2), glass);
        });

        RenderQueue q = Collect(host, cam!);

        // For the row 5, 2, 3, 4 this expects 7 meshes with 84 triangles, 4 transparent items, 3
        // culled and 8 shadow casters.
        Assert.Equal(seen + seenNoShadow, q.Meshes.Count);
        Assert.Equal((seen + seenNoShadow) * BoxTriangles, q.Meshes.Sum(m => m.Triangles));
        Assert.Equal(transparent, q.Transparent.Count);
        Assert.Empty(q.Skinned);
        Assert.Equal(outOfView, q.Culled);
        // Out-of-view casters still throw their shadows into view; transparent ones throw none.
        Assert.Equal(seen + outOfView, q.ShadowCasters.Count);
        Assert.All(q.ShadowCasters, c => Assert.True(c.Renderer.CastShadows));
        // The right count could still hide one renderer listed twice and another missed; comparing
        // with the distinct count rules that out.
        Assert.Equal(q.Meshes.Select(m => m.Renderer).Distinct().Count(), q.Meshes.Count);
        // Transparent surfaces are blended far to near.
        Assert.Equal(q.Transparent.OrderByDescending(t => t.Depth).Select(t => t.Depth), q.Transparent.Select(t => t.Depth));
    }

    [Fact]
    public void A_box_that_only_reaches_into_the_view_is_drawn_and_one_just_past_the_far_plane_is_not()
    {
        var m = new Material("M");
        Camera? cam = null;
        MeshRenderer? edge = null, far = null;
        using var host = TestHosts.Built(s =>
        {
            cam = Eye(s);
            // Measured from the camera at z = -10, this puts the far plane at z = 40.
            cam.FarClipPlane = 50f;
            // A portrait view 3.9 wide each side at this depth: the centre is outside its left edge, a corner inside.
            edge = Box(s, new Vector3(-4.5f, 0, 2), m);
            // At depth 12 half the view's height is 12 * tan 30° = 6.93, and 9/16 of that gives
            // the 3.9. Doubled in width, the box spans x from -5.5 to -3.5, so its right end is
            // inside.
            edge.Transform.LocalScale = new Vector3(2f, 1f, 1f);
            // Its nearest face is at z = 40.5, half a unit past the far plane.
            far = Box(s, new Vector3(0, 0, 41f), m);
        });

        RenderQueue q = Collect(host, cam!);

        Assert.Contains(q.Meshes, i => i.Renderer == edge);
        Assert.DoesNotContain(q.Meshes, i => i.Renderer == far);
        Assert.Equal(1, q.Culled);
    }

    [Fact]
    public void Skinned_meshes_go_to_their_own_pass_with_the_triangles_of_their_pose_and_switched_off_ones_to_none()
    {
        var m = new Material("Meat");
        Camera? cam = null;
        SkinnedMeshRenderer? skin = null;
        MeshRenderer? hidden = null, disabled = null;
        using var host = TestHosts.Built(s =>
        {
            cam = Eye(s);
            SceneObject root = s.CreateObject("Sausage");
            var bones = new Transform?[3];
            Vector3[] at = ChainRig.BonePositions(2f, 3);
            for (int i = 0; i < 3; i++)
            {
                SceneObject b = s.CreateObject("Bone" + i);
                b.Transform.SetParent(root.Transform, false);
                b.Transform.LocalPosition = at[i];
                bones[i] = b.Transform;
            }
            skin = root.AddBehaviour<SkinnedMeshRenderer>();
            skin.SharedMesh = ChainRig.Capsule(2f, 0.2f, 3);
            // The mesh's weights name bones by index, so this array must keep the order in which
            // the bones were placed.
            skin.Bones = bones;
            skin.SharedMaterial = m;
            hidden = Box(s, new Vector3(1, 1, 1), m);
            disabled = Box(s, new Vector3(-1, 1, 1), m);
        });
        // Two separate ways to switch a renderer off are tried: deactivating its object here, and
        // disabling the component on the next line.
        hidden!.SceneObject.SetActive(false);
        disabled!.Enabled = false;
        host.Frame();

        RenderQueue q = Collect(host, cam!);

        MeshItem s1 = Assert.Single(q.Skinned);
        Assert.Same(skin, s1.Renderer);
        // Three indices make one triangle.
        Assert.Equal(skin!.SharedMesh!.TriangleIndexCount / 3, s1.Triangles);
        Assert.Empty(q.Meshes);
        // The skinned mesh is the one caster left; the two boxes are gone from the shadow pass as
        // well.
        Assert.Single(q.ShadowCasters);
    }

    [Fact]
    public void Sprites_in_front_of_the_near_plane_are_drawn_far_to_near_and_those_behind_are_left_out()
    {
        Camera? cam = null;
        using var host = TestHosts.Built(s =>
        {
            cam = Eye(s);
            // The depths are 10, 15, -2, 12 and 0.01. The third is behind the camera; the last is
            // in front of it but nearer than the near plane.
            foreach (float z in new[] { 0f, 5f, -12f, 2f, -9.99f })
            {
                SceneObject g = s.CreateObject("Grain");
                g.Transform.Position = new Vector3(0, 0, z);
                g.AddBehaviour<SpriteRenderer>();
            }
        });

        RenderQueue q = Collect(host, cam!);

        // Rounding takes out float error from the depth calculation, so the values can be compared
        // exactly.
        Assert.Equal(new[] { 15f, 12f, 10f }, q.Sprites.Select(x => MathF.Round(x.Depth, 3)));
        Assert.Empty(q.ShadowCasters);
    }

    [Fact]
    public void Collecting_again_starts_from_an_empty_queue()
    {
        var m = new Material("M");
        Camera? cam = null;
        var boxes = new List<MeshRenderer>();
        using var host = TestHosts.Built(s =>
        {
            cam = Eye(s);
            for (int i = 0; i < 4; i++) boxes.Add(Box(s, new Vector3(i - 2, 0, 0), m));
        });
        // One queue is used for both passes on purpose; the Collect helper would make a new one
        // and prove nothing.
        var q = new RenderQueue();
        q.Collect(host.Renderers, cam!.Transform.Position, cam.Transform.Forward, cam.ViewProjectionMatrix, cam.NearClipPlane);
        EngineObject.Destroy(boxes[0].SceneObject);
        // The frame lets the destruction take effect before the renderers are read again.
        host.Frame();
        q.Collect(host.Renderers, cam.Transform.Position, cam.Transform.Forward, cam.ViewProjectionMatrix, cam.NearClipPlane);

        // Had the first pass been kept, this would be 4 + 3 = 7.
        Assert.Equal(3, q.Meshes.Count);
        Assert.Equal(3, q.ShadowCasters.Count);
    }

    [Fact]
    public void Only_casters_whose_shadow_can_fall_on_what_the_view_sees_are_drawn_into_the_shadow_map()
    {
        var m = new Material("M");
        Camera? cam = null;
        MeshRenderer? floor = null, overhead = null, aside = null, behind = null, hidden = null;
        using var host = TestHosts.Built(s =>
        {
            cam = Eye(s);
            floor = Box(s, new Vector3(0, -3, 5), m);
            floor.Transform.LocalScale = new Vector3(8, 0.2f, 8);
            // Straight above the seen floor, far over the top of the view.
            overhead = Box(s, new Vector3(0, 40, 5), m);
            aside = Box(s, new Vector3(60, 0, 5), m);
            behind = Box(s, new Vector3(0, 0, -30), m);
            // In the view below the floor: seen, so it shadows itself and lowers the floor.
            hidden = Box(s, new Vector3(0, -8, 20), m);
        });

        var q = new RenderQueue();
        // The light points straight down, so a caster's shadow stays under it: the box at height
        // 40 lands on the floor, while those at x = 60 and z = -30 fall where the camera does not
        // look.
        q.Collect(host.Renderers, cam!.Transform.Position, cam.Transform.Forward, cam.ViewProjectionMatrix, cam.NearClipPlane, new Vector3(0, -1, 0));

        Assert.Equal(new[] { floor, overhead, hidden }.Select(r => r!.Name).Order(), q.ShadowCasters.Select(c => c.Renderer.Name).Order());
        Assert.Contains(q.ShadowCasters, c => c.Renderer == overhead);
        Assert.DoesNotContain(q.ShadowCasters, c => c.Renderer == aside || c.Renderer == behind);
        // The ones aside and behind; with the three kept this accounts for all five boxes.
        Assert.Equal(2, q.CastersCulled);
        // The map is still fitted around every caster, so it does not move as casters leave the view.
        Bounds all = q.AllCastersBounds!.Value;
        // Each limit is set by a different box: x by the one aside, z by the one behind, y by the
        // one overhead. The first two were dropped from the list, yet still count here.
        Assert.True(all.Max.X >= 60f && all.Min.Z <= -30f && all.Max.Y >= 40f, $"{all.Min} .. {all.Max}");

        // Sideways light reaches any height: nothing is left out.
        q.Collect(host.Renderers, cam.Transform.Position, cam.Transform.Forward, cam.ViewProjectionMatrix, cam.NearClipPlane, new Vector3(1, 0, 0));
        Assert.Equal(5, q.ShadowCasters.Count);
        Assert.Equal(0, q.CastersCulled);
    }

    [Fact]
    public void A_slanted_sun_keeps_the_caster_whose_long_shadow_reaches_into_the_view()
    {
        var m = new Material("M");
        Camera? cam = null;
        MeshRenderer? pole = null, far = null;
        using var host = TestHosts.Built(s =>
        {
            cam = Eye(s);
            Box(s, new Vector3(0, -3, 5), m).Transform.LocalScale = new Vector3(8, 0.2f, 8);
            // Out of the view to the left, tall: light travelling right and down lays its shadow across the floor.
            pole = Box(s, new Vector3(-12, 3, 5), m);
            // The pole now spans y from -3 to 9. Light falling as fast as it moves right carries
            // the shadow of its top 12 units across, to about x = 0, in the middle of the floor.
            pole.Transform.LocalScale = new Vector3(0.5f, 12f, 0.5f);
            // Equally far left but low: its top at y = -1.5 falls only about 1.4 units to the
            // floor's level, so its shadow ends near x = -10, short of the floor's edge at -4.
            far = Box(s, new Vector3(-12, -2, 5), m);
        });

        var q = new RenderQueue();
        q.Collect(host.Renderers, cam!.Transform.Position, cam.Transform.Forward, cam.ViewProjectionMatrix, cam.NearClipPlane, Vector3.Normalize(new Vector3(1, -1, 0)));

        Assert.Contains(q.ShadowCasters, c => c.Renderer == pole);
        Assert.DoesNotContain(q.ShadowCasters, c => c.Renderer == far);
    }
}
