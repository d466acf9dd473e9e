namespace DropWater;

/// <summary>
/// Keeps up to <see cref="_maxCount"/> idle objects under an inactive holder node; more are destroyed when pushed.
/// </summary>
public abstract class Pool<T>
    where T : class
{
    protected readonly List<T> _pool = [];
    protected int _maxCount = 10;
    protected string _tempParentName = "tempPool";
    protected SceneNode? _tempParent;

    /// <summary>The inactive holder of idle objects, made on first use.</summary>
    public SceneNode TempParent
    {
        get
        {
            if (!_tempParent.IsAlive())
            {
                _tempParent = new SceneNode(_tempParentName);
                _tempParent.Name = $"{_tempParentName}_{_tempParent.InstanceId}";
                _tempParent.SetActive(false);
            }

            return _tempParent;
        }
        set => _tempParent = value;
    }

    public int IdleCount => _pool.Count;

    /// <summary>The last idle object, taken out of the pool; none when it is empty.</summary>
    public T? GetK()
    {
        if (_pool.Count == 0)
        {
            return null;
        }

        var last = _pool[^1];
        _pool.RemoveAt(_pool.Count - 1);
        return last;
    }

    public void Add(T obj) => _pool.Add(obj);

    public virtual T Pop() => GetK() ?? CreatorFun();

    public virtual void Push(T obj)
    {
        if (_pool.Count >= _maxCount)
        {
            DestroyFun(obj);
            return;
        }

        PushFun(obj);
        Add(obj);
    }

    /// <summary>Forgets the idle objects without destroying them.</summary>
    public virtual void Clear() => _pool.Clear();

    protected abstract T CreatorFun();

    protected abstract void DestroyFun(T obj);

    protected abstract void PushFun(T obj);
}

/// <summary>The pool of a controller's drops, made from its drop template.</summary>
public sealed class WaterPool : Pool<Water>
{
    private readonly SceneNode _pfb;

    public WaterPool(SceneNode template) => (_pfb, _tempParentName) = (template, "water_tempPool");

    /// <summary>Forgets the idle drops and destroys their holder, with them.</summary>
    public void Destroy()
    {
        Clear();
        TempParent.Destroy();
        _tempParent = null;
    }

    protected override Water CreatorFun()
    {
        var node = _pfb.Instantiate();
        var water = node.GetComponent<Water>() ?? node.AddComponent<Water>();
        water.Inital();
        return water;
    }

    protected override void DestroyFun(Water obj) => obj.Node.Destroy();

    protected override void PushFun(Water obj) => obj.Transform.SetParent(TempParent.Transform, keepWorldPose: false);
}
