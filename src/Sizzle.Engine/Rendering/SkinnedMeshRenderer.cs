using System.Numerics;
using Sizzle.Engine.Mathematics;
using Sizzle.Engine.Scenes;

namespace Sizzle.Engine.Rendering;

/// <summary>
/// Draws a mesh deformed by a skeleton of transforms. The mesh carries per-vertex bone weights
/// and one bind pose per bone; <see cref="Bones"/> gives the transform for each bind pose, in
/// the same order. The pose is skinned on the CPU into this renderer's own space, so the shader
/// sees object-space normals that turn with the object (the cooked look follows a flipped meal).
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? sharedMesh;
    private Transform?[] bones = Array.Empty<Transform?>();

    [RuntimeState] private Mesh? pose;
    [RuntimeState] private Matrix4x4[]? poseMatrices;
    [RuntimeState] private int poseSourceVersion = -1;
    [RuntimeState] private Mesh? poseSource;
    [RuntimeState] private Matrix4x4[]? scratch;

    /// <summary>The mesh in its bind pose, with bone weights and bind poses.</summary>
    public Mesh? SharedMesh
    {
        get => sharedMesh;
        set
        {
            sharedMesh = value;
            poseSourceVersion = -1;
        }
    }

    /// <summary>The skeleton: entry i moves the vertices weighted to bone i. A missing entry leaves them in the bind pose.</summary>
    public Transform?[] Bones
    {
        get => bones;
        set => bones = value ?? Array.Empty<Transform?>();
    }

    /// <summary>The current pose in this renderer's local space, reskinned only when a bone or the mesh changed.</summary>
    public Mesh? PoseMesh
    {
        get
        {
            RefreshPose();
            return pose;
        }
    }

    public override Bounds Bounds
    {
        get
        {
            Mesh? m = PoseMesh;
            if (m is null) return new Bounds(Transform.Position, default);
            return m.Bounds.Transformed(Transform.LocalToWorldMatrix);
        }
    }

    /// <summary>
    /// Writes the current pose into <paramref name="target"/> as a static mesh (no bone weights),
    /// in this renderer's space: with <paramref name="useScale"/> false the transform's scale is
    /// left out (place the result under a transform of the same scale to see it at the same size);
    /// with true the scale is part of the vertices.
    /// </summary>
    public void BakeMesh(Mesh target, bool useScale = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        Mesh? m = PoseMesh;
        if (m is null)
        {
            target.Clear();
            return;
        }
        if (ReferenceEquals(target, pose))
            throw new ArgumentException("Bake into a mesh of your own, not the renderer's pose.", nameof(target));
        target.CopyFrom(m);
        if (useScale)
        {
            Vector3 s = Transform.LossyScale;
            Span<Vector3> v = target.VerticesForWrite;
            for (int i = 0; i < v.Length; i++) v[i] *= s;
            target.MarkChanged();
            if (s.X != s.Y || s.Y != s.Z) target.RecalculateNormals();
        }
        target.RecalculateBounds();
    }

    private void RefreshPose()
    {
        Mesh? src = sharedMesh;
        if (src is null)
        {
            pose = null;
            return;
        }
        int boneCount = src.BindPoses.Length;
        if (scratch is null || scratch.Length != boneCount) scratch = new Matrix4x4[boneCount];
        ComputeSkinMatrices(src, scratch);

        bool topologyChanged = !ReferenceEquals(poseSource, src) || poseSourceVersion != src.Version || pose is null;
        if (!topologyChanged && poseMatrices is not null && poseMatrices.AsSpan().SequenceEqual(scratch)) return;

        pose ??= new Mesh(src.Name + " (pose)");
        if (topologyChanged)
        {
            pose.CopyTopologyFrom(src);
            poseSource = src;
            poseSourceVersion = src.Version;
        }
        pose.ResizePositionsAndNormals(src.VertexCount);
        Skinning.Skin(src.Vertices, src.Normals, src.BoneWeights, scratch, pose.VerticesForWrite, pose.NormalsForWrite);
        pose.RecalculateBounds();
        poseMatrices ??= new Matrix4x4[boneCount];
        if (poseMatrices.Length != boneCount) poseMatrices = new Matrix4x4[boneCount];
        scratch.CopyTo(poseMatrices, 0);
    }

    /// <summary>Bone i: mesh space → bone space at bind time → world now → this renderer's space.</summary>
    private void ComputeSkinMatrices(Mesh src, Matrix4x4[] into)
    {
        ReadOnlySpan<Matrix4x4> bind = src.BindPoses;
        // A renderer scaled to nothing has no inverse; skin in world space rather than produce NaNs.
        if (!Matrix4x4.Invert(Transform.LocalToWorldMatrix, out Matrix4x4 worldToLocal)) worldToLocal = Matrix4x4.Identity;
        for (int i = 0; i < into.Length; i++)
        {
            Transform? bone = i < bones.Length ? bones[i] : null;
            into[i] = bone is null || bone.IsDestroyed ? Matrix4x4.Identity : bind[i] * bone.LocalToWorldMatrix * worldToLocal;
        }
    }
}
