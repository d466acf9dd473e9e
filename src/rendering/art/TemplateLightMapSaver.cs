namespace Art;

/// <summary>
/// Gives the renderers of an instantiated template back the light maps they were baked with: maps the scene holds already are
/// shared by index, the others are appended to the scene's list.
/// </summary>
public sealed class TemplateLightMapSaver : SceneBehaviour
{
    [Authored] public RendererInfo[] m_RendererInfo = [];
    [Authored] public Texture[] m_Lightmaps = [];
    [Authored] public bool AddLightingBool;

    /// <summary>How many light maps this saver has appended to the scene so far.</summary>
    public int AddLightingInf;

    /// <summary>The textures appended to the scene, kept from one call to the next.</summary>
    public List<Texture> Add_Lightmaps = [];

    /// <summary>A renderer of the template with its place in a light map.</summary>
    public sealed class RendererInfo
    {
        public Renderer? renderer;
        public int lightmapIndex;
        public Vector4 lightmapOffsetScale;
    }

    /// <summary>Another name of <see cref="UpdateLightMap"/>.</summary>
    public void Sysc() => UpdateLightMap();

    public void UpdateLightMap()
    {
        if (m_RendererInfo.Length == 0)
        {
            return;
        }

        RenderSettings.LightMapMode = LightMapMode.NonDirectional;
        var saved = copyArray(m_RendererInfo);
        var scene = RenderSettings.LightMaps;
        if (scene.Length > 0)
        {
            for (var i = 0; i < m_Lightmaps.Length; i++)
            {
                var found = Array.FindIndex(scene, map => map.Color == m_Lightmaps[i]);
                if (found >= 0)
                {
                    Reindex(saved, i, found);
                    continue;
                }

                Add_Lightmaps.Add(m_Lightmaps[i]);
                Reindex(saved, i, scene.Length + AddLightingInf);
                AddLightingInf++;
            }

            ApplyLightmap(scene);
        }
        else
        {
            RenderSettings.LightMaps = Array.ConvertAll(m_Lightmaps, texture => new LightMapData { Color = texture });
        }

        ApplyRendererInfo(m_RendererInfo);
    }

    /// <summary>The scene's light maps become <paramref name="lightmaps"/> followed by those appended by this saver.</summary>
    public void ApplyLightmap(LightMapData[] lightmaps) =>
        RenderSettings.LightMaps = [.. lightmaps, .. Add_Lightmaps.ConvertAll(texture => new LightMapData { Color = texture })];

    public void ApplyRendererInfo(RendererInfo[] infos)
    {
        foreach (var info in infos)
        {
            if (info.renderer.IsAlive())
            {
                (info.renderer.LightMapIndex, info.renderer.LightMapScaleOffset) = (info.lightmapIndex, info.lightmapOffsetScale);
            }
        }
    }

    /// <summary>The light-map indexes of the entries, in order.</summary>
    public List<int> copyArray(RendererInfo[] infos) => [.. infos.Select(info => info.lightmapIndex)];

    protected override void OnCreated()
    {
        if (m_RendererInfo.Length == 0)
        {
            return;
        }

        if (m_Lightmaps.Length == 0)
        {
            if (Transform.Parent?.Node.GetComponent<TemplateLightMapSaver>() is not { } parent)
            {
                return;
            }

            m_Lightmaps = parent.m_Lightmaps;
        }

        if (m_Lightmaps.Length > 0)
        {
            UpdateLightMap();
        }
    }

    /// <summary>The entries baked into template map <paramref name="from"/> point at scene map <paramref name="to"/>.</summary>
    private void Reindex(List<int> saved, int from, int to)
    {
        for (var k = 0; k < m_RendererInfo.Length; k++)
        {
            if (saved[k] == from)
            {
                m_RendererInfo[k].lightmapIndex = to;
            }
        }
    }
}
