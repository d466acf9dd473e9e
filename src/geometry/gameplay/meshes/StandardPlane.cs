namespace Lumwick.GamePlay;

/// <summary>A square <see cref="PlaneMesh"/> with the mesh made from it: the surface of the height-field water.</summary>
public struct StandardPlane
{
    /// <summary>The indices are 16-bit, so the grid holds fewer vertices than this.</summary>
    private const int MaxVertices = 65535;

    private int _width;
    private PlaneMesh _planeMesh;
    private bool _isCreate;
    private Mesh? _mesh;
    private Tarnel.JobHandle _resultHandle = default;

    public StandardPlane() => _width = 2;

    /// <summary>Vertices per side; values of 1 or less are ignored.</summary>
    public int Width
    {
        readonly get => _width;
        set => _width = value > 1 ? value : _width;
    }

    /// <summary>A copy of the grid.</summary>
    public readonly PlaneMesh Identity => _planeMesh;

    public readonly Mesh? CurMesh => _mesh;

    /// <summary>Makes the grid and its mesh; a refused grid leaves the old grid and mesh.</summary>
    public void Create()
    {
        if (!TryCreateData())
        {
            return;
        }

        _resultHandle.Complete();
        ApplyAfterCreate();
    }

    /// <summary>
    /// Fills a fresh grid, or logs an error and keeps the old one when it would hold more than 65,535 vertices.
    /// </summary>
    public void CreateData() => TryCreateData();

    private bool TryCreateData()
    {
        if (_width * _width > MaxVertices)
        {
            EngineLog.Error("The length must be less than 65535");
            return false;
        }

        _isCreate = false;
        _planeMesh = new PlaneMesh(_width - 1);
        _planeMesh.CreateVertex();
        _planeMesh.CreateIndex();
        _isCreate = true;
        return true;
    }

    /// <summary>Makes a new mesh of the grid; nothing while the grid was refused or never made.</summary>
    public void ApplyAfterCreate()
    {
        if (_resultHandle.IsCompleted && _isCreate && _planeMesh.Vertices is not null)
        {
            _mesh = new Mesh();
            _planeMesh.Apply(_mesh);
        }
    }

    /// <summary>Takes a stored grid as it is and makes its mesh.</summary>
    public void CreateByData(int width, int height, StandardVertexAttributes[] vertices, ushort[] triangles)
    {
        _isCreate = false;
        _planeMesh = new PlaneMesh(width, height, vertices, triangles);
        _isCreate = true;
        ApplyAfterCreate();
    }

    public void Dispose() => _isCreate = false;
}
