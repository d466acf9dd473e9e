namespace Art;

/// <summary>
/// Scrolls the offsets of two textures of a material. An animated axis moves by its speed each second; an axis that is not
/// animated takes its speed value as the offset itself, whenever that value changes.
/// </summary>
public sealed class UV_Animation : SceneBehaviour
{
    [Authored] public string TexName = "_MainTex";
    [Authored] public bool UAnimation = true;
    [Authored] public bool VAnimation = true;
    [Authored] public float USpeed;
    [Authored] public float VSpeed;
    public Vector2 m_offset;
    public Vector2 n_offset;

    [Authored] public string TexName2 = "_Mask";
    [Authored] public bool UAnimation2 = true;
    [Authored] public bool VAnimation2 = true;
    [Authored] public float USpeed2;
    [Authored] public float VSpeed2;
    public Vector2 m_offset2;
    public Vector2 n_offset2;

    /// <summary>The material animated; the renderer's own instance unless the scene names one.</summary>
    [Authored] public Material? m_Material;

    protected override void OnStart()
    {
        n_offset = new Vector2(USpeed, VSpeed);
        n_offset2 = new Vector2(USpeed2, VSpeed2);
        if (!m_Material.IsAlive() && Node.GetComponent<Renderer>() is { } renderer)
        {
            m_Material = renderer.Material;
        }

        if (!m_Material.IsAlive())
        {
            return;
        }

        m_offset = StartOffset(m_Material, TexName, m_offset, UAnimation, VAnimation);
        m_offset2 = StartOffset(m_Material, TexName2, m_offset2, UAnimation2, VAnimation2);
    }

    protected override void OnFrame()
    {
        if (!m_Material.IsAlive())
        {
            return;
        }

        var delta = Time.Delta;
        Scroll(m_Material, TexName, ref m_offset, ref n_offset, (UAnimation, VAnimation), new(USpeed, VSpeed), delta);
        Scroll(m_Material, TexName2, ref m_offset2, ref n_offset2, (UAnimation2, VAnimation2), new(USpeed2, VSpeed2), delta);
    }

    /// <summary>The axes that do not move begin where the material has them.</summary>
    private static Vector2 StartOffset(Material material, string texture, Vector2 offset, bool u, bool v)
    {
        if (!material.HasProperty(texture))
        {
            return offset;
        }

        var current = material.GetTextureOffset(texture);
        return new Vector2(u ? offset.x : current.x, v ? offset.y : current.y);
    }

    private static void Scroll(
        Material material, string texture, ref Vector2 offset, ref Vector2 seen, (bool U, bool V) animated, Vector2 speed,
        float delta)
    {
        if (speed.x == 0 && speed.y == 0)
        {
            return;
        }

        offset.x = Axis(offset.x, ref seen.x, animated.U, speed.x, delta);
        offset.y = Axis(offset.y, ref seen.y, animated.V, speed.y, delta);
        if (material.HasProperty(texture))
        {
            material.SetTextureOffset(texture, offset);
        }
    }

    private static float Axis(float offset, ref float seen, bool animated, float speed, float delta)
    {
        if (!animated)
        {
            if (speed != seen)
            {
                (offset, seen) = (speed, speed);
            }

            return offset;
        }

        offset += speed * delta;
        return offset > 1 ? offset - 1 : offset < -1 ? offset + 1 : offset;
    }
}
