/*
 * Checks when a ShadowSignature reports that a shadow map must be redrawn. Each case builds four
 * casters, calls Changed twice so that the state is remembered and found stable, applies one
 * change, and then asks twice more. Changed both compares and remembers, so the order and number
 * of calls matter: an extra call before the assertion would swallow the difference.
 */
using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Rendering;
using Sizzle.Engine.Rendering.MeshBuilding;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Tests.Rendering;

/// <summary>A shadow map is kept only while exactly the same casters, poses and light would draw it again.</summary>
public sealed class ShadowSignatureTests
{
    public static TheoryData<string, bool> Changes => new()
    {
        { "nothing", false },
        { "a caster moves", true },
        { "a caster turns a little", true },
        { "a caster's mesh is rewritten in place", true },
        { "a caster's material turns two-sided", true },
        { "a caster leaves", true },
        { "a caster comes", true },
        { "two casters swap places in the list", true },
        { "the light turns", true },
        { "the map was dropped", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void The_map_is_drawn_again_exactly_when_what_it_shows_changed(string change, bool redrawn)
    {
        var shared = new Material("M");
        var renderers = new List<MeshRenderer>();
        using var host = TestHosts.Built(s =>
        {
            for (int i = 0; i < 4; i++)
            {
                SceneObject o = s.CreateObject("Caster" + i);
                o.Transform.Position = new Vector3(i, 0, 0);
                o.AddBehaviour<MeshFilter>().SharedMesh = MeshBuilders.Box(Vector3.One);
                var r = o.AddBehaviour<MeshRenderer>();
                // Each caster has its own copy, so making one two-sided leaves the other three as
                // they were.
                r.SharedMaterial = new Material(shared);
                renderers.Add(r);
            }
        });
        // The items are not rebuilt after the change, so a moved caster must be noticed through
        // its renderer, not through the bounds taken here.
        List<MeshItem> casters = renderers.Select(r => new MeshItem(r, r.DrawnMesh!, 0f, r.Bounds)).ToList();
        // The light looks straight down, so Y cannot serve as the up vector: it would be parallel
        // to the view direction and leave the matrix undefined.
        Matrix4x4 view = Matrix4x4.CreateLookAt(new Vector3(0, 10, 0), Vector3.Zero, Vector3.UnitZ), projection = Matrix4x4.CreateOrthographic(10, 10, 0.1f, 40f);
        var signature = new ShadowSignature();
        // Nothing is remembered yet, so the first question always answers yes.
        Assert.True(signature.Changed(casters, view, projection));
        Assert.False(signature.Changed(casters, view, projection));

        // "nothing" matches no case and is the control: the same input must keep the map.
        switch (change)
        {
            case "a caster moves": renderers[2].Transform.Position += new Vector3(0, 0.001f, 0); break;
            case "a caster turns a little": renderers[1].Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0.001f, 0, 0); break;
            // Writes back the same positions, so comparing vertex values would find no difference;
            // the act of writing has to count.
            case "a caster's mesh is rewritten in place": renderers[3].DrawnMesh!.SetVertices(renderers[3].DrawnMesh!.Vertices.ToArray()); break;
            case "a caster's material turns two-sided": renderers[0].SharedMaterial!.DoubleSided = true; break;
            case "a caster leaves": casters.RemoveAt(1); break;
            // Lists the first renderer a second time, so only the length of the list differs.
            case "a caster comes": casters.Add(casters[0] with { Renderer = renderers[0] }); break;
            case "two casters swap places in the list": (casters[0], casters[1]) = (casters[1], casters[0]); break;
            case "the light turns": view = Matrix4x4.CreateLookAt(new Vector3(0.1f, 10, 0), Vector3.Zero, Vector3.UnitZ); break;
            // The inputs stay the same here; only the signature's memory is discarded.
            case "the map was dropped": signature.Invalidate(); break;
        }

        Assert.Equal(redrawn, signature.Changed(casters, view, projection));
        // What changed is remembered: the same again keeps the map.
        Assert.False(signature.Changed(casters, view, projection));
    }
}
