using Main;

namespace Lumwick.Orvu.Kits;

/// <summary>
/// A dress-up character: its root bone, its own default parts and the clothing templates it may wear. Wearing a cloth for a
/// body key builds the piece once onto the character's skeleton and hides the default part of that key; clearing hides the
/// pieces and shows the default part again; destroying removes what was built.
/// </summary>
public sealed class ChangeClothesRole : SceneBehaviour
{
    private const string DefaultName = "Default";
    private const string NoRootBone = "换装：初始化自身的时候RootBone为空，不再初始化自身。";

    [Authored] private Transform? _rootBone;
    [Authored] private List<ClothInfo> _curClothInfos = [];
    [Authored] private List<PartCloth?> _partClothes = [];
    private readonly List<PartCloth> _tempPartClothes = [];
    private readonly List<PartCloth> _copyParts = [];
    private readonly List<ClothReference> _clothReferences = [];
    private readonly ClothReference _defaultClothReference = new(DefaultName);
    private bool _isInitSelf;
    private Animator? _roleAni;

    /// <summary>Wear the registered template at <see cref="ClothIndex"/> when the character initialises.</summary>
    [Authored] public bool IsInitClothByIndex;

    [Authored] public int ClothIndex = -1;

    public Transform? RootBone { get => _rootBone.IfAlive(); set => _rootBone = value; }

    /// <summary>The registered templates.</summary>
    public IReadOnlyList<PartCloth?> PartClothes => _partClothes;

    /// <summary>Registers a template; one of the same cloth and key stays unless <paramref name="isReplace"/>, which puts this
    /// one in its place.</summary>
    public void AddCloth(PartCloth? partCloth, bool isReplace = false)
    {
        if (partCloth.IfAlive() is not { } added)
            return;

        for (var i = 0; i < _partClothes.Count; i++)
        {
            if (_partClothes[i].IfAlive() is { } known && known.ClothName == added.ClothName && known.BodyKey == added.BodyKey)
            {
                if (isReplace)
                    _partClothes[i] = added;

                return;
            }
        }

        _partClothes.Add(added);
    }

    /// <summary>Registers every template on the node.</summary>
    public void AddCloth(SceneNode? node, bool isReplace = false)
    {
        foreach (var part in PartsOf(node))
            AddCloth(part, isReplace);

        _tempPartClothes.Clear();
    }

    public void RemoveCloth(PartCloth? partCloth) => _partClothes.Remove(partCloth);

    public void RemoveCloth(SceneNode? node)
    {
        foreach (var part in PartsOf(node))
            _partClothes.Remove(part);

        _tempPartClothes.Clear();
    }

    public void RemoveCloth(string bodyKey) => Unregister(part => part.BodyKey == bodyKey);

    public void RemoveCloth(BodyPart bodyPart) => RemoveCloth(bodyPart.ToString());

    public void RemoveCloth(string clothName, string bodyKey) => Unregister(part => part.ClothName == clothName
        && part.BodyKey == bodyKey);

    public void RemoveCloth(string clothName, BodyPart bodyPart) => RemoveCloth(clothName, bodyPart.ToString());

    public void RemoveClothByName(string clothName) => Unregister(part => part.ClothName == clothName);

    /// <summary>Wears the template: builds its piece the first time, shows the piece built before after that.</summary>
    public void ChangeCloth(PartCloth? partCloth)
    {
        if (partCloth.IfAlive() is { } part)
            Wear(part, part.ClothName, part.BodyKey);
    }

    /// <summary>Wears every template on the node in turn.</summary>
    public void ChangeCloth(SceneNode? node)
    {
        foreach (var part in PartsOf(node))
            ChangeCloth(part);

        _tempPartClothes.Clear();
    }

    public void ChangeCloth(List<PartCloth>? partClothes)
    {
        if (partClothes is null)
            return;

        foreach (var part in partClothes)
            ChangeCloth(part);
    }

    public void ChangeCloth(PartCloth[]? partClothes)
    {
        if (partClothes is null)
            return;

        foreach (var part in partClothes)
            ChangeCloth(part);
    }

    /// <summary>Wears that cloth's piece for the key, from the first registered template of both.</summary>
    public void ChangeCloth(string clothName, string bodyKey) => Wear(null, clothName, bodyKey);

    public void ChangeCloth(string clothName, BodyPart bodyPart) => ChangeCloth(clothName, bodyPart.ToString());

    /// <summary>Wears the whole cloth: the keys built before, or else every registered template of the cloth.</summary>
    public void ChangeCloth(string clothName)
    {
        InitSelf();
        if (Find(clothName) is { } reference)
        {
            var keys = new List<string>();
            reference.ForEach(keys.Add);
            foreach (var key in keys)
                Wear(null, clothName, key);

            return;
        }

        foreach (var part in _partClothes.ToArray())
        {
            if (part.IfAlive() is { } template && template.ClothName == clothName)
                Wear(template, clothName, template.BodyKey);
        }
    }

    /// <summary>Hides what every cloth has on the key and shows the default part.</summary>
    public void ClearCloth(string bodyKey)
    {
        InitSelf();
        ClearKey(bodyKey);
    }

    public void ClearCloth(BodyPart bodyPart) => ClearCloth(bodyPart.ToString());

    public void ClearCloth(string clothName, string bodyKey)
    {
        InitSelf();
        if (Find(clothName) is { } reference)
            Unwear(reference, bodyKey);
    }

    public void ClearCloth(string clothName, BodyPart bodyPart) => ClearCloth(clothName, bodyPart.ToString());

    public void ClearClothByName(string clothName)
    {
        InitSelf();
        if (Find(clothName) is { } reference)
            reference.ForEach(key => Unwear(reference, key));
    }

    public void ClearAllCloth()
    {
        InitSelf();
        foreach (var reference in _clothReferences)
            reference.ForEach(key => Unwear(reference, key));
    }

    /// <summary>Destroys every cloth's piece on the key; the default part comes back where a destroyed piece was shown.</summary>
    public void DestroyCloth(string bodyKey)
    {
        InitSelf();
        for (var i = _clothReferences.Count - 1; i >= 0; i--)
            DestroyPiece(_clothReferences[i], bodyKey);
    }

    public void DestroyCloth(BodyPart bodyPart) => DestroyCloth(bodyPart.ToString());

    public void DestroyCloth(string clothName, string bodyKey)
    {
        InitSelf();
        if (Find(clothName) is { } reference)
            DestroyPiece(reference, bodyKey);
    }

    public void DestroyCloth(string clothName, BodyPart bodyPart) => DestroyCloth(clothName, bodyPart.ToString());

    public void DestroyClothByName(string clothName)
    {
        InitSelf();
        if (Find(clothName) is not { } reference)
            return;

        reference.TryDestoryAll(ShowDefault);
        _clothReferences.Remove(reference);
    }

    /// <summary>Destroys the hidden pieces of every cloth and forgets the cloths left without pieces.</summary>
    public void DestroyInactiveCloth()
    {
        InitSelf();
        for (var i = _clothReferences.Count - 1; i >= 0; i--)
        {
            _clothReferences[i].TryDestroyInactive();
            if (!_clothReferences[i].HasBody)
                _clothReferences.RemoveAt(i);
        }
    }

    public void DestroyAllCloth()
    {
        InitSelf();
        foreach (var reference in _clothReferences)
            reference.TryDestoryAll(ShowDefault);

        _clothReferences.Clear();
    }

    /// <summary>
    /// The nodes built for that cloth and key: a copy, or with <paramref name="isCopy"/> false the live list; null when unknown.
    /// </summary>
    public List<SceneNode>? GetCurClothSceneNodes(string clothName, string bodyKey, bool isCopy = true)
    {
        InitSelf();
        var list = Find(clothName)?.GetList(bodyKey);
        return list is null ? null : isCopy ? [.. list] : list;
    }

    public List<SceneNode>? GetCurClothSceneNodes(string clothName, BodyPart bodyPart, bool isCopy = true) =>
        GetCurClothSceneNodes(clothName, bodyPart.ToString(), isCopy);

    public void SetLayer(SceneNode node, int layer, bool includeChild = true) =>
        node.SetLayer(layer, includeChild && node.Transform.ChildCount > 0);

    protected override void OnCreated() => InitSelf();

    private void InitSelf()
    {
        if (_isInitSelf)
            return;

        _isInitSelf = true;
        if (RootBone is not { } root)
        {
            Log.Warning(NoRootBone, this);
            return;
        }

        _roleAni = GetComponent<Animator>() ?? root.Node.GetComponentAbove<Animator>();
        foreach (var info in _curClothInfos)
        {
            if (info.ClothBonePath.Length == 0)
            {
                foreach (var mesh in info.ClothDecorations)
                {
                    if (mesh.IfAlive() is { } renderer)
                        _defaultClothReference.Update(info.BodyKey, renderer.Node);
                }
            }
            else if (root.Find(info.ClothBonePath) is { } bone)
            {
                _defaultClothReference.Update(info.BodyKey, bone.Node);
            }
            else
            {
                EngineLog.Error("换装：根骨骼:" + root.Name + "不存在该路径节点:" + info.ClothBonePath, this);
            }
        }

        if (IsInitClothByIndex && ClothIndex >= 0 && ClothIndex < _partClothes.Count)
            ChangeCloth(_partClothes[ClothIndex]);
    }

    private void Wear(PartCloth? template, string clothName, string bodyKey)
    {
        InitSelf();
        var reference = Find(clothName);
        if (reference is null)
            _clothReferences.Add(reference = new ClothReference(clothName));

        if (reference.Contain(bodyKey))
        {
            ClearKey(bodyKey);
            reference.SetActive(bodyKey, true);
        }
        else
        {
            template ??= Registered(clothName, bodyKey);
            if (template is null)
                return;

            ClearKey(bodyKey);
            var instance = template.Node.Instantiate(Transform);
            instance.SetLayer(Node.Layer);
            CopyOf(template, instance).ChangeCloth(this, reference);
        }

        // The animator poses the new meshes at once, even where it would skip a figure that is out of sight.
        if (_roleAni.IfAlive() is { } animator && animator.CullingMode != AnimatorCullingMode.AlwaysAnimate)
        {
            var mode = animator.CullingMode;
            animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
            animator.CullingMode = mode;
        }

        _defaultClothReference.SetActive(bodyKey, false);
    }

    /// <summary>The instance's copy of the template: a node may carry several pieces, each at its own place among them.</summary>
    /// <remarks>Its own scratch list, since wearing the pieces of a node runs through the shared one.</remarks>
    private PartCloth CopyOf(PartCloth template, SceneNode instance)
    {
        template.Node.GetComponents(_copyParts);
        var place = _copyParts.IndexOf(template);
        instance.GetComponents(_copyParts);
        var copy = _copyParts[place];
        _copyParts.Clear();
        return copy;
    }

    private PartCloth? Registered(string clothName, string bodyKey)
    {
        foreach (var part in _partClothes)
        {
            if (part.IfAlive() is { } template && template.BodyKey == bodyKey && template.ClothName == clothName)
                return template;
        }

        return null;
    }

    private ClothReference? Find(string clothName)
    {
        foreach (var reference in _clothReferences)
        {
            if (reference.ClothName == clothName)
                return reference;
        }

        return null;
    }

    private void ClearKey(string bodyKey)
    {
        foreach (var reference in _clothReferences)
            reference.SetActive(bodyKey, false);

        ShowDefault(bodyKey);
    }

    private void Unwear(ClothReference reference, string bodyKey)
    {
        ShowDefault(bodyKey);
        reference.SetActive(bodyKey, false);
    }

    private void ShowDefault(string bodyKey) => _defaultClothReference.SetActive(bodyKey, true);

    private void DestroyPiece(ClothReference reference, string bodyKey)
    {
        if (reference.TryDestroy(bodyKey, out var worn) && worn)
            ShowDefault(bodyKey);

        if (!reference.HasBody)
            _clothReferences.Remove(reference);
    }

    private void Unregister(Predicate<PartCloth> matches)
    {
        for (var i = _partClothes.Count - 1; i >= 0; i--)
        {
            if (_partClothes[i].IfAlive() is { } part && matches(part))
                _partClothes.RemoveAt(i);
        }
    }

    private List<PartCloth> PartsOf(SceneNode? node)
    {
        _tempPartClothes.Clear();
        if (node.IfAlive() is { } alive)
            alive.GetComponents(_tempPartClothes);

        return _tempPartClothes;
    }
}
