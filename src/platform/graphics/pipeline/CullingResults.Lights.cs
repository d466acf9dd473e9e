namespace Lumwick.Platform;

/// <summary>A light as one camera's culling sees it.</summary>
public readonly record struct VisibleLight(
    LightType Type, Matrix4x4 LocalToWorld, float Range, float SpotAngle, Color FinalColor, Light Light);

/// <summary>What a shadow split covers: the sphere (centre xyz, radius) outside which no caster of it is drawn.</summary>
public readonly record struct ShadowSplitData(Vector4 CullingSphere);

public sealed partial class CullingResults
{
    /// <summary>The most lights that one renderer is lit by through its own list.</summary>
    public const int MaximumPerObjectLights = 8;

    private readonly List<VisibleLight> _visibleLights = [];
    private readonly List<int> _lightIndexMap = [];

    /// <summary>
    /// The lights that the camera sees: the sun first when it is one of them, otherwise the first brightest distant light; then
    /// the others in the order in which they were enabled.
    /// </summary>
    public IReadOnlyList<VisibleLight> VisibleLights => _visibleLights;

    /// <summary>How many entries the light index map has: one a visible light.</summary>
    public int LightIndexCount => _lightIndexMap.Count;

    /// <summary>Copies the light index map into the start of a span as long as <see cref="LightIndexCount"/>.</summary>
    public void GetLightIndexMap(Span<int> map)
    {
        if (map.Length < _lightIndexMap.Count)
        {
            throw new ArgumentException($"The map has {_lightIndexMap.Count} entries; the span holds {map.Length}.", nameof(map));
        }

        for (var i = 0; i < _lightIndexMap.Count; i++)
        {
            map[i] = _lightIndexMap[i];
        }
    }

    /// <summary>
    /// Replaces the light index map: each entry a visible-light index, or -1 for none. Per-object light lists are made from it
    /// when renderers are drawn.
    /// </summary>
    public void SetLightIndexMap(ReadOnlySpan<int> map)
    {
        if (map.Length != _lightIndexMap.Count)
        {
            throw new ArgumentException($"The map must have {_lightIndexMap.Count} entries, not {map.Length}.", nameof(map));
        }

        for (var i = 0; i < map.Length; i++)
        {
            _lightIndexMap[i] = map[i] >= 0 && map[i] < _visibleLights.Count ? map[i] : -1;
        }
    }

    /// <summary>
    /// The lights of the index map that reach bounds, in map order, at most <see cref="MaximumPerObjectLights"/>; returns
    /// how many were written.
    /// </summary>
    public int GetPerObjectLights(in Bounds bounds, Span<int> lights)
    {
        var count = 0;
        foreach (var index in _lightIndexMap)
        {
            if (count == lights.Length || count == MaximumPerObjectLights)
            {
                break;
            }

            if (index >= 0 && Reaches(_visibleLights[index], bounds))
            {
                lights[count++] = index;
            }
        }

        return count;
    }

    /// <summary>
    /// The bounds of what a visible light's shadows fall from: the renderers of the culling mask within its reach and the shadow
    /// distance. False when the light casts no shadows or nothing is there.
    /// </summary>
    public bool GetShadowCasterBounds(int lightIndex, out Bounds bounds)
    {
        bounds = default;
        var visible = VisibleAt(lightIndex);
        if (visible.Light.Shadows == LightShadows.None || ShadowDistance <= 0)
        {
            return false;
        }

        var found = false;
        var shadowSphere = new Vector4(Camera.Transform.position.x, Camera.Transform.position.y, Camera.Transform.position.z,
            ShadowDistance);
        foreach (var renderer in Renderer.Active.Items)
        {
            if (!CastsFor(renderer, visible, shadowSphere, uint.MaxValue))
            {
                continue;
            }

            if (found)
            {
                bounds.Encapsulate(renderer.Bounds);
            }
            else
            {
                (bounds, found) = (renderer.Bounds, true);
            }
        }

        return found;
    }

    /// <summary>
    /// The view, projection and split of one cascade of a distant light. The camera's frustum up to the shadow distance is cut
    /// at the ratios (cumulative, of the shadow distance) into splitCount pieces; the light looks orthographically at a sphere
    /// around piece splitIndex, moved in whole shadow texels so that still cameras keep still shadow edges.
    /// </summary>
    public bool ComputeDirectionalShadowMatricesAndCullingPrimitives(
        int lightIndex, int splitIndex, int splitCount, Vector3 splitRatio, int resolution, float nearPlane,
        out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData splitData)
    {
        var visible = VisibleAt(lightIndex);
        splitCount = Math.Clamp(splitCount, 1, 4);
        if ((uint)splitIndex >= (uint)splitCount || resolution <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(splitIndex),
                $"Split {splitIndex} of {splitCount} at {resolution} texels.");
        }

        var camera = Camera;
        var distance = ShadowDistance > 0 ? Math.Min(ShadowDistance, camera.FarClip) : camera.FarClip;
        var near = splitIndex == 0 ? camera.NearClip : Math.Max(camera.NearClip, SplitEnd(splitIndex - 1, splitRatio) * distance);
        var far = splitIndex == splitCount - 1 ? distance : Math.Max(near, SplitEnd(splitIndex, splitRatio) * distance);
        var (centre, radius) = FrustumSphere(camera, near, far);

        var rotation = visible.Light.Transform.rotation;
        var toLight = Matrix4x4.Rotate(Quaternion.Inverse(rotation));
        var texel = 2 * radius / resolution;
        var inLight = toLight.MultiplyPoint3x4(centre);
        inLight = new Vector3(MathF.Floor(inLight.x / texel) * texel, MathF.Floor(inLight.y / texel) * texel, inLight.z);
        centre = Matrix4x4.Rotate(rotation).MultiplyPoint3x4(inLight);

        // Casters up to one more sphere towards the light still throw shadows into it.
        var back = 2 * radius + Math.Max(nearPlane, 0);
        var eye = centre - rotation * Vector3.Forward * back;
        view = Camera.FlipZ * toLight * Matrix4x4.Translate(-eye);
        projection = Matrix4x4.Ortho(-radius, radius, -radius, radius, 0, back + radius);
        splitData = new ShadowSplitData(new Vector4(centre.x, centre.y, centre.z, radius));
        return true;
    }

    /// <summary>
    /// The view, projection and split of one cube face of a point light, its 90° widened by fieldOfViewBias degrees.
    /// </summary>
    public bool ComputePointShadowMatricesAndCullingPrimitives(
        int lightIndex, CubeFace face, float fieldOfViewBias,
        out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData splitData)
    {
        var visible = VisibleAt(lightIndex);
        var light = visible.Light;
        var position = visible.LocalToWorld.Position;
        var (forward, up) = face switch
        {
            CubeFace.PositiveX => (Vector3.Right, Vector3.Down),
            CubeFace.NegativeX => (Vector3.Left, Vector3.Down),
            CubeFace.PositiveY => (Vector3.Up, Vector3.Forward),
            CubeFace.NegativeY => (Vector3.Down, Vector3.Back),
            CubeFace.PositiveZ => (Vector3.Forward, Vector3.Down),
            CubeFace.NegativeZ => (Vector3.Back, Vector3.Down),
            _ => throw new ArgumentOutOfRangeException(nameof(face), face, "A cube has six faces."),
        };

        var rotation = Quaternion.LookRotation(forward, up);
        view = Camera.FlipZ * Matrix4x4.Rotate(Quaternion.Inverse(rotation)) * Matrix4x4.Translate(-position);
        var near = Math.Min(light.ShadowNearPlane, visible.Range * 0.5f);
        projection = Matrix4x4.Perspective(90 + fieldOfViewBias, 1, near, Math.Max(visible.Range, near * 2));
        splitData = new ShadowSplitData(new Vector4(position.x, position.y, position.z, visible.Range));
        return true;
    }

    /// <summary>The view, projection and split of a spot light: its cone from its shadow near plane to its range.</summary>
    public bool ComputeSpotShadowMatricesAndCullingPrimitives(
        int lightIndex, out Matrix4x4 view, out Matrix4x4 projection, out ShadowSplitData splitData)
    {
        var visible = VisibleAt(lightIndex);
        var light = visible.Light;
        var position = visible.LocalToWorld.Position;
        view = Camera.FlipZ * Matrix4x4.Rotate(Quaternion.Inverse(light.Transform.rotation)) * Matrix4x4.Translate(-position);
        var near = Math.Min(light.ShadowNearPlane, visible.Range * 0.5f);
        projection = Matrix4x4.Perspective(Math.Max(visible.SpotAngle, 1), 1, near, Math.Max(visible.Range, near * 2));
        splitData = new ShadowSplitData(new Vector4(position.x, position.y, position.z, visible.Range));
        return true;
    }

    /// <summary>Whether a renderer throws a shadow of a light into a split's sphere.</summary>
    internal bool CastsFor(Renderer renderer, in VisibleLight light, Vector4 sphere, uint renderingLayers)
    {
        if (renderer.IsDestroyed || (CullingMask & 1 << renderer.Node.Layer) == 0
            || (renderer.RenderingLayerMask & renderingLayers) == 0)
        {
            return false;
        }

        var bounds = renderer.Bounds;
        if (light.Type == LightType.Directional)
        {
            // A distant light's casters may stand anywhere towards it; the split sphere widened along the light covers them.
            var toLight = -(Vector3)light.LocalToWorld.GetColumn(2);
            var reach = sphere.w + bounds.Extents.Magnitude;
            var offset = bounds.center - (Vector3)sphere;
            var along = Vector3.Dot(offset, toLight);
            var across = offset - toLight * along;
            return across.Magnitude <= reach && along >= -reach && along <= 4 * reach;
        }

        return bounds.SqrDistance((Vector3)sphere) <= sphere.w * sphere.w && Reaches(light, bounds);
    }

    internal VisibleLight VisibleAt(int lightIndex) => (uint)lightIndex < (uint)_visibleLights.Count
        ? _visibleLights[lightIndex]
        : throw new ArgumentOutOfRangeException(nameof(lightIndex), lightIndex,
            $"There are {_visibleLights.Count} visible lights.");

    private int CullingMask { get; set; } = -1;

    private static float SplitEnd(int index, Vector3 ratios)
    {
        var sum = 0f;
        for (var i = 0; i <= index && i < 3; i++)
        {
            sum += ratios[i];
        }

        return Math.Clamp(sum, 0, 1);
    }

    private static (Vector3 Centre, float Radius) FrustumSphere(Camera camera, float near, float far)
    {
        var toWorld = camera.ViewMatrix.Inverse;
        var tan = MathF.Tan(camera.FieldOfView * Scalar.DegToRad / 2);
        Span<Vector3> corners = stackalloc Vector3[8];
        for (var i = 0; i < 8; i++)
        {
            var depth = (i & 4) == 0 ? near : far;
            var halfHeight = camera.Orthographic ? camera.OrthographicSize : depth * tan;
            var halfWidth = halfHeight * camera.Aspect;
            corners[i] = toWorld.MultiplyPoint3x4(
                new Vector3((i & 1) == 0 ? -halfWidth : halfWidth, (i & 2) == 0 ? -halfHeight : halfHeight, -depth));
        }

        var centre = Vector3.Zero;
        foreach (var corner in corners)
        {
            centre += corner / 8;
        }

        var radius = 0f;
        foreach (var corner in corners)
        {
            radius = Math.Max(radius, (corner - centre).Magnitude);
        }

        // Rounded up, so that the sphere and its texel grid keep their size while the camera turns.
        return (centre, MathF.Ceiling(radius * 16) / 16);
    }

    private static bool Reaches(Light light, in ViewFrustum frustum) =>
        light.Type == LightType.Directional
        || frustum.Touches(new Bounds(light.Transform.position, Vector3.One * (2 * light.Range)));

    private static bool Reaches(in VisibleLight light, in Bounds bounds)
    {
        if (light.Type == LightType.Directional)
        {
            return true;
        }

        var position = light.LocalToWorld.Position;
        return bounds.SqrDistance(position) <= light.Range * light.Range;
    }

    private static VisibleLight VisibleOf(Light light)
    {
        var transform = light.Transform;
        var localToWorld = Matrix4x4.TRS(transform.position, transform.rotation, Vector3.One);
        var color = light.Color * light.Intensity;
        return new VisibleLight(light.Type, localToWorld, light.Range, light.SpotAngle, color, light);
    }

    /// <summary>Puts the sun, or else the first brightest distant light, at the front.</summary>
    private void OrderLights()
    {
        var first = RenderSettings.Sun is { } sun ? _lights.IndexOf(sun) : -1;
        if (first < 0)
        {
            var brightest = 0f;
            for (var i = 0; i < _lights.Count; i++)
            {
                if (_lights[i].Type == LightType.Directional && _lights[i].Intensity > brightest)
                {
                    (first, brightest) = (i, _lights[i].Intensity);
                }
            }
        }

        if (first > 0)
        {
            var light = _lights[first];
            _lights.RemoveAt(first);
            _lights.Insert(0, light);
        }
    }

    private void FillVisibleLights()
    {
        CullingMask = Camera.CullingMask;
        foreach (var light in _lights)
        {
            _lightIndexMap.Add(_visibleLights.Count);
            _visibleLights.Add(VisibleOf(light));
        }
    }

    private void ClearLights()
    {
        _visibleLights.Clear();
        _lightIndexMap.Clear();
        CullingMask = -1;
    }
}
