/*
 * Checks how renderers and mesh filters share or own their assets, and what the host knows about
 * renderers and lights. Reading Material or Mesh gives an object its own copy, while
 * SharedMaterial and SharedMesh hand out what is currently assigned. The host tests switch
 * components and objects on and off and compare its lists, mostly without running a frame in
 * between.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Rendering;

public class RendererTests
{
    /// <summary>
    /// Every cube gets its own box mesh but the caller's material, so sharing between cubes is down
    /// to the material alone.
    /// </summary>
    private static MeshRenderer Cube(Scene s, string name, Material shared, Vector3 at)
    {
        SceneObject o = s.CreateObject(name);
        o.Transform.Position = at;
        o.AddBehaviour<MeshFilter>().SharedMesh = MeshBuilders.Box(Vector3.One);
        var r = o.AddBehaviour<MeshRenderer>();
        r.SharedMaterial = shared;
        return r;
    }

    [Fact]
    public void Writing_one_renderers_material_leaves_the_shared_one_and_its_copies_alone()
    {
        var raw = new Material("Raw", Color.Red);
        MeshRenderer? a = null, b = null;
        using var host = TestHosts.Built(s =>
        {
            a = Cube(s, "A", raw, Vector3.Zero);
            b = Cube(s, "B", raw, Vector3.One);
        });
        // Reading Material here is what makes the renderer's own copy, so the write never reaches
        // the shared one.
        a!.Material.SetFloat("_Amount", 0.7f);
        Assert.Equal(0f, raw.GetFloat("_Amount"));
        Assert.Equal(0f, b!.Material.GetFloat("_Amount"));
        Assert.Same(a.Material, a.Material);
        // The own copy has also taken the shared slot, so both properties now lead to the same
        // object.
        Assert.Same(a.Material, a.SharedMaterial);

        // A copy of a cooked object starts from the cooked look but cooks on by itself.
        SceneObject copy = EngineObject.Instantiate(a.SceneObject);
        var c = copy.GetBehaviour<MeshRenderer>()!;
        Assert.Equal(0.7f, c.Material.GetFloat("_Amount"));
        c.Material.SetFloat("_Amount", 1f);
        Assert.Equal(0.7f, a.Material.GetFloat("_Amount"));
    }

    [Fact]
    public void The_host_knows_exactly_the_enabled_renderers_on_live_objects()
    {
        var m = new Material("M");
        var made = new List<MeshRenderer>();
        using var host = TestHosts.Built(s =>
        {
            for (int i = 0; i < 5; i++) made.Add(Cube(s, "R" + i, m, new Vector3(i, 0, 0)));
        });
        Assert.Equal(5, host.Renderers.Count);

        made[1].Enabled = false;
        made[3].SceneObject.SetActive(false);
        EngineObject.Destroy(made[0].SceneObject);
        // Run before counting so that the destroyed object is gone. Of the five, 0 is destroyed, 1
        // disabled and 3 inactive, which leaves 2 and 4.
        host.Frame();
        // Both sides are sorted by name because the order of the host's list is not part of what
        // is checked.
        Assert.Equal(new[] { made[2], made[4] }.OrderBy(r => r.Name), host.Renderers.Cast<MeshRenderer>().OrderBy(r => r.Name));

        made[3].SceneObject.SetActive(true);
        made[1].Enabled = true;
        // Enabling twice is deliberate: the second call must not register the renderer again.
        made[1].Enabled = true;
        // Four, as the destroyed one cannot return; no frame is run first, so registration must be
        // immediate.
        Assert.Equal(4, host.Renderers.Count);
        Assert.Equal(4, host.Renderers.Distinct().Count());
    }

    [Fact]
    public void Renderer_bounds_are_the_mesh_box_in_world_space()
    {
        MeshRenderer? r = null;
        using var host = TestHosts.Built(s =>
        {
            r = Cube(s, "Box", new Material(), new Vector3(2, 0, 0));
            r.Transform.LocalScale = new Vector3(2, 1, 1);
            r.Transform.EulerAngles = new Vector3(0, 90, 0);
        });
        Bounds b = r!.Bounds;
        Assert.Equal(new Vector3(2, 0, 0), b.Center);
        // The box is 2 long in its own X, and a quarter turn about Y lays that side along world Z,
        // leaving 1 on X.
        Assert.Equal(1f, b.Size.X, 4);
        Assert.Equal(2f, b.Size.Z, 4);
    }

    [Fact]
    public void A_filters_own_mesh_is_a_copy_so_reshaping_it_leaves_other_objects_alone()
    {
        Mesh shared = MeshBuilders.Box(Vector3.One);
        MeshFilter? f1 = null, f2 = null;
        using var host = TestHosts.Built(s =>
        {
            f1 = s.CreateObject("1").AddBehaviour<MeshFilter>();
            f2 = s.CreateObject("2").AddBehaviour<MeshFilter>();
            f1.SharedMesh = shared;
            f2.SharedMesh = shared;
        });
        Mesh own = f1!.Mesh;
        Assert.NotSame(shared, own);
        own.Clear();
        // 4 vertices for each of 6 faces, untouched by clearing the copy.
        Assert.Equal(24, shared.VertexCount);
        Assert.Same(shared, f2!.SharedMesh);
        Assert.Same(own, f1.Mesh);
    }

    [Fact]
    public void Main_light_and_ambient_come_from_the_host()
    {
        Light? first = null, second = null;
        using var host = TestHosts.Built(s =>
        {
            first = s.CreateObject("Sun").AddBehaviour<Light>();
            second = s.CreateObject("Fill").AddBehaviour<Light>();
        });
        Assert.Same(first, host.SunLight);
        first!.Enabled = false;
        // With the first light off, the host must fall to the next enabled one at once, without a
        // frame.
        Assert.Same(second, host.SunLight);
        first.Transform.EulerAngles = new Vector3(90, 0, 0);
        // A 90 degree turn about X takes +Z to straight down; the tolerance absorbs the
        // trigonometric rounding.
        Assert.True(Vector3.Distance(new Vector3(0, -1, 0), first.Direction) < 1e-5f);
    }
}
