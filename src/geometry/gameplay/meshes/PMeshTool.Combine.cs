namespace Lumwick.GamePlay;

// Merging records: the plain combines join sub-meshes of equal position, the "as sub" ones keep every source sub-mesh. A mesh
// without a matrix is taken as it is.
public static partial class PMeshTool
{
    private const int MaxSubMeshVertices = 65535;
    private const string TooManyVertices = "SubMesh vertices count must be lower of 65535";

    /// <summary>One record of all meshes; sub-mesh k merges sub-mesh k of every mesh, as many as the first mesh has.</summary>
    public static PMeshData Combine(PMeshData[]? meshes, Matrix4x4[]? transforms = null, bool uv2 = false, Vector4[]? st = null)
    {
        if (meshes is not { Length: > 0 })
        {
            return default;
        }

        var result = CombineSameSubMeshes(meshes, transforms, out var vertexCounts);
        AddSurface(ref result, meshes, vertexCounts, transforms, uv2, st);
        return result;
    }

    /// <summary>One record of all meshes, every source sub-mesh kept; empty, with an error, beyond 65,535 vertices.</summary>
    public static PMeshData CombineAsSub(PMeshData[]? meshes, Matrix4x4[]? transforms = null, bool uv2 = false,
        Vector4[]? st = null)
    {
        if (meshes is not { Length: > 0 })
        {
            return default;
        }

        var result = new PMeshData { vertices = CombineVertics(meshes, out var vertexCounts, transforms) };
        AddSurface(ref result, meshes, vertexCounts, transforms, uv2, st);
        if (result.VertexCount > MaxSubMeshVertices)
        {
            EngineLog.Error(TooManyVertices);
            return default;
        }

        KeepSubMeshes(ref result, meshes, vertexCounts);
        return result;
    }

    public static SkinnedMeshInfo SkinnedCombine(
        PMeshData[]? meshes, Matrix4x4[]? transforms, Matrix4x4[]? boneTransforms, int[] bonesCountPerMesh, bool uv2 = false,
        Vector4[]? st = null)
    {
        if (meshes is not { Length: > 0 })
        {
            return default;
        }

        var result = CombineSameSubMeshes(meshes, transforms, out var vertexCounts);
        AddSurface(ref result, meshes, vertexCounts, transforms, uv2, st);
        AddSkinning(ref result, meshes, vertexCounts, bonesCountPerMesh);
        result.bindposes = boneTransforms;
        return new SkinnedMeshInfo { mesh = result, blendShape = result.blendShapeInfoes };
    }

    /// <summary>Merges skinned renderers with their bones; each keeps its light-map place in the second texture set.</summary>
    public static SkinnedMeshInfo SkinnedCombine(PSkinnedMeshEntity[] entitys, bool uv2 = false)
    {
        var bindPoses = CombineBonesTransforms(entitys, out var bones, out var counts);
        var meshes = Array.ConvertAll(entitys, static entity => entity.SharedMesh);
        var st = Array.ConvertAll(entitys, static entity => entity.skinnedMeshRenderer.LightMapScaleOffset);
        var info = SkinnedCombine(meshes, null, bindPoses, counts, uv2, st);
        info.bones = bones;
        return info;
    }

    public static SkinnedMeshInfo SkinnedCombineAsSub(
        SkinnedMeshInfo[]? meshInfoes, Matrix4x4[]? transforms = null, bool uv2 = false, Vector4[]? st = null)
    {
        if (meshInfoes is not { Length: > 0 })
        {
            return default;
        }

        var meshes = SkinnedMeshInfo.GetMeshArray(meshInfoes);
        var result = new PMeshData { vertices = CombineVertics(meshes, out var vertexCounts, transforms) };
        AddSurface(ref result, meshes, vertexCounts, transforms, uv2, st);
        if (result.VertexCount > MaxSubMeshVertices)
        {
            EngineLog.Error(TooManyVertices);
            return default;
        }

        KeepSubMeshes(ref result, meshes, vertexCounts);
        result.bindposes = CombineBonesTransforms(
            BindPoses(meshes), SkinnedMeshInfo.GetBonesArray(meshInfoes), out var bones, out var counts);
        AddSkinning(ref result, meshes, vertexCounts, counts);
        return new SkinnedMeshInfo { mesh = result, bones = bones, blendShape = result.blendShapeInfoes };
    }

    /// <summary>The source with sub-mesh k made of the source sub-meshes listed in entry k of <paramref name="index"/>.</summary>
    public static PMeshData CombineSubmesh(PMeshData source, bool uv2, int[][] index)
    {
        var sources = source.subMeshes ?? [];
        var groups = Array.ConvertAll(index, members => Array.ConvertAll(members, member => sources[member]));
        var result = source;
        result.triangles = CombineSubmeshTriangles(source.triangles ?? [], groups, out var descriptors);
        result._subMeshCount = descriptors.Length;
        result.subMeshes = descriptors;
        return result;
    }

    /// <summary>
    /// Merges the sub-meshes of the entity's mesh that share a material, on the entity itself: it gets a new mesh of the old
    /// one's name and one material for each group.
    /// </summary>
    public static void CombineSubMeshAndMaterial(IMeshEntity entity, bool uv2 = false)
    {
        var materials = entity.Renderer.SharedMaterials;
        var groups = new List<(Material First, List<int> Members)>();
        for (var slot = 0; slot < materials.Length; slot++)
        {
            var group = groups.FindIndex(each => Equals(each.First, materials[slot]));
            if (group < 0)
            {
                groups.Add((materials[slot], [slot]));
            }
            else
            {
                groups[group].Members.Add(slot);
            }
        }

        var renderer = entity.Renderer;
        var oldName = (renderer as MeshRenderer)?.SharedMesh?.Name ?? (renderer as SkinnedMeshRenderer)?.SharedMesh?.Name ?? "";
        var merged = CombineSubmesh(entity.SharedMesh, false, [.. groups.Select(static group => group.Members.ToArray())]);
        Mesh mesh = merged;
        mesh.Name = oldName;
        switch (renderer)
        {
            case MeshRenderer staticRenderer:
                staticRenderer.SharedMesh = mesh;
                break;
            case SkinnedMeshRenderer skinned:
                skinned.SharedMesh = mesh;
                break;
        }

        renderer.SharedMaterials = [.. groups.Select(static group => group.First)];
    }

    /// <summary>
    /// All positions, each mesh's taken through its matrix as points; an identity matrix leaves them as they are.
    /// </summary>
    public static Vector3[] CombineVertics(PMeshData[] meshs, out int[] vertexCounts, Matrix4x4[]? transforms = null)
    {
        vertexCounts = Array.ConvertAll(meshs, static mesh => mesh.VertexCount);
        var result = new Vector3[vertexCounts.Sum()];
        var offset = 0;
        for (var i = 0; i < meshs.Length; i++)
        {
            var matrix = MatrixOf(transforms, i);
            var source = meshs[i].vertices ?? [];
            for (var v = 0; v < source.Length; v++)
            {
                result[offset + v] = matrix == Matrix4x4.Identity ? source[v] : matrix.MultiplyPoint3x4(source[v]);
            }

            offset += source.Length;
        }

        return result;
    }

    /// <summary>All normals, each turned by its mesh's matrix as a direction, without renormalising.</summary>
    public static Vector3[] CombineNormals(PMeshData[] meshes, out int[] normalCountPerMesh, Matrix4x4[]? transforms = null) =>
        CombineDirections(
            meshes, static mesh => mesh.normals, static (matrix, normal) => matrix.MultiplyVector(normal), out normalCountPerMesh,
            transforms);

    /// <summary>All tangents, turned as directions; w is written 0.</summary>
    public static Vector4[] CombineTangents(PMeshData[] meshes, out int[] tangentCountPerMesh, Matrix4x4[]? transforms = null) =>
        CombineDirections(meshes, static mesh => mesh.tangents, static (matrix, tangent) =>
        {
            var turned = matrix.MultiplyVector(new Vector3(tangent.x, tangent.y, tangent.z));
            return new Vector4(turned.x, turned.y, turned.z, 0);
        }, out tangentCountPerMesh, transforms);

    /// <summary>
    /// One texture set of all meshes at their vertex offsets (the second for index 1, else the first), each scaled and offset by
    /// its entry of <paramref name="lightmapST"/>; null for an index above 7.
    /// </summary>
    public static Vector2[]? CombineUV(PMeshData[] meshes, int[] vertexCounts, int index, Vector4[]? lightmapST = null)
    {
        if (index > 7)
        {
            return null;
        }

        var result = new Vector2[vertexCounts.Sum()];
        var offset = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            var s = lightmapST is not null ? lightmapST[i] : ST;
            var source = meshes[i].GetUV(index) ?? [];
            for (var v = 0; v < Math.Min(source.Length, vertexCounts[i]); v++)
            {
                result[offset + v] = new Vector2(source[v].x * s.x + s.z, source[v].y * s.y + s.w);
            }

            offset += vertexCounts[i];
        }

        return result;
    }

    /// <summary>All triangles in whole triangles, in mesh order, each index raised by its mesh's vertex offset.</summary>
    public static int[] CombineTriangles(PMeshData[] meshes, int[] vertexCounts, out SubMeshDescriptor[][] subTriangles)
    {
        subTriangles = Array.ConvertAll(meshes, static mesh => (SubMeshDescriptor[])(mesh.subMeshes?.Clone()
            ?? Array.Empty<SubMeshDescriptor>()));
        var result = new int[meshes.Sum(static mesh => mesh.triangles?.Length ?? 0)];
        var (written, vertexOffset) = (0, 0);
        for (var i = 0; i < meshes.Length; i++)
        {
            var source = meshes[i].triangles ?? [];
            var whole = source.Length / 3 * 3;
            for (var k = 0; k < whole; k++)
            {
                result[written++] = source[k] + vertexOffset;
            }

            vertexOffset += vertexCounts[i];
        }

        return result;
    }

    /// <summary>
    /// Joins sub-mesh k of every mesh into sub-mesh k of the result, for as many sub-meshes as the first mesh has; the index
    /// ranges are looked up where each mesh's indices begin in <paramref name="source"/>, and each index takes its sub-mesh's
    /// base vertex.
    /// </summary>
    public static int[] CombineSameSubMeshTriangles(int[] source, SubMeshDescriptor[][] sourceSubMeshs,
        out SubMeshDescriptor[] subMeshs)
    {
        subMeshs = new SubMeshDescriptor[sourceSubMeshs.Length > 0 ? sourceSubMeshs[0].Length : 0];
        var meshStarts = new int[sourceSubMeshs.Length];
        for (var j = 1; j < meshStarts.Length; j++)
        {
            meshStarts[j] = meshStarts[j - 1] + sourceSubMeshs[j - 1].Sum(static descriptor => descriptor.IndexCount);
        }

        var result = new List<int>(source.Length);
        for (var k = 0; k < subMeshs.Length; k++)
        {
            var start = result.Count;
            for (var j = 0; j < sourceSubMeshs.Length; j++)
            {
                if (k < sourceSubMeshs[j].Length)
                {
                    var descriptor = sourceSubMeshs[j][k];
                    AppendRange(result, source, descriptor with { IndexStart = meshStarts[j] + descriptor.IndexStart });
                }
            }

            subMeshs[k] = new SubMeshDescriptor(start, result.Count - start);
        }

        return [.. result];
    }

    /// <summary>
    /// Makes sub-mesh k of the index ranges of group k, in member order, each index with its member's base vertex.
    /// </summary>
    public static int[] CombineSubmeshTriangles(int[] source, SubMeshDescriptor[][] sourceSubMeshs,
        out SubMeshDescriptor[] subMeshs)
    {
        subMeshs = new SubMeshDescriptor[sourceSubMeshs.Length];
        var result = new List<int>(source.Length);
        for (var k = 0; k < sourceSubMeshs.Length; k++)
        {
            var start = result.Count;
            foreach (var member in sourceSubMeshs[k])
            {
                AppendRange(result, source, member);
            }

            subMeshs[k] = new SubMeshDescriptor(start, result.Count - start);
        }

        return [.. result];
    }

    /// <summary>
    /// Every blend shape of every mesh in mesh order, each frame's deltas widened to all meshes' counts at its mesh's offsets.
    /// The inputs keep their own arrays.
    /// </summary>
    public static BlendShapeInfo[] CombineBlendShapeInfo(
        PMeshData[] meshes, int[] vertexCountPerMesh, int[] normalCountPerMesh, int[] tangentCountPerMesh)
    {
        var (vertexTotal, normalTotal, tangentTotal) = (vertexCountPerMesh.Sum(), normalCountPerMesh.Sum(),
            tangentCountPerMesh.Sum());
        var result = new List<BlendShapeInfo>();
        var (vertexOffset, normalOffset, tangentOffset) = (0, 0, 0);
        for (var j = 0; j < meshes.Length; j++)
        {
            foreach (var shape in meshes[j].blendShapeInfoes ?? [])
            {
                var widened = shape;
                widened.deltaVertices = Widen(shape.deltaVertices, shape.count, vertexTotal, vertexOffset);
                widened.deltaNormals = Widen(shape.deltaNormals, shape.count, normalTotal, normalOffset);
                widened.deltaTangents = Widen(shape.deltaTangents, shape.count, tangentTotal, tangentOffset);
                result.Add(widened);
            }

            vertexOffset += vertexCountPerMesh[j];
            normalOffset += normalCountPerMesh[j];
            tangentOffset += tangentCountPerMesh[j];
        }

        return [.. result];

        static Vector3[][] Widen(Vector3[][]? frames, int count, int total, int offset)
        {
            frames ??= [];
            var widened = new Vector3[frames.Length][];
            for (var frame = 0; frame < frames.Length; frame++)
            {
                widened[frame] = frame < count ? new Vector3[total] : frames[frame];
                if (frame < count)
                {
                    frames[frame].AsSpan(0, Math.Min(frames[frame].Length, total - offset)).CopyTo(widened[frame].AsSpan(offset));
                }
            }

            return widened;
        }
    }

    /// <summary>
    /// Bone counts per vertex and weights of all meshes in order, each bone index raised by the bones of the meshes before.
    /// </summary>
    public static void CombineBoneWeights(
        PMeshData[] meshes, int[] bonesCountPerMesh, out byte[] bonePerVertex, out BoneWeight[] boneWeights)
    {
        bonePerVertex = [.. meshes.SelectMany(static mesh => mesh.newBonePerVertex ?? [])];
        var weights = new List<BoneWeight>();
        var boneOffset = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            foreach (var weight in meshes[i].newBoneWeights ?? [])
            {
                weights.Add(weight with { BoneIndex = weight.BoneIndex + boneOffset });
            }

            boneOffset += i < bonesCountPerMesh.Length ? bonesCountPerMesh[i] : 0;
        }

        boneWeights = [.. weights];
    }

    /// <summary>
    /// All bind poses in order; <paramref name="newBones"/> takes as many bones of each mesh as it has bind poses.
    /// </summary>
    public static Matrix4x4[] CombineBonesTransforms(
        Matrix4x4[]?[] bindPoses, Transform?[]?[] bones, out Transform?[] newBones, out int[] countPerMesh)
    {
        countPerMesh = Array.ConvertAll(bindPoses, static poses => poses?.Length ?? 0);
        var combinedBones = new List<Transform?>();
        for (var i = 0; i < bindPoses.Length; i++)
        {
            combinedBones.AddRange((bones[i] ?? []).Take(countPerMesh[i]));
        }

        newBones = [.. combinedBones];
        return [.. bindPoses.SelectMany(static poses => poses ?? [])];
    }

    public static Matrix4x4[] CombineBonesTransforms(PSkinnedMeshEntity[] entitys, out Transform?[] newBones,
        out int[] countPerMesh) =>
        CombineBonesTransforms(PSkinnedMeshEntity.GetBindPoses(entitys), PSkinnedMeshEntity.GetBones(entitys), out newBones,
            out countPerMesh);

    public static Matrix4x4[]?[] BindPoses(PMeshData[] meshes) => Array.ConvertAll(meshes, static mesh => mesh.bindposes);

    /// <summary>
    /// Appends a sub-mesh's range of indices with its base vertex added: the merged sub-mesh has none of its own, so its
    /// indices must name the vertices themselves.
    /// </summary>
    private static void AppendRange(List<int> result, int[] source, in SubMeshDescriptor descriptor)
    {
        var range = source.AsSpan(descriptor.IndexStart, descriptor.IndexCount);
        if (descriptor.BaseVertex == 0)
        {
            result.AddRange(range);
            return;
        }

        foreach (var index in range)
        {
            result.Add(index + descriptor.BaseVertex);
        }
    }

    /// <summary>One attribute of all meshes in order, each value turned by its mesh's matrix.</summary>
    private static T[] CombineDirections<T>(
        PMeshData[] meshes, Func<PMeshData, T[]?> attribute, Func<Matrix4x4, T, T> turn, out int[] countPerMesh,
            Matrix4x4[]? transforms)
    {
        countPerMesh = Array.ConvertAll(meshes, mesh => attribute(mesh)?.Length ?? 0);
        var result = new T[countPerMesh.Sum()];
        var offset = 0;
        for (var i = 0; i < meshes.Length; i++)
        {
            var matrix = MatrixOf(transforms, i);
            foreach (var value in attribute(meshes[i]) ?? [])
            {
                result[offset++] = turn(matrix, value);
            }
        }

        return result;
    }

    private static Matrix4x4 MatrixOf(Matrix4x4[]? transforms, int mesh) =>
        transforms is not null && mesh < transforms.Length ? transforms[mesh] : Matrix4x4.Identity;

    /// <summary>Positions and triangles, with sub-mesh k joining sub-mesh k of every mesh.</summary>
    private static PMeshData CombineSameSubMeshes(PMeshData[] meshes, Matrix4x4[]? transforms, out int[] vertexCounts)
    {
        var result = new PMeshData { vertices = CombineVertics(meshes, out vertexCounts, transforms) };
        var triangles = CombineTriangles(meshes, vertexCounts, out var subTriangles);
        result.triangles = CombineSameSubMeshTriangles(triangles, subTriangles, out var descriptors);
        result.SubMeshCount = descriptors.Length;
        descriptors.CopyTo(result.subMeshes!, 0);
        return result;
    }

    /// <summary>Triangles and every source descriptor, each moved to where its indices now start.</summary>
    private static void KeepSubMeshes(ref PMeshData result, PMeshData[] meshes, int[] vertexCounts)
    {
        result.triangles = CombineTriangles(meshes, vertexCounts, out var subTriangles);
        result.SubMeshCount = Count(subTriangles);
        var (slot, start) = (0, 0);
        foreach (var descriptors in subTriangles)
        {
            foreach (var descriptor in descriptors)
            {
                result.subMeshes![slot++] = descriptor with { IndexStart = start };
                start += descriptor.IndexCount;
            }
        }
    }

    private static void AddSurface(ref PMeshData result, PMeshData[] meshes, int[] vertexCounts, Matrix4x4[]? transforms,
        bool uv2, Vector4[]? st)
    {
        result.normals = CombineNormals(meshes, out _, transforms);
        result.tangents = CombineTangents(meshes, out _, transforms);
        result.uv1 = CombineUV(meshes, vertexCounts, 0);
        result.uv2 = uv2 ? CombineUV(meshes, vertexCounts, 1, st) : null;
    }

    private static void AddSkinning(ref PMeshData result, PMeshData[] meshes, int[] vertexCounts, int[] bonesCountPerMesh)
    {
        var normalCounts = Array.ConvertAll(meshes, static mesh => mesh.NormalCount);
        var tangentCounts = Array.ConvertAll(meshes, static mesh => mesh.TangentCount);
        result.blendShapeInfoes = CombineBlendShapeInfo(meshes, vertexCounts, normalCounts, tangentCounts);
        CombineBoneWeights(meshes, bonesCountPerMesh, out var bonePerVertex, out var boneWeights);
        (result.newBonePerVertex, result.newBoneWeights) = (bonePerVertex, boneWeights);
    }
}
