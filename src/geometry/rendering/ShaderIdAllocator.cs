namespace Tarnel.Rendering;

/// <summary>
/// Hands out property ids for temporary textures, named "{prefix}_0", "{prefix}_1", ...; after a reset the same ids come back
/// in the same order.
/// </summary>
public sealed class ShaderIdAllocator(string name)
{
    private readonly List<int> m_Ids = [];
    private readonly string m_Name = name;
    private int m_Index;

    public int Get()
    {
        if (m_Index < m_Ids.Count)
        {
            return m_Ids[m_Index++];
        }

        var id = PropertyId.Of(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}_{1}", m_Name, m_Index));
        m_Index++;
        m_Ids.Add(id);
        return id;
    }

    public void Reset() => m_Index = 0;
}
