using Story;

namespace StoryPlus;

// Story scenes and sub-app code bind these members by the names that they have always had.

/// <summary>
/// A picture book in a story scene: one book surface whose page-turn material shows the current page's picture, and one node
/// per page for its interactive, which goes when the page is turned. Pages only go forward; the turn after the last one hides
/// the surface and starts the book's own animation.
/// </summary>
public sealed class MaskStoryPictureBookTool : SceneBehaviour
{
    public const string NextPageLabel = "下一页";
    public const string PageNodeName = "节点";

    public Camera? pictureCamera;
    public MeshRenderer? pictureBookRenderer;

    /// <summary>Restarted at every new page.</summary>
    public SceneNode? PictureWaterEff;

    /// <summary>Enabled once the last page has been turned.</summary>
    public Animator? PictureAnimation;

    /// <summary>The plain back of a page, put on while it turns.</summary>
    public Texture? bookChunse;

    /// <summary>The page that the next page change shows.</summary>
    public int InteractIndex = 1;

    /// <summary>Seconds of one page turn.</summary>
    public float PageTime = 1;

    public Transform? InteractParent;
    public Transform? LeftPoint;
    public Transform? RightPoint;
    public List<PictureBookInteract> pictureBookInteracts = [];
    public float CurpageAngleValue;
    public string PageOneName = "_MainPage1";
    public string PageTwoName = "_MainPage2";
    public string CurpageAngle = "_PageAngle";

    /// <summary>The node that holds the current page's interactive.</summary>
    [NotAuthored]
    public SceneNode? InteractParentNewSceneNode;

    private DebugOverlay? _overlay;

    private Material? Book => pictureBookRenderer.IfAlive()?.Material;

    public void PageChangeNext(Action? complete) => PageChangeNext(complete, null);

    /// <summary>Turns to the next page; <paramref name="nodeCallback"/> is given the new page's interactive.</summary>
    public void PageChangeNext(Action? complete, Action<SceneNode>? nodeCallback)
    {
        PageChangeShow();
        if (InteractIndex <= 0)
        {
            NextPage(nodeCallback);
            complete?.Invoke();
            return;
        }

        Turn(() =>
        {
            NextPage(nodeCallback);
            complete?.Invoke();
        });
    }

    /// <summary>
    /// Puts the plain back on the turning page; after the last page, turns the book away and starts its animation.
    /// </summary>
    public void PageChangeShow()
    {
        if (InteractIndex < pictureBookInteracts.Count)
        {
            if (bookChunse is not null)
                Book?.SetTexture(PageTwoName, bookChunse);

            return;
        }

        Turn(() =>
        {
            pictureBookRenderer.IfAlive()?.Node.SetActive(false);
            PictureAnimation.IfAlive()?.Enabled = true;
        });
    }

    /// <summary>Shows the next page at once, without a turn.</summary>
    public void ActiveNextPage() => NextPage(null);

    public void ActiveNextPage(Action<SceneNode>? nodeCallback) => NextPage(nodeCallback);

    /// <summary>Replaces the current page's node by the next page's.</summary>
    public void NextPage(Action<SceneNode>? nodeCallback)
    {
        if (InteractParentNewSceneNode.IsAlive())
        {
            if (InteractIndex - 1 >= 0 && InteractIndex - 1 < pictureBookInteracts.Count)
                pictureBookInteracts[InteractIndex - 1].EndAc?.Invoke();

            InteractParentNewSceneNode.Destroy();
        }

        InteractParentNewSceneNode = new SceneNode(PageNodeName);
        if (InteractIndex >= pictureBookInteracts.Count)
        {
            Log.Info("警告--绘本翻页请求超出上限");
            return;
        }

        var page = pictureBookInteracts[InteractIndex];
        if (page.NeedLoadAsset)
        {
            LoadSceneNode(loaded =>
            {
                page.Interact = loaded;
                AwakePictureBookInteracts(nodeCallback);
            }, page.NeedLoadAssetName);
            return;
        }

        if (page.NeedInstantiate && page.Interact is { } template)
            page.Interact = template.Instantiate();
        else
            page.Interact?.SetActive(true);

        AwakePictureBookInteracts(nodeCallback);
    }

    /// <summary>Loads a template of the running sub-app by its key and hands a new instance of it on.</summary>
    public void LoadSceneNode(Action<SceneNode> callback, string name) => Load(callback, name).Forget();

    /// <summary>Puts the current page in place: its node, its picture, a restarted effect; then counts it as shown.</summary>
    public void AwakePictureBookInteracts(Action<SceneNode>? nodeCallback)
    {
        var page = pictureBookInteracts[InteractIndex];
        if (InteractParentNewSceneNode is { } holder)
        {
            holder.Transform.SetParent(InteractParent.IfAlive(), keepWorldPose: true);
            page.Interact.IfAlive()?.Transform.SetParent(holder.Transform, keepWorldPose: true);
        }

        if (page.Interact.IfAlive() is { } interact)
            nodeCallback?.Invoke(interact);

        page.StartAc?.Invoke();
        if (page.Interact.IfAlive() is { } shown)
            page.LoadABStartAc?.Invoke(shown);

        if (Book is { } book)
        {
            if (page.InteractTexture is not null)
                book.SetTexture(PageOneName, page.InteractTexture);

            book.SetFloat(CurpageAngle, 0);
        }

        CurpageAngleValue = 0;
        if (PictureWaterEff.IsAlive())
        {
            PictureWaterEff.SetActive(false);
            PictureWaterEff.SetActive(true);
        }

        InteractIndex++;
    }

    public void SetPageAngle(float value)
    {
        CurpageAngleValue = value;
        Book?.SetFloat(CurpageAngle, value);
    }

    public PictureBookInteract? GetBookInteract(int index) => pictureBookInteracts.Find(page => page.index == index);

    /// <summary>Numbers the pages 0, 1, 2 … in list order.</summary>
    public void SetIndex()
    {
        for (var i = 0; i < pictureBookInteracts.Count; i++)
            pictureBookInteracts[i].index = i;
    }

    /// <summary>A viewport position as a position on the picture, as the book's scenes have always reckoned it.</summary>
    public Vector2 ViewPosToPictureViewPos(Vector2 position)
    {
        var (viewLeft, viewRight, left, right) = Corners();
        return new Vector2(
            (Clamp(position.x, viewLeft.x, viewRight.x) - left.x) / (right.x - left.x),
            (Clamp(position.y, viewLeft.y, viewRight.y) - left.y) / (right.y - left.y));
    }

    /// <summary>A position on the picture as a viewport position, as the book's scenes have always reckoned it.</summary>
    public Vector2 PictureViewPosToViewPos(Vector2 position)
    {
        var (viewLeft, viewRight, _, _) = Corners();
        return new Vector2(
            position.x < 0.5f ? position.x * (viewLeft.x + 1) : position.x * viewRight.x,
            position.y < 0.5f ? position.y * (viewLeft.y + 1) : position.y * viewLeft.y);
    }

    protected override void OnEnabled()
    {
        if (!StoryModel.IsDebug)
            return;

        _overlay ??= new DebugOverlay(nameof(MaskStoryPictureBookTool))
            .Button(NextPageLabel, "Next page", () => PageChangeNext(null), (_, height) => new RectInt(0, height / 5, 100, 50));
        _overlay.Show();
    }

    protected override void OnDisabled() => _overlay?.Hide();

    protected override void OnDestroyed() => _overlay?.Destroy();

    /// <summary>The lower bound when below it, the upper when above it, in that order.</summary>
    private static float Clamp(float value, float lower, float upper) => value < lower ? lower : value > upper ? upper : value;

    private (Vector3 ViewLeft, Vector3 ViewRight, Vector3 Left, Vector3 Right) Corners()
    {
        var (left, right) = (LeftPoint!.position, RightPoint!.position);
        var camera = pictureCamera!;
        return (camera.WorldToViewportPoint(left), camera.WorldToViewportPoint(right), left, right);
    }

    /// <summary>Runs the page angle from 0 to 1 over one page time, linearly.</summary>
    private void Turn(Action done)
    {
        var angle = 0f;
        Tweens.To(this, () => angle, value => SetPageAngle(angle = value), 1,
            PageTime).WithEase(TweenEase.Linear).OnComplete(done);
    }

    private async Task Load(Action<SceneNode> callback, string name)
    {
        var subApp = SubAppSystem.CurrentSubApp?.Id ?? "";
        SceneNode? template;
        Exception? failure;
        try
        {
            var loaded = await Res.GetManager(subApp, subApp).LoadAsync<SceneNode>(name, CancellationToken.None,
                Res.ReleasePolicy.OnSceneChange);
            (template, failure) = (loaded.Result, loaded.Exception);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            (template, failure) = (null, error);
        }

        if (template is null)
            throw new InvalidOperationException($"The picture book's page \"{name}\" of \"{subApp}\" did not load.", failure);

        callback(template.Instantiate());
    }
}
