namespace Lumwick.Orvu.Kits;

/// <summary>Everything built for one cloth on one character, by body key.</summary>
public sealed class ClothReference(string clothName)
{
    private readonly Dictionary<string, Decoration> _decorations = [];

    public string ClothName => clothName;

    public bool HasBody => _decorations.Count > 0;

    /// <summary>Adds a built node under the key.</summary>
    public void Update(string bodyKey, SceneNode node)
    {
        if (!_decorations.TryGetValue(bodyKey, out var decoration))
            _decorations[bodyKey] = decoration = new Decoration();

        decoration.Add(node);
    }

    public bool Contain(string bodyKey) => _decorations.ContainsKey(bodyKey);

    /// <summary>Shows or hides the key's nodes; an unknown key is ignored.</summary>
    public void SetActive(string bodyKey, bool active)
    {
        if (_decorations.TryGetValue(bodyKey, out var decoration))
            decoration.SetActive(active);
    }

    /// <summary>
    /// Destroys the key's nodes and forgets the key; <paramref name="isCurrentlyWorn"/> tells whether they were shown.
    /// </summary>
    public bool TryDestroy(string bodyKey, out bool isCurrentlyWorn)
    {
        isCurrentlyWorn = false;
        if (!_decorations.Remove(bodyKey, out var decoration))
            return false;

        isCurrentlyWorn = decoration.Active;
        decoration.Destroy(onlyResolveHideObj: false);
        return true;
    }

    /// <summary>Destroys the hidden keys' nodes and forgets those keys.</summary>
    public void TryDestroyInactive()
    {
        foreach (var (key, decoration) in _decorations)
        {
            if (decoration.Destroy(onlyResolveHideObj: true))
                _decorations.Remove(key);
        }
    }

    /// <summary>Destroys every key's nodes, calls back with each key that was shown, and forgets them all.</summary>
    public void TryDestoryAll(Action<string>? onWornDestroyed)
    {
        foreach (var (key, decoration) in _decorations)
        {
            decoration.Destroy(onlyResolveHideObj: false);
            if (decoration.Active)
                onWornDestroyed?.Invoke(key);
        }

        _decorations.Clear();
    }

    public void ForEach(Action<string> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        foreach (var key in _decorations.Keys)
            action(key);
    }

    /// <summary>The live list of the key's nodes; null for an unknown key.</summary>
    public List<SceneNode>? GetList(string bodyKey) => _decorations.GetValueOrDefault(bodyKey)?.List;

    /// <summary>The nodes built for one key, in the order in which they were added, and whether they are shown.</summary>
    public sealed class Decoration
    {
        public List<SceneNode> List { get; } = [];

        public bool Active { get; private set; } = true;

        public void Add(SceneNode node) => List.Add(node);

        public void SetActive(bool active)
        {
            Active = active;
            foreach (var node in List)
            {
                if (node.IsAlive())
                    node.SetActive(active);
            }
        }

        /// <summary>Destroys the nodes; with <paramref name="onlyResolveHideObj"/> only when they are hidden. True when it
        /// destroyed them.</summary>
        public bool Destroy(bool onlyResolveHideObj)
        {
            if (onlyResolveHideObj && Active)
                return false;

            foreach (var node in List)
            {
                if (node.IsAlive())
                    node.Destroy();
            }

            List.Clear();
            return true;
        }
    }
}
